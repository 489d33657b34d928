"""Tests of the take's timeline and screen turns, in plain Python (no Blender needed):

    python3 -m unittest discover -s blender/tests/plain -t blender/tests/plain -p test_timing.py
"""

import struct
import unittest

import blender_paths  # noqa: F401  (puts the add-on's package on the path)

from sparrowcap_import import screen_turns, timing


class Take:
    """A recording as the timeline reads it: its manifest and per-frame camera records."""

    def __init__(self, manifest, frames=(), fps=0):
        self.manifest = manifest
        self._poses = [{"frame": f} for f in frames]
        self._fps = fps

    def camera_fps(self):
        return self._fps

    def stream(self, suffix, key):
        return self._poses if suffix == "cam" else None


def manifest(runs, movie=None):
    first = runs[0]["frame"]
    count = sum(r["count"] for r in runs)
    document = {"firstFrame": first, "lastFrame": first + count - 1, "frameCount": count, "frameTimes": runs}
    if movie is not None:
        document["movie"] = movie
    return document


def even_runs(count, rate, pieces=1):
    """`count` even frames from frame 2 as the app writes them: the engine's single-precision step rounded to a
    nanosecond, the take cut into `pieces` runs whose times are rounded to a microsecond."""
    step = round(struct.unpack("f", struct.pack("f", 1.0 / rate))[0], 9)
    runs, frame, size = [], 2, count // pieces
    for i in range(pieces):
        n = size if i < pieces - 1 else count - size * (pieces - 1)
        runs.append({"frame": frame, "count": n, "time": round((frame - 2) * step, 6), "step": step})
        frame += n
    return runs


class TimelineTests(unittest.TestCase):
    def test_even_takes_key_every_frame_on_its_own_whole_number_however_long(self):
        cases = [
            # frames, rate, runs the times come in
            (24_000, 60, 1),
            (24_000, 60, 7),
            (9_000, 30, 3),
            (1, 30, 1),
        ]
        for count, rate, pieces in cases:
            with self.subTest(frames=count, rate=rate, runs=pieces):
                timeline = timing.Timeline(Take(manifest(even_runs(count, rate, pieces))))
                self.assertTrue(timeline.even)
                self.assertEqual((rate, 1.0), timeline.scene_fps())
                frames = list(range(2, count + 2))
                numbers, picked = timeline.place(frames)
                placed = [timeline.scene_frame(n) for n in numbers]
                self.assertEqual([float(f) for f in frames], placed)
                self.assertEqual(list(range(count)), picked)
                self.assertEqual((2, count + 1), timeline.scene_range())

    def test_uneven_takes_without_a_movie_key_at_the_recorded_times_on_the_scene_rate_with_its_base(self):
        # 29.97 frames a second, one frame of four late and one early: a scene at 30 fps with a base of 1.001.
        step = 1 / 29.97
        runs, time = [], 0.0
        for i in range(3000):
            runs.append({"frame": 2 + i, "count": 1, "time": round(time, 6), "step": 0})
            time += step * (1.0, 1.3, 1.0, 0.7)[i % 4]
        timeline = timing.Timeline(Take(manifest(runs)))
        fps, base = timeline.scene_fps()
        self.assertFalse(timeline.even)
        self.assertEqual(30, fps)
        self.assertAlmostEqual(1.001, base, places=4)
        for frame in (2, 3, 4, 1500, 3001):
            with self.subTest(frame=frame):
                expected = 2 + runs[frame - 2]["time"] * timeline.rate
                self.assertAlmostEqual(expected, timeline.scene_frame(frame), places=6)
        # Late in the take the base matters by whole frames: ignoring it would put the last frame 3 frames late.
        self.assertLess(timeline.scene_frame(3001), 2 + runs[-1]["time"] * 30 - 2)

    def test_a_take_placed_by_its_movie_keys_each_scene_frame_with_the_record_of_the_frame_its_image_shows(self):
        runs = [{"frame": 2, "count": 12, "time": 0, "step": 0.03}]
        cases = [
            # imageFrames runs, images, frames with records -> (scene frame numbers, frames keyed there)
            ("one image per frame", [{"image": 0, "count": 11, "frame": 2, "step": 1}], 11, range(2, 14),
             list(range(2, 13)), list(range(2, 13))),
            ("slow frames repeat, fast ones are left out",
             [{"image": 0, "count": 3, "frame": 2, "step": 1}, {"image": 3, "count": 2, "frame": 4, "step": 0}, {"image": 5, "count": 3, "frame": 6, "step": 2}],
             8, range(2, 14), list(range(2, 10)), [2, 3, 4, 4, 4, 6, 8, 10]),
            ("frames without a record get no key", [{"image": 0, "count": 5, "frame": 2, "step": 1}], 5, [2, 3, 5, 6],
             [2, 3, 5, 6], [2, 3, 5, 6]),
            ("an interrupted movie's images beyond the runs go on one frame each", [{"image": 0, "count": 2, "frame": 2, "step": 2}], 4, range(2, 14),
             [2, 3, 4, 5], [2, 4, 5, 6]),
        ]
        for what, image_runs, images, frames, numbers, keyed in cases:
            with self.subTest(what):
                movie = {"file": "m.mov", "fps": 60, "images": images, "firstImageFrame": image_runs[0]["frame"], "imageFrames": image_runs}
                timeline = timing.Timeline(Take(manifest(runs, movie)))
                frames = list(frames)
                placed, picked = timeline.place(frames)
                self.assertTrue(timeline.by_movie)
                self.assertEqual((60, 1.0), timeline.scene_fps())
                self.assertEqual((2, 1 + images), timeline.scene_range())
                self.assertEqual([float(n) for n in numbers], [timeline.scene_frame(n) for n in placed])
                self.assertEqual(keyed, [frames[i] for i in picked])

    def test_face_updates_placed_by_the_movie_show_the_last_update_that_had_arrived(self):
        runs = [{"frame": 2, "count": 10, "time": 0, "step": 1 / 90}]
        movie = {"file": "m.mov", "fps": 60, "images": 6, "firstImageFrame": 2, "imageFrames": [{"image": 0, "count": 6, "frame": 2, "step": 1}]}
        timeline = timing.Timeline(Take(manifest(runs, movie)))
        # Updates arriving in frame 1 (before the first), 3, 3 again, 6 and after the last image.
        numbers, picked = timeline.place_updates([1, 3, 3, 6, 9])
        self.assertEqual(([2.0, 3.0, 4.0, 5.0, 6.0, 7.0], [0, 2, 2, 2, 3, 3]), (numbers, picked))

    def test_a_movie_of_an_older_recording_leaves_the_frames_where_they_were(self):
        # Before the manifest said which frame each image shows: image i showed frame firstImageFrame + i.
        movie = {"file": "m.mov", "fps": 30, "images": 10, "firstImageFrame": 1}
        timeline = timing.Timeline(Take(manifest(even_runs(10, 30), movie)))
        self.assertFalse(timeline.by_movie)
        self.assertEqual(([2.0, 3.0, 4.0], [0, 1, 2]), timeline.place([2, 3, 4]))
        self.assertEqual(1.0, timeline.scene_frame(1))


