"""Entry point of the command-line import: blender -b -P blender/sparrowcap_cli.py -- FOLDER --out FILE.blend"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from sparrowcap_import import cli  # noqa: E402

cli.run()
