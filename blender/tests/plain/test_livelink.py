"""The live link's Blender-free side (python3, no Blender needed): datagrams read as README lays them out, bad ones
dropped and counted, the link's counts, and a take written as a recording the file import reads."""

import json
import os
import queue
import random
import socket
import struct
import tempfile
import time
import unittest

import blender_paths  # noqa: F401  (puts the add-on's package on the module path)

from sparrowcap_import import live_packets as packets
from sparrowcap_import import live_receiver as link
from sparrowcap_import import live_take as take

NAMES = [f"Shape{i}" for i in range(52)]


def header(kind, sequence=0, time=0.0, frame=0, flags=0):
    return packets.HEADER.pack(b"SPLL", 1, kind, flags, sequence, time, frame)


def camera(sequence, frame, time, recorded=0, take_name=None, position=(1.0, 2.0, 3.0)):
    flags = (1 if recorded else 0) | (2 if take_name is not None else 0)
    projection = [1.5, 0, 0.1, 0, 0, 2.0, -0.05, 0, 0, 0, -1.002, -0.2002, 0, 0, -1, 0]
    body = struct.pack("<iII3f3f16fII", recorded, 60, 1, *position, 10.0, 350.0, 1.0, *projection, 1080, 1920)
    tail = b"" if take_name is None else bytes([len(take_name.encode())]) + take_name.encode()
    return header(packets.CAMERA_FRAME, sequence, time, frame, flags) + body + tail


def face(sequence, frame, time, update, coefficients=(), recorded=0):
    state = 1 | (2 if coefficients else 0)
    body = struct.pack("<iIIIBBH3f3f", recorded, 30, 1, update, state, len(coefficients), 0, 0.1, 0.2, 0.3, 5.0, 6.0, 7.0)
    return header(packets.FACE_FRAME, sequence, time, frame) + body + struct.pack(f"<{len(coefficients)}f", *coefficients)


def hello(names=NAMES, port=41235):
    def short(text):
        data = text.encode()
        return bytes([len(data)]) + data
    conventions = b"space=left-handed"
    body = struct.pack("<BBHII", 2, 0, port, 30, 1) + short("1.0") + struct.pack("<H", len(conventions)) + conventions + short("")
    body += bytes([len(names)]) + b"".join(short(n) for n in names)
    return header(packets.HELLO) + body


