"""The add-on's package: what Blender reads to install it, in both forms (python3, no Blender needed)."""

import ast
import os
import tempfile
import tomllib
import unittest
import zipfile

from blender_paths import ADDON

import package


def bl_info():
    """The bl_info dictionary of the add-on's __init__.py, read without importing it (it needs bpy)."""
    with open(os.path.join(ADDON, "__init__.py"), encoding="utf-8") as f:
        tree = ast.parse(f.read())
    for node in tree.body:
        if isinstance(node, ast.Assign) and any(getattr(t, "id", None) == "bl_info" for t in node.targets):
            return ast.literal_eval(node.value)
    raise AssertionError("__init__.py has no bl_info")


def manifest():
    with open(os.path.join(ADDON, package.MANIFEST), "rb") as f:
        return tomllib.load(f)


class PackageTests(unittest.TestCase):
    def test_the_extension_manifest_and_bl_info_name_the_same_add_on_and_version(self):
        info, extension = bl_info(), manifest()
        self.assertEqual(".".join(str(n) for n in info["version"]), extension["version"])
        self.assertEqual(info["name"], extension["name"])
        self.assertEqual(package.PACKAGE, extension["id"])
        self.assertEqual("add-on", extension["type"])

    def test_the_zip_holds_every_module_and_the_manifest_in_one_folder(self):
        with tempfile.TemporaryDirectory() as folder:
            out = package.package(os.path.join(folder, "addon.zip"))
            with zipfile.ZipFile(out) as archive:
                names = set(archive.namelist())
        modules = {f"{package.PACKAGE}/{n}" for n in os.listdir(ADDON) if n.endswith(".py")}
        self.assertEqual(modules | {f"{package.PACKAGE}/{package.MANIFEST}"}, names)


if __name__ == "__main__":
    unittest.main()
