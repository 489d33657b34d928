"""A worker process that reads a stretch of a long face stream (see face_samples.work):

    python3 face_worker.py PATH START STOP COUNT first|later

It is run as a script by a plain Python, beside the add-on's other modules: it loads those it needs as parts of a
package without running the package's own start (which needs Blender)."""

import os
import sys
import types

if __name__ == "__main__":
    package = types.ModuleType("sparrowcap_worker_parts")
    package.__path__ = [os.path.dirname(os.path.abspath(__file__))]
    sys.modules[package.__name__] = package
    from sparrowcap_worker_parts import face_samples

    sys.exit(face_samples.work(sys.argv[1:]))