class DecodeTests(unittest.TestCase):
    def test_the_packets_read_as_laid_out(self):
        p = packets.decode(camera(7, 100, 1.5, recorded=12, take_name="2024-06-07_08-09-10_cam"))
        self.assertEqual((packets.CAMERA_FRAME, 7, 1.5, 100, True), (p.header.kind, p.header.sequence, p.header.time, p.header.frame, p.header.recording))
        self.assertEqual((12, (60, 1), 1080, 1920, "2024-06-07_08-09-10_cam"), (p.recorded_frame, p.rate, p.width, p.height, p.take))
        self.assertEqual({"pos": {"x": 1.0, "y": 2.0, "z": 3.0}, "rot": {"x": 10.0, "y": 350.0, "z": 1.0}}, p.pose())
        self.assertEqual(1.5, p.matrix()["e00"])
        self.assertAlmostEqual(-0.2002, p.matrix()["e23"], places=6)
        f = packets.decode(face(1, 5, 0.5, 3, [0.5] * 52))
        self.assertEqual((3, True, 52), (f.face_update, f.tracked, len(f.coefficients)))
        h = packets.decode(hello())
        self.assertEqual((2, 41235, NAMES), (h.scene, h.control_port, h.blend_shapes))

    def test_bad_datagrams_are_refused_with_a_reason(self):
        good = camera(1, 1, 0.0)
        cases = {
            "empty": b"",
            "short": good[:20],
            "magic": b"XPLL" + good[4:],
            "version": good[:4] + b"\x02" + good[5:],
            "kind": good[:5] + b"\x09" + good[6:],
            "truncated": good[:-1],
            "extended": good + b"\x00",
            "nan time": good[:12] + struct.pack("<d", float("nan")) + good[20:],
            "nan position": good[:36] + struct.pack("<f", float("nan")) + good[40:],
            "infinite coefficient": face(1, 1, 0.0, 1, [float("inf")] * 52),
            "take flag without a name": good[:6] + struct.pack("<H", 2) + good[8:],
            "too long": good + b"\x00" * 1200,
            "hello cut": hello()[:-3],
        }
        for name, data in cases.items():
            with self.subTest(name):
                with self.assertRaises(packets.BadPacket):
                    packets.decode(data)

    def test_ten_thousand_random_and_spoilt_datagrams_at_the_receiver_are_counted_and_none_is_applied(self):
        rng = random.Random(23)
        receiver = link.Receiver(0)
        sender = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
        state = link.LinkState()
        state.start_take()
        valid = [camera(1, 1, 0.0, recorded=2, take_name="t"), face(1, 1, 0.0, 1, [0.1] * 52), hello()]
        count = 10000
        try:
            for i in range(count):
                sender.sendto(self.spoilt(rng, valid) if i % 2 == 0 else rng.randbytes(rng.randrange(0, 1400)), ("127.0.0.1", receiver.port))
                if i % 50 == 49:
                    # As the timer would: take what came, without letting the system's buffer overflow.
                    deadline = time.monotonic() + 5
                    while state.received + receiver.queue.qsize() < i + 1 and time.monotonic() < deadline:
                        time.sleep(0.0005)
                    self.assertIsNone(state.drain(receiver.queue))
            deadline = time.monotonic() + 5
            while state.received < count and time.monotonic() < deadline:
                state.drain(receiver.queue)
        finally:
            receiver.stop()
            sender.close()
        self.assertFalse(receiver.running)
        self.assertEqual((count, count, 0, []), (state.received, state.dropped, state.applied, state.take))

    @staticmethod
    def spoilt(rng, valid):
        """A valid packet broken for certain (magic, version, length, or a time that is no number), then a few more bytes changed."""
        data = bytearray(rng.choice(valid))
        fault = rng.randrange(4)
        if fault == 0:
            data[rng.randrange(4)] ^= rng.randrange(1, 256)
        elif fault == 1:
            data[4] = rng.randrange(2, 256)
        elif fault == 2:
            data = data[:rng.randrange(0, len(data))]
        else:
            data[12:20] = struct.pack("<d", rng.choice([float("nan"), float("inf")]))
        for _ in range(rng.randrange(3)):
            if len(data) > 24:
                data[rng.randrange(24, len(data))] = rng.randrange(256)
        return bytes(data)


class LinkStateTests(unittest.TestCase):
    def test_order_losses_offset_and_the_newest_sample(self):
        state = link.LinkState()
        incoming = queue.SimpleQueue()
        for sequence, arrival in ((0, 10.01), (1, 10.03), (3, 10.08), (2, 10.09)):
            incoming.put((arrival, camera(sequence, sequence, sequence / 60), None))
        newest = state.drain(incoming)
        self.assertEqual(3, newest.packet.header.sequence)
        self.assertEqual((4, 1, 1), (state.received, state.lost, state.out_of_order))
        self.assertAlmostEqual(10.01, state.clock_offset)
        state.mark_applied(newest, 10.1)
        self.assertAlmostEqual(10.1 - (0.05 + 10.01), state.latencies[-1])


