"""Times the Blender add-on on recordings: the import, and a frame change on the imported scene.

    blender -b --factory-startup -P bench/blender/measure.py -- [--rounds N] FOLDER [FOLDER ...]

For each recording it prints the import time, and the mean and worst time of a frame change (scene.frame_set)
over the scene's frames in order (after one warm-up pass) and at random, beside the same frame changes on an empty
scene. For a face mesh it also builds what the mesh cache replaces, one shape key per face update keyed on at its
frame, for the recording's first 20 seconds (a longer take takes minutes to build that way), and times its frame
changes the same way. With --rounds N it then imports each recording N times more, alternately with the worker
processes and read in Blender's process alone (the cheapest way to the same cache without them), and prints the
median and quartiles of each.

The peak memory after the import is the process's whole (Blender alone holds about 0.15 GB of it), and beside it
the peaks of the worker processes that read a long face stream side by side (their sum: at most that much more at
once). Baselines on a 10-minute face take (419 MB of JSON, Blender 3.4, the same machine): the import that read the
face stream whole (json.load of the file, its records kept, every cache sample built before the cache was written)
took 7.95 s at 3.55 GB peak; the one that read it record by record with the JSON parser in Blender's process, 4.59 s
at 0.28 GB on a quiet machine. The goal is 5 s and 1 GB, frame changes 5 ms at worst. On a loaded machine the
worst of the some 20,000 frame changes is mostly time spent waiting for a processor (spikes of that size come as well
with the mesh cache switched off, or the face mesh hidden); the 99.9th percentile beside it is the frame change's own.
"""

import glob
import itertools
import os
import random
import resource
import sys
import tempfile
import threading
import time

import bpy

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "blender"))

from sparrowcap_import import face_samples, objects, takes  # noqa: E402


class Workers:
    """The peak memory (kB) of each process this one starts while it is watched: the worker processes that read a
    long face stream side by side. (The kernel's own figure for children counts the parent's memory at the fork.)"""

    def __init__(self):
        self._peaks = {}
        self._done = threading.Event()
        self._thread = threading.Thread(target=self._watch, daemon=True)
        self._thread.start()

    def _watch(self):
        while not self._done.wait(0.005):
            for children in glob.glob(f"/proc/{os.getpid()}/task/*/children"):
                try:
                    with open(children) as f:
                        pids = f.read().split()
                except OSError:
                    continue
                for pid in pids:
                    try:
                        with open(f"/proc/{pid}/status") as f:
                            peak = next(int(line.split()[1]) for line in f if line.startswith("VmHWM:"))
                    except (OSError, StopIteration, ValueError):
                        continue
                    self._peaks[pid] = max(peak, self._peaks.get(pid, 0))

    def stop(self):
        self._done.set()
        self._thread.join()
        return list(self._peaks.values())


def frame_changes(scene, frames):
    """The mean, the 99.9th percentile and the worst time (ms) of a frame change to each of `frames` in turn."""
    times = []
    for frame in frames:
        start = time.perf_counter()
        scene.frame_set(frame)
        times.append(time.perf_counter() - start)
    ordered = sorted(times)
    return sum(times) / len(times) * 1000, ordered[int(len(ordered) * 0.999)] * 1000, ordered[-1] * 1000


def import_once(folder, cache):
    """Imports `folder` into a scene of its own, as the import makes one per take, its face cache beside a file in
    the folder `cache`; the report and the time it took."""
    start = time.perf_counter()
    report = takes.import_takes(bpy.context, [folder], takes.ImportOptions(blend_path=os.path.join(cache, "measure.blend")))[0]
    return report, time.perf_counter() - start


def rounds(folder, count):
    times = {"workers": [], "in Blender's process": []}
    minimum = face_samples.MIN_BYTES
    for _ in range(count):
        for way in times:
            clear()
            face_samples.MIN_BYTES = minimum if way == "workers" else float("inf")
            with tempfile.TemporaryDirectory() as cache:
                times[way].append(import_once(folder, cache)[1])
    face_samples.MIN_BYTES = minimum
    for way, found in times.items():
        found.sort()
        print(f"  {count} imports, {way}: median {found[len(found) // 2]:.2f} s, quartiles {found[len(found) // 4]:.2f}-{found[(3 * len(found)) // 4]:.2f} s")


