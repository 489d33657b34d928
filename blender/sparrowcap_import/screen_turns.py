"""The screen a take was recorded on, frame by frame, and how it lies in the render (no Blender here).

The render keeps the screen's first size. When the screen turns (portrait to landscape), the movie keeps its
orientation and shows the screen's view turned a quarter against the phone, as the phone's own frame sees it; the
render does the same: its camera rolls with the phone, and the lens is the turned screen's, fitted at one scale.
"""

# Counter-clockwise quarter turns of the phone from portrait, by the manifest's orientation names.
_ROLL = {"portrait": 0, "landscapeLeft": 1, "portraitUpsideDown": 2, "landscapeRight": 3}


def quarter_turns(start, now):
    """Counter-clockwise quarter turns of the screen's picture within the render when the screen has gone from
    `start` to `now` (each a manifest screen-size entry)."""
    first, current = start.get("orientation"), now.get("orientation")
    if first in _ROLL and current in _ROLL:
        return (_ROLL[first] - _ROLL[current]) % 4
    # Older recordings name no orientation: a change of shape is taken as a turn to landscape on the left (and back).
    was_landscape = start["width"] > start["height"]
    is_landscape = now["width"] > now["height"]
    if was_landscape == is_landscape:
        return 0
    return 1 if was_landscape else 3


def turn(x, y, turns):
    """(x, y) turned `turns` quarters counter-clockwise."""
    for _ in range(turns % 4):
        x, y = -y, x
    return x, y


class Screens:
    """The screen's size and orientation at every recorded frame, from the manifest's `screenSizes`."""

    def __init__(self, sizes, fallback=None):
        self.sizes = [s for s in (sizes or []) if s.get("width", 0) > 0 and s.get("height", 0) > 0]
        if not self.sizes and fallback:
            self.sizes = [{"frame": 0, "width": fallback[0], "height": fallback[1]}]

    @property
    def render(self):
        """The render's size: the screen's in the first recorded frame; None when it is not known."""
        return (self.sizes[0]["width"], self.sizes[0]["height"]) if self.sizes else None

    @property
    def turned(self):
        return any(quarter_turns(self.sizes[0], s) for s in self.sizes[1:])

    def entry(self, frame):
        chosen = self.sizes[0] if self.sizes else None
        for change in self.sizes:
            if change["frame"] <= frame:
                chosen = change
        return chosen

    def size(self, frame):
        entry = self.entry(frame)
        return (entry["width"], entry["height"]) if entry else None

    def turns(self, frame):
        entry = self.entry(frame)
        return quarter_turns(self.sizes[0], entry) if entry else 0


def fit_scale(size, render, turns):
    """The one scale that fits the screen of `size`, turned, inside the render."""
    width, height = size if turns % 2 == 0 else (size[1], size[0])
    return min(render[0] / width, render[1] / height)


def screen_to_render(x, y, size, render, turns):
    """A recorded screen position (fractions of the screen of `size` from its bottom-left) as fractions of the
    render, where the turned screen lies centred at one scale."""
    scale = fit_scale(size, render, turns)
    rx, ry = turn((x - 0.5) * size[0] * scale, (y - 0.5) * size[1] * scale, turns)
    return 0.5 + rx / render[0], 0.5 + ry / render[1]


class LensNumbers:
    """A Blender camera's lens (sensor along the render's longer side) that shows what an OpenGL projection shows on
    a screen of `width` × `height`, turned `turns` quarters into the render (the screen's own size when none)."""

    SENSOR = 36.0

    def __init__(self, matrix, width, height, render=None, turns=0):
        e = matrix
        size = (width, height)
        render = render or size
        longer = max(render)
        self.sensor_fit = "HORIZONTAL" if render[0] >= render[1] else "VERTICAL"
        scale = fit_scale(size, render, turns)
        # The focal length in screen pixels along the screen axis that lies along the render's longer side.
        along_width = (self.sensor_fit == "HORIZONTAL") == (turns % 2 == 0)
        focal = e["e00"] * width / 2.0 if along_width else e["e11"] * height / 2.0
        self.lens = scale * focal * self.SENSOR / longer
        # The principal point's offset in screen pixels, turned and scaled into the render.
        px, py = turn(e["e02"] * width / 2.0 * scale, e["e12"] * height / 2.0 * scale, turns)
        self.shift_x = px / longer
        self.shift_y = py / longer
        self.clip_start = e["e23"] / (e["e22"] - 1.0)
        self.clip_end = e["e23"] / (e["e22"] + 1.0)
        self.turns = turns
        # Square pixels need e00 / e11 = height / width; anything else is reported.
        self.pixel_aspect_error = abs(e["e00"] * width - e["e11"] * height) / max(e["e11"] * height, 1e-9)

    def values(self):
        return (self.lens, self.shift_x, self.shift_y, self.clip_start, self.clip_end)
