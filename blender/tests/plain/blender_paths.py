"""Where the add-on lives, for the plain-Python tests. Puts blender/ on the module path and registers the add-on's
package without running its __init__.py (which registers Blender operators and needs bpy), so that the tests
import its Blender-free modules (recording, timing, ...) the way Blender does."""

import os
import sys
import types

BLENDER = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ADDON = os.path.join(BLENDER, "sparrowcap_import")

if BLENDER not in sys.path:
    sys.path.insert(0, BLENDER)
if "sparrowcap_import" not in sys.modules:
    _package = types.ModuleType("sparrowcap_import")
    _package.__path__ = [ADDON]
    sys.modules["sparrowcap_import"] = _package
