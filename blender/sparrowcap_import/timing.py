"""When each recorded frame and face update happened, and where that falls on the Blender scene's frames.

Scene frames are given as "frame numbers" counted like the recording's (the first recorded frame is 2), which
`Timeline.scene_frame` turns into the scene's frame; a caller that moves the take along the scene only adds to that.

- A take with a movie that says which recorded frame each image shows (the manifest's `movie.imageFrames`) is
  placed image by image: the scene runs at the movie's rate, image k is on frame number 2 + k, and there every
  channel is keyed with the records of the frame that image shows. Movie and data agree by construction, and the
  take plays at the speed it was recorded at.
- Otherwise, frames that were even sit on their own numbers (whole frames, however long the take), and uneven
  frames at their recorded times on a scene at their median rate.
"""

from .recording import FIRST_FRAME

DEFAULT_RATE = 30.0
# Frames whose steps differ by less than this (seconds) count as even.
EVEN_TOLERANCE = 1e-5


class Timeline:
    """The recorded frames' times (seconds since the first recorded frame), the scene's frame rate, and, for a take
    placed by its movie, the recorded frame each scene frame shows."""

    def __init__(self, recording):
        manifest = recording.manifest or {}
        self.first_frame = manifest.get("firstFrame") or FIRST_FRAME
        self.times = frame_times(manifest.get("frameTimes") or [])
        if not self.times:
            # No manifest: take the per-frame stream's numbers, evenly at the camera's rate.
            rate = recording.camera_fps() or DEFAULT_RATE
            frames = [r["frame"] for r in (recording.stream("cam", "cameraPoseList") or recording.stream("f-pose", "facePoseList") or [])]
            last = max(frames) if frames else self.first_frame
            self.times = [(n - self.first_frame) / rate for n in range(self.first_frame, last + 1)]
        self.last_frame = self.first_frame + len(self.times) - 1
        steps = sorted(b - a for a, b in zip(self.times, self.times[1:]))
        median = steps[len(steps) // 2] if steps else 1.0 / (recording.camera_fps() or DEFAULT_RATE)
        self.even = not steps or (steps[-1] - steps[0]) <= EVEN_TOLERANCE
        self.rate = 1.0 / median if median > 0 else DEFAULT_RATE
        self.step = median if median > 0 else 1.0 / DEFAULT_RATE
        movie = manifest.get("movie") or {}
        # The recorded frame each scene frame shows, from the first recorded frame's number on; None when the take
        # is not placed by its movie.
        self.shown = shown_frames(movie.get("imageFrames"), movie.get("images")) if movie.get("imageFrames") and movie.get("fps") else None
        if self.shown is not None:
            self.rate = float(movie["fps"])
            self.step = 1.0 / self.rate

    @property
    def count(self):
        return len(self.times)

    @property
    def by_movie(self):
        """Whether the take is placed image by image on its movie."""
        return self.shown is not None

    def scene_fps(self):
        """(fps, fps_base) for Blender: an integer rate and a base that makes it exact."""
        fps = max(1, round(self.rate))
        base = fps / self.rate
        return fps, (1.0 if abs(base - 1.0) < 1e-4 else base)

    def time_of(self, frame):
        """Seconds since the first recorded frame; frames outside the recording go on at the nearest step."""
        index = frame - self.first_frame
        if 0 <= index < len(self.times):
            return self.times[index]
        if index < 0:
            return self.times[0] + index * self.step if self.times else index * self.step
        return self.times[-1] + (index - len(self.times) + 1) * self.step

    def scene_frame(self, frame):
        """The scene frame of frame number `frame`: its own number when the take is placed by its movie or its
        frames were even (the first recorded frame is scene frame 2), else where its recorded time falls."""
        if self.shown is not None or self.even:
            return float(frame)
        fps, base = self.scene_fps()
        value = self.first_frame + self.time_of(frame) * fps / base
        nearest = round(value)
        return float(nearest) if abs(value - nearest) < 1e-3 else value

    def scene_range(self):
        if self.shown is not None:
            return self.first_frame, self.first_frame + max(len(self.shown), 1) - 1
        return int(round(self.scene_frame(self.first_frame))), int(round(self.scene_frame(self.last_frame)))

    def place(self, frames):
        """Where records of the recorded frames `frames` are keyed: (frame numbers, record indices). Placed by the
        movie, every scene frame gets the record of the frame it shows (a record may be keyed on several frames,
        or on none when no image shows its frame); otherwise each record on its own frame."""
        if self.shown is None:
            return list(frames), list(range(len(frames)))
        index = {}
        for i, frame in enumerate(frames):
            index.setdefault(frame, i)
        numbers, picked = [], []
        for k, frame in enumerate(self.shown):
            if frame in index:
                numbers.append(self.first_frame + k)
                picked.append(index[frame])
        return numbers, picked

    def place_updates(self, arrivals):
        """Where face updates that arrived in the recorded frames `arrivals` (in order) are keyed: (frame numbers,
        update indices). Placed by the movie, every scene frame gets the last update that had arrived by the frame it
        shows; otherwise each update on the frame it arrived in."""
        if self.shown is None:
            return list(arrivals), list(range(len(arrivals)))
        numbers, picked = [], []
        latest = -1
        for k, frame in enumerate(self.shown):
            while latest + 1 < len(arrivals) and arrivals[latest + 1] <= frame:
                latest += 1
            if latest >= 0:
                numbers.append(self.first_frame + k)
                picked.append(latest)
        return numbers, picked


def frame_times(runs):
    """The time of every recorded frame from the manifest's runs of equal steps."""
    times = []
    for run in runs:
        times.extend(run["time"] + i * run["step"] for i in range(run["count"]))
    return times


def shown_frames(runs, images=None):
    """The recorded frame each movie image shows, from the manifest's runs; images the runs do not cover (a movie
    of an interrupted recording) go on one frame each."""
    shown = []
    for run in runs:
        shown.extend(run["frame"] + i * run["step"] for i in range(run["count"]))
    while images is not None and shown and len(shown) < images:
        shown.append(shown[-1] + 1)
    return shown


def update_frames(recording, suffix, records):
    """The recorded frame each record of a face stream arrived in, from the manifest; without one the record's
    position in the list counts from the first recorded frame."""
    entry = recording.stream_entry(suffix)
    runs = (entry or {}).get("updateFrames")
    frames = [None] * records
    if runs:
        for run in runs:
            for i in range(run["count"]):
                index = run["record"] + i
                if 0 <= index < records:
                    frames[index] = run["frame"] + i
    last = FIRST_FRAME - 1
    for i in range(records):
        if frames[i] is None:
            frames[i] = last + 1
        last = frames[i]
    return frames