class TakeTests(unittest.TestCase):
    def test_a_camera_take_is_a_recording_with_the_device_frame_times_and_a_lost_frame_in_its_place(self):
        state = link.LinkState()
        state.start_take()
        frames = [f for f in range(40, 50) if f != 44]
        for sequence, frame in enumerate(frames):
            state.accept(camera(sequence, frame, frame / 60, recorded=frame - 38, position=(frame, 0, 0)), 0.0)
        samples = state.stop_take()
        with tempfile.TemporaryDirectory() as parent:
            folder = take.write(parent, "2024-06-07_08-09-10_cam", samples)
            self.assertEqual("2024-06-07_08-09-10_cam", os.path.basename(folder))
            with open(os.path.join(folder, "2024-06-07_08-09-10_meta.json"), encoding="utf-8") as f:
                manifest = json.load(f)
            with open(os.path.join(folder, "2024-06-07_08-09-10_cam.json"), encoding="utf-8") as f:
                poses = json.load(f)["cameraPoseList"]
        self.assertEqual((2, 11, 10), (manifest["firstFrame"], manifest["lastFrame"], manifest["frameCount"]))
        self.assertEqual([(2, 10, 0.0)], [(r["frame"], r["count"], r["time"]) for r in manifest["frameTimes"]])
        self.assertAlmostEqual(1 / 60, manifest["frameTimes"][0]["step"], places=9)
        self.assertEqual([2, 3, 4, 5, 7, 8, 9, 10, 11], [p["frame"] for p in poses])
        self.assertEqual(45.0, poses[4]["pos"]["x"])

    def test_a_face_take_keys_each_face_update_once_under_the_hello_names(self):
        state = link.LinkState()
        state.accept(hello(), 0.0)
        state.start_take()
        for sequence, (frame, update) in enumerate(((10, 1), (11, 1), (12, 2), (13, 3))):
            state.accept(face(sequence + 1, frame, frame / 30, update, [update / 10] * 52), 0.0)
        with tempfile.TemporaryDirectory() as parent:
            folder = take.write(parent, "smile", state.stop_take(), state.hello)
            stamp = os.path.basename(folder)[:19]
            self.assertTrue(os.path.basename(folder).endswith("_smile"))
            with open(os.path.join(folder, stamp + "_face.json"), encoding="utf-8") as f:
                records = json.load(f)["blendShapeData"]
            with open(os.path.join(folder, stamp + "_meta.json"), encoding="utf-8") as f:
                manifest = json.load(f)
        self.assertEqual([1, 2, 3], [r["frame"] for r in records])
        self.assertEqual("Shape0", records[0]["blendShapes"][0]["shapeKey"])
        entry = next(s for s in manifest["streams"] if s["suffix"] == "face")
        self.assertEqual([{"record": 0, "frame": 2, "count": 1}, {"record": 1, "frame": 4, "count": 2}], entry["updateFrames"])

    def test_a_take_the_phone_recorded_too_takes_its_frame_numbers_and_the_update_just_before_its_first_frame(self):
        state = link.LinkState()
        state.accept(hello(), 0.0)
        state.start_take()
        # Device frames 20-26: the phone's recording has frames 2-5 in device frames 22-25 (21 is its frame 1).
        for sequence, (frame, update) in enumerate(((20, 1), (21, 2), (22, 2), (23, 3), (24, 3), (25, 4), (26, 5))):
            recorded = frame - 20 if 22 <= frame <= 25 else 0
            state.accept(face(sequence + 1, frame, frame / 30, update, [0.5] * 52, recorded=recorded), 0.0)
        with tempfile.TemporaryDirectory() as parent:
            folder = take.write(parent, "2024-06-07_08-09-10_face", state.stop_take(), state.hello)
            with open(os.path.join(folder, "2024-06-07_08-09-10_meta.json"), encoding="utf-8") as f:
                manifest = json.load(f)
            with open(os.path.join(folder, "2024-06-07_08-09-10_f-pose.json"), encoding="utf-8") as f:
                poses = json.load(f)["facePoseList"]
        self.assertEqual([2, 3, 4, 5], [p["frame"] for p in poses])
        self.assertEqual((2, 5), (manifest["firstFrame"], manifest["lastFrame"]))
        entry = next(s for s in manifest["streams"] if s["suffix"] == "face")
        self.assertEqual([{"record": 0, "frame": 1, "count": 1}, {"record": 1, "frame": 3, "count": 1}, {"record": 2, "frame": 5, "count": 1}], entry["updateFrames"])

    def test_an_empty_take_is_refused(self):
        with tempfile.TemporaryDirectory() as parent, self.assertRaises(take.TakeError):
            take.write(parent, "x", [])


if __name__ == "__main__":
    unittest.main()
