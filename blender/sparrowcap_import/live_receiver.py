"""Receiving the live link: a socket thread that only reads datagrams into a queue, and the state the main thread
keeps while it drains the queue (counts, the clock offset, the newest sample, the samples of a take). No Blender here."""

import collections
import queue
import socket
import threading
import time

from . import live_packets as packets

# Frames whose arrival set the clock offset: the fastest of them is taken as the way's own time.
OFFSET_WINDOW = 240
RATE_WINDOW = 1.0


class Receiver:
    """A UDP socket on `address`:`port` read by a thread of its own into `queue` as (arrival time, bytes) pairs.
    The thread touches nothing else; `stop` ends it and waits for it."""

    def __init__(self, port, address="127.0.0.1", clock=time.monotonic):
        self.queue = queue.SimpleQueue()
        self._clock = clock
        self._stopping = threading.Event()
        self._socket = socket.socket(socket.AF_INET6 if ":" in address else socket.AF_INET, socket.SOCK_DGRAM)
        try:
            self._socket.setsockopt(socket.SOL_SOCKET, socket.SO_RCVBUF, 4 << 20)
            self._socket.bind((address, port))
        except OSError:
            self._socket.close()
            raise
        self._socket.settimeout(0.1)
        self.port = self._socket.getsockname()[1]
        self._thread = threading.Thread(target=self._run, name="sparrowcap live link", daemon=True)
        self._thread.start()

    def _run(self):
        while not self._stopping.is_set():
            try:
                data, source = self._socket.recvfrom(65536)
            except socket.timeout:
                continue
            except OSError:
                if self._stopping.is_set():
                    return
                continue
            self.queue.put((self._clock(), data, source))

    @property
    def running(self):
        return self._thread.is_alive()

    def send(self, data, address):
        """Sends a datagram from the receiving socket (a command to the app's control port); False when it cannot go."""
        try:
            self._socket.sendto(data, address)
            return True
        except OSError:
            return False

    def stop(self):
        self._stopping.set()
        self._thread.join(timeout=2.0)
        self._socket.close()


class Sample:
    """One frame packet as it arrived: the packet and its arrival time on this machine's monotonic clock."""

    __slots__ = ("packet", "arrived")

    def __init__(self, packet, arrived):
        self.packet, self.arrived = packet, arrived


class LinkState:
    """What the main thread knows of the link. `drain` takes every waiting datagram, counts it, keeps every frame
    sample while a take is recorded, and gives the newest frame to apply (None when none newer came)."""

    def __init__(self):
        self.received = 0
        self.applied = 0
        self.dropped = 0
        self.out_of_order = 0
        self.lost = 0
        self.last_problem = None
        self.hello = None
        self.markers = None
        self.last_reply = None
        self.source = None
        self._last_sequence = None
        self._newest = None
        self._offsets = collections.deque(maxlen=OFFSET_WINDOW)
        self._received_times = collections.deque()
        self._applied_times = collections.deque()
        self.recording = False
        self.take = []
        self.latencies = []

    # The way from the device's clock to this machine's: the smallest difference seen lately, taking the fastest
    # packet as one that spent (almost) no time on its way.
    @property
    def clock_offset(self):
        return min(self._offsets) if self._offsets else None

    def latency(self, sample, now):
        """How long ago the device began the sample's frame, by the clock offset (seconds)."""
        offset = self.clock_offset
        return None if offset is None else now - (sample.packet.header.time + offset)

    def rates(self, now):
        """(received, applied) packets a second over the last second."""
        for times in (self._received_times, self._applied_times):
            while times and now - times[0] > RATE_WINDOW:
                times.popleft()
        return len(self._received_times) / RATE_WINDOW, len(self._applied_times) / RATE_WINDOW

    def start_take(self):
        self.take = []
        self.recording = True

    def stop_take(self):
        self.recording = False
        take, self.take = self.take, []
        return take

    def drain(self, incoming, limit=100000):
        """Takes what waits in `incoming` (a queue of (arrival, bytes, source)); gives the newest frame sample that
        arrived in order, or None."""
        newest = None
        for _ in range(limit):
            try:
                arrived, data, source = incoming.get_nowait()
            except queue.Empty:
                break
            sample = self.accept(data, arrived, source)
            if sample is not None:
                newest = sample
        return newest

    def accept(self, data, arrived, source=None):
        """Counts one datagram; gives its frame sample when it is a frame newer than any before, else None."""
        self.received += 1
        self._received_times.append(arrived)
        try:
            packet = packets.decode(data)
        except packets.BadPacket as e:
            self.dropped += 1
            self.last_problem = str(e)
            return None
        header = packet.header
        if header.kind == packets.REPLY:
            self.last_reply = packet
            return None
        self.source = source
        in_order = self._sequence(header.sequence)
        if header.kind == packets.HELLO:
            self.hello = packet
        elif header.kind == packets.MARKERS:
            self.markers = packet
        if header.kind not in (packets.CAMERA_FRAME, packets.FACE_FRAME):
            return None
        sample = Sample(packet, arrived)
        self._offsets.append(arrived - header.time)
        if self.recording:
            self.take.append(sample)
        if not in_order:
            return None
        self._newest = sample
        return sample

    def mark_applied(self, sample, now):
        self.applied += 1
        self._applied_times.append(now)
        latency = self.latency(sample, now)
        if latency is not None:
            self.latencies.append(latency)
            if len(self.latencies) > 100000:
                del self.latencies[:50000]

    def _sequence(self, sequence):
        """True for a datagram after the last one; counts the ones lost between and those that come late."""
        if self._last_sequence is None:
            self._last_sequence = sequence
            return True
        ahead = (sequence - self._last_sequence) & 0xFFFFFFFF
        if ahead == 0 or ahead >= 0x80000000:
            self.out_of_order += 1
            return False
        self.lost += ahead - 1
        self._last_sequence = sequence
        return True
