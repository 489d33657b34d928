"""Writing a PC2 point cache, which Blender's Mesh Cache modifier plays back."""

import struct

_HEADER = struct.Struct("<12siiffi")


def pack(flat):
    """One sample (a flat list of 3 * vertex_count floats) as the cache holds it: little-endian 32-bit floats."""
    return struct.pack("<%df" % len(flat), *flat)


def write_pc2(path, blocks, vertex_count):
    """Writes one PC2 file from `blocks` (an iterable of bytes-like blocks, each one or more samples packed in
    order as `pack` packs them), sample i at frame i; the number of samples. Each block is written as it comes and
    the header's sample count once all are in, so that they need not be held."""
    with open(path, "wb") as f:
        f.write(_HEADER.pack(b"POINTCACHE2\0", 1, vertex_count, 0.0, 1.0, 0))
        written = 0
        for block in blocks:
            f.write(block)
            written += len(block)
        samples = written // (12 * vertex_count) if vertex_count else 0
        f.seek(0)
        f.write(_HEADER.pack(b"POINTCACHE2\0", 1, vertex_count, 0.0, 1.0, samples))
    return samples
