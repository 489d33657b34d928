"""Packs the add-on into an installable zip: python3 blender/package.py [OUT.zip]

The zip holds the folder sparrowcap_import/ with the add-on's modules and its extension manifest, so that it
installs both ways: Edit > Preferences > Add-ons > Install... in Blender 3.x to 4.1 (which reads bl_info), and
Get Extensions > Install from Disk... in 4.2 and newer (which reads blender_manifest.toml).
Default output: artifacts/sparrowcap_import.zip in the checkout.
"""

import os
import sys
import zipfile

HERE = os.path.dirname(os.path.abspath(__file__))
PACKAGE = "sparrowcap_import"
MANIFEST = "blender_manifest.toml"


def package(out):
    source = os.path.join(HERE, PACKAGE)
    os.makedirs(os.path.dirname(os.path.abspath(out)), exist_ok=True)
    partial = out + ".partial"
    with zipfile.ZipFile(partial, "w", compression=zipfile.ZIP_DEFLATED) as archive:
        for name in sorted(os.listdir(source)):
            if name.endswith(".py") or name == MANIFEST:
                archive.write(os.path.join(source, name), f"{PACKAGE}/{name}")
    os.replace(partial, out)
    return out


if __name__ == "__main__":
    target = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(HERE), "artifacts", f"{PACKAGE}.zip")
    print(package(target))