def clear():
    """Removes what imports made: the takes' scenes and everything in them."""
    for scene in [s for s in bpy.data.scenes if objects.RECORDING_PROPERTY in s]:
        bpy.data.scenes.remove(scene)
    for blocks in (bpy.data.objects, bpy.data.collections, bpy.data.meshes, bpy.data.actions):
        for block in list(blocks):
            blocks.remove(block)


def measure(folder):
    clear()
    scene = bpy.context.scene
    scene.frame_start, scene.frame_end = 1, 3600
    frames = list(range(scene.frame_start, scene.frame_end + 1))
    empty = frame_changes(scene, frames[:600])
    with tempfile.TemporaryDirectory() as cache:
        watch = Workers()
        report, imported = import_once(folder, cache)
        workers = watch.stop()
        # The process's peak so far: Blender itself (about 0.15 GB) and the import.
        peak = resource.getrusage(resource.RUSAGE_SELF).ru_maxrss / 1024 ** 2
        scene = report.scene or scene
        frames = list(range(scene.frame_start, scene.frame_end + 1))
        frame_changes(scene, frames)
        in_order = frame_changes(scene, frames)
        shuffled = frames[:]
        random.Random(1).shuffle(shuffled)
        at_random = frame_changes(scene, shuffled[:600])
    print(f"{os.path.basename(folder)}: {report.timeline.count} frames, {len(report.objects)} objects; import {imported:.2f} s, peak memory {peak:.2f} GB, "
          f"{len(workers)} worker processes beside it {sum(workers) / 1024 ** 2:.2f} GB (the largest {max(workers, default=0) / 1024 ** 2:.2f}); "
          f"frame change (mean / 99.9th percentile / worst) in order {in_order[0]:.3f} / {in_order[1]:.3f} / {in_order[2]:.3f} ms, "
          f"at random {at_random[0]:.3f} / {at_random[1]:.3f} / {at_random[2]:.3f} ms; "
          f"empty scene {empty[0]:.3f} / {empty[1]:.3f} / {empty[2]:.3f} ms (ratio {in_order[0] / empty[0]:.1f}x)")
    face = bpy.data.objects.get("Face mesh")
    if face is not None and face.modifiers:
        shape_keys_baseline(scene, face, report, in_order)


def shape_keys_baseline(scene, face, report, cache_timing, seconds=20):
    count = min(report.recording.counts("face").get("meshDataList", 0), int(seconds * report.timeline.rate))
    updates = list(itertools.islice(report.recording.records("face", "meshDataList"), count))
    mesh = face.data.copy()
    obj = bpy.data.objects.new("Shape key baseline", mesh)
    scene.collection.objects.link(obj)
    start = time.perf_counter()
    obj.shape_key_add(name="Basis")
    for i, record in enumerate(updates):
        if not record["pos"]:
            continue
        key = obj.shape_key_add(name=f"update {i}", from_mix=False)
        key.data.foreach_set("co", [c for p in record["pos"] for c in (p["x"], p["z"], p["y"])])
        for frame, value in ((i + 1, 0.0), (i + 2, 1.0), (i + 3, 0.0)):
            key.value = value
            key.keyframe_insert("value", frame=frame)
    built = time.perf_counter() - start
    face.hide_viewport = True
    face.modifiers[0].show_viewport = False
    frames = list(range(scene.frame_start, scene.frame_start + count))
    frame_changes(scene, frames)
    timing = frame_changes(scene, frames)
    print(f"  shape key per update, first {count} updates: built in {built:.1f} s; frame change {timing[0]:.3f} ms mean / {timing[2]:.3f} ms worst "
          f"({timing[0] / cache_timing[0]:.1f}x the mesh cache over the whole take)")


arguments = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
repeats = int(arguments.pop(arguments.index("--rounds") + 1)) if "--rounds" in arguments else 0
for argument in [a for a in arguments if a != "--rounds"]:
    measure(argument)
    if repeats:
        rounds(argument, repeats)
