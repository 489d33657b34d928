"""Tests of the smoothing filters, in plain Python (no Blender needed):

    python3 -m unittest discover -s blender/tests/plain -t blender/tests/plain -p test_filters.py
"""

import math
import unittest

import blender_paths  # noqa: F401  (puts the add-on's package on the path)
import noisy_take

from sparrowcap_import import filters

FILTERS = [filters.FilterSettings(filters.SAVITZKY_GOLAY), filters.FilterSettings(filters.ONE_EURO)]


class NoisyTakeTests(unittest.TestCase):
    """A known path with noise and a fast turn: less jitter, no lag at the turn, little overshoot."""

    def test_each_filter_takes_off_jitter_without_lagging_or_overshooting_at_the_turn(self):
        frame = 1.0 / 60.0
        for settings in FILTERS:
            for seed in (1, 2, 3):
                with self.subTest(filter=settings.kind, seed=seed):
                    take = noisy_take.NoisyTake(seed)
                    positions = filters.smooth(take.times, take.noisy, settings)
                    rotations = filters.smooth_rotations(take.times, take.noisy_rotations, settings)
                    self.assertLess(noisy_take.rms(positions, take.truth), noisy_take.rms(take.noisy, take.truth) / 1.8)
                    self.assertLess(noisy_take.angle_rms(rotations, take.true_rotations), noisy_take.angle_rms(take.noisy_rotations, take.true_rotations) / 1.2)
                    x, true_x = [p[0] for p in positions], [p[0] for p in take.truth]
                    yaw = [noisy_take.quaternion_yaw(q) for q in rotations]
                    true_yaw = [noisy_take.quaternion_yaw(q) for q in take.true_rotations]
                    self.assertLess(abs(noisy_take.turn_lag(take.times, x, true_x)), 0.2 * frame)
                    self.assertLess(abs(noisy_take.turn_lag(take.times, yaw, true_yaw)), 0.2 * frame)
                    self.assertLess(noisy_take.overshoot(take.times, x, true_x), 0.001)
                    self.assertLess(noisy_take.overshoot(take.times, yaw, true_yaw), math.radians(0.5))

    def test_rotations_come_back_unit_length_and_continuous_though_the_signs_of_the_input_alternate(self):
        take = noisy_take.NoisyTake(7)
        for settings in FILTERS:
            with self.subTest(filter=settings.kind):
                rotations = filters.smooth_rotations(take.times, take.noisy_rotations, settings)
                for q in rotations:
                    self.assertAlmostEqual(sum(c * c for c in q), 1.0, places=12)
                for a, b in zip(rotations, rotations[1:]):
                    self.assertGreater(sum(p * q for p, q in zip(a, b)), 0.99)


class ExactnessTests(unittest.TestCase):
    def test_off_gives_back_the_samples_themselves(self):
        take = noisy_take.NoisyTake(0)
        off = filters.FilterSettings()
        self.assertIs(filters.smooth(take.times, take.noisy, off), take.noisy)
        self.assertIs(filters.smooth_rotations(take.times, take.noisy_rotations, off), take.noisy_rotations)

    def test_savitzky_golay_keeps_a_polynomial_of_its_order_to_the_ends_and_on_uneven_times(self):
        for times in ([i / 30.0 for i in range(40)], [i / 30.0 + 0.01 * math.sin(i) for i in range(40)]):
            for order in (2, 3, 4):
                with self.subTest(order=order, even=times[1] - times[0] == 1 / 30.0):
                    samples = [(1.0 + 2.0 * t - 0.5 * t ** order, 3.0 * t ** (order - 1)) for t in times]
                    out = filters.smooth(times, samples, filters.FilterSettings(filters.SAVITZKY_GOLAY, window=0.3, order=order))
                    for got, want in zip(out, samples):
                        self.assertAlmostEqual(got[0], want[0], places=9)
                        self.assertAlmostEqual(got[1], want[1], places=9)

    def test_one_euro_follows_a_steady_motion_to_its_ends(self):
        times = [i / 60.0 for i in range(120)]
        samples = [(0.5 * t - 1.0, -0.25 * t) for t in times]
        out = filters.smooth(times, samples, filters.FilterSettings(filters.ONE_EURO, min_cutoff=0.5, beta=0.0))
        for got, want in zip(out, samples):
            self.assertAlmostEqual(got[0], want[0], places=3)
            self.assertAlmostEqual(got[1], want[1], places=3)

    def test_nothing_is_smoothed_across_a_gap(self):
        # A face lost for a second: one value before, another after.
        times = [i / 60.0 for i in range(30)] + [1.5 + i / 60.0 for i in range(30)]
        samples = [(0.0,)] * 30 + [(1.0,)] * 30
        for settings in FILTERS:
            with self.subTest(filter=settings.kind):
                out = filters.smooth(times, samples, settings)
                self.assertEqual([round(v[0], 12) for v in out], [v[0] for v in samples])

    def test_the_input_is_left_unchanged(self):
        take = noisy_take.NoisyTake(4)
        before = list(take.noisy_rotations)
        for settings in FILTERS:
            filters.smooth_rotations(take.times, take.noisy_rotations, settings)
        self.assertEqual(before, take.noisy_rotations)


class SettingsTests(unittest.TestCase):
    def test_impossible_settings_are_refused_with_the_reason(self):
        for arguments, reason in [({"kind": "GAUSS"}, "unknown filter"), ({"window": 0.0}, "window"), ({"order": -1}, "order"),
                                  ({"min_cutoff": 0.0}, "cutoffs"), ({"beta": -1.0}, "beta")]:
            with self.subTest(arguments=arguments):
                with self.assertRaisesRegex(ValueError, reason):
                    filters.FilterSettings(**arguments)

    def test_only_the_settings_of_the_chosen_filter_are_recorded(self):
        self.assertEqual(filters.FilterSettings(filters.SAVITZKY_GOLAY, window=0.5).as_dict(), {"filter": "SAVITZKY_GOLAY", "window": 0.5, "order": 4})
        self.assertEqual(filters.FilterSettings().as_dict(), {"filter": "OFF"})
