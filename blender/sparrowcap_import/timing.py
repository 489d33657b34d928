"""When each recorded frame and face update happened, and where that falls on the Blender scene's frames."""

from .recording import FIRST_FRAME

DEFAULT_RATE = 30.0
# Frames whose steps differ by less than this (seconds) count as even.
EVEN_TOLERANCE = 1e-5


class Timeline:
    """The recorded frames' times (seconds since the first recorded frame) and the scene's frame rate."""

    def __init__(self, recording):
        manifest = recording.manifest or {}
        runs = manifest.get("frameTimes") or []
        self.first_frame = manifest.get("firstFrame") or FIRST_FRAME
        self.times = []
        for run in runs:
            for i in range(run["count"]):
                self.times.append(run["time"] + i * run["step"])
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

    @property
    def count(self):
        return len(self.times)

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
        """The scene frame of recorded frame `frame`: the first recorded frame is scene frame 2, as it is numbered,
        and an even recording's frames land on their own numbers."""
        fps, base = self.scene_fps()
        value = self.first_frame + self.time_of(frame) * fps / base
        nearest = round(value)
        return float(nearest) if abs(value - nearest) < 1e-3 else value

    def scene_range(self):
        return int(round(self.scene_frame(self.first_frame))), int(round(self.scene_frame(self.last_frame)))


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
