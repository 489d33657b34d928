"""The movie of the camera view: the camera's background and a strip in the video sequencer, aligned with the frames.

The movie holds the whole screen view centred at one scale (more around it where the movie's shape differs), and
the render is the screen: scaled to fill the render, the movie lines up with it whatever the two shapes are."""

import os

import bpy

from . import compat


def attach(scene, camera, recording, timeline, report):
    path = recording.movie_path()
    if path is None:
        if (recording.manifest or {}).get("movie"):
            report.note("The manifest names a movie that is not in the folder (it may still have been finishing)")
        return
    info = (recording.manifest or {}).get("movie") or {}
    # Placed by the movie, image k is on the first recorded frame's number + k; older movies start at their first image's frame.
    first = timeline.scene_frame(timeline.first_frame if timeline.by_movie else info.get("firstImageFrame", timeline.first_frame))
    start = int(round(first))
    clip = bpy.data.movieclips.load(path)
    clip.frame_start = start
    if camera is not None:
        camera.data.show_background_images = True
        background = camera.data.background_images.new()
        background.source = "MOVIE_CLIP"
        background.clip = clip
        background.alpha = 1.0
        background.frame_method = "CROP"
    editor = compat.sequence_editor(scene, ensure=True)
    strip = compat.strips(editor).new_movie(os.path.basename(path), path, channel=1, frame_start=start, fit_method="FILL")
    report.objects["movie"] = strip.name
    fps, base = timeline.scene_fps()
    rate = info.get("fps")
    if rate and abs(rate - fps / base) > 1e-3:
        report.note(f"The movie runs at {rate} fps but the frames at {fps / base:.3f}: its images drift from the frames")
