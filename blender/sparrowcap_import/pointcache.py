"""Writing a PC2 point cache, which Blender's Mesh Cache modifier plays back."""

import struct


def write_pc2(path, samples, vertex_count):
    """Writes `samples` (each a flat list of 3 * vertex_count floats) as one PC2 file, sample i at frame i."""
    with open(path, "wb") as f:
        f.write(struct.pack("<12siiffi", b"POINTCACHE2\0", 1, vertex_count, 0.0, 1.0, len(samples)))
        layout = struct.Struct("<%df" % (3 * vertex_count))
        for sample in samples:
            f.write(layout.pack(*sample))