class ScreenTurnTests(unittest.TestCase):
    PORTRAIT = {"frame": 2, "width": 540, "height": 960, "orientation": "portrait"}

    def test_the_picture_turns_against_the_phone(self):
        cases = [
            ({"width": 960, "height": 540, "orientation": "landscapeLeft"}, 3),
            ({"width": 960, "height": 540, "orientation": "landscapeRight"}, 1),
            ({"width": 540, "height": 960, "orientation": "portraitUpsideDown"}, 2),
            ({"width": 540, "height": 960, "orientation": "portrait"}, 0),
            # An older recording names no orientation: a change of shape counts as a turn to the left.
            ({"width": 960, "height": 540}, 3),
        ]
        for now, turns in cases:
            with self.subTest(now=now):
                self.assertEqual(turns, screen_turns.quarter_turns(self.PORTRAIT, now))

    def test_a_turned_screen_lies_in_the_render_turned_and_at_one_scale(self):
        cases = [
            # screen, render, turns, screen position -> render position
            ((540, 960), (540, 960), 0, (0.25, 0.75), (0.25, 0.75)),
            # Landscape on a portrait render, turned a quarter clockwise: the screen's right edge is the render's bottom.
            ((960, 540), (540, 960), 3, (1.0, 0.5), (0.5, 0.0)),
            ((960, 540), (540, 960), 3, (0.5, 1.0), (1.0, 0.5)),
            ((960, 540), (540, 960), 1, (1.0, 0.5), (0.5, 1.0)),
            # A screen of another shape fits inside at one scale: half as big, centred.
            ((1080, 1920), (540, 960), 0, (1.0, 1.0), (1.0, 1.0)),
            ((1080, 1080), (540, 960), 0, (1.0, 1.0), (1.0, 0.5 + 270 / 960)),
        ]
        for size, render, turns, (x, y), expected in cases:
            with self.subTest(size=size, turns=turns, at=(x, y)):
                got = screen_turns.screen_to_render(x, y, size, render, turns)
                self.assertAlmostEqual(expected[0], got[0], places=9)
                self.assertAlmostEqual(expected[1], got[1], places=9)

    def test_the_lens_of_a_turned_screen_is_the_lens_of_the_same_view_along_the_render(self):
        # A portrait phone camera's projection (60 degrees vertically, off centre), then the same camera turned.
        portrait = {"e00": 3.0792, "e11": 1.7321, "e02": 0.04, "e12": -0.03, "e22": -1.0067, "e23": -0.2007}
        landscape = {"e00": 1.7321, "e11": 3.0792, "e02": 0.03, "e12": 0.04, "e22": -1.0067, "e23": -0.2007}
        start = screen_turns.LensNumbers(portrait, 540, 960)
        turned = screen_turns.LensNumbers(landscape, 960, 540, (540, 960), 3)
        self.assertEqual("VERTICAL", start.sensor_fit)
        self.assertAlmostEqual(1.7321 * 18, start.lens, places=6)
        self.assertAlmostEqual(turned.lens, start.lens, places=3)
        self.assertAlmostEqual((start.shift_x, start.shift_y), (turned.shift_x, turned.shift_y))
        self.assertAlmostEqual(0.04 / 2 * 540 / 960, start.shift_x, places=9)


if __name__ == "__main__":
    unittest.main()
