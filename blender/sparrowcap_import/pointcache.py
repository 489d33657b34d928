"""Writing a PC2 point cache, which Blender's Mesh Cache modifier plays back."""

import struct

_HEADER = struct.Struct("<12siiffi")


def write_pc2(path, samples, vertex_count):
    """Writes `samples` (an iterable, each a flat list of 3 * vertex_count floats) as one PC2 file, sample i at frame
    i; the number of samples. Each sample is written as it comes and the header's sample count once all are in, so
    that they need not be held."""
    with open(path, "wb") as f:
        f.write(_HEADER.pack(b"POINTCACHE2\0", 1, vertex_count, 0.0, 1.0, 0))
        layout = struct.Struct("<%df" % (3 * vertex_count))
        written = 0
        for sample in samples:
            f.write(layout.pack(*sample))
            written += 1
        f.seek(0)
        f.write(_HEADER.pack(b"POINTCACHE2\0", 1, vertex_count, 0.0, 1.0, written))
    return written
