/*
 * Pins down how a UTC time and a frame rate become an HH:MM:SS:FF timecode, which texts count as
 * valid, and which rate is chosen.
 */
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Tests.Recording.Takes;

public sealed class TimecodeTests
{
    /// <summary>
    /// The frame is the millisecond part times the rate, rounded down: .033 at 30 gives 0.99, so
    /// frame 00, while .034 gives 1.02, so frame 01.
    /// </summary>
    public static TheoryData<string, int, string> Times => new()
    {
        // UTC time of day (to the millisecond), frames a second, timecode
        { "00:00:00.000", 30, "00:00:00:00" },
        { "09:04:07.123", 30, "09:04:07:03" },
        { "09:04:07.999", 30, "09:04:07:29" },
        { "23:59:59.999", 60, "23:59:59:59" },
        { "12:30:00.500", 24, "12:30:00:12" },
        { "12:30:00.033", 30, "12:30:00:00" },
        { "12:30:00.034", 30, "12:30:00:01" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_timecode_is_the_time_of_day_with_the_frame_within_the_second(string time, int rate, string timecode)
    {
        // The parsed text names no zone; SpecifyKind marks it as UTC without shifting the hours.
        var utc = DateTime.SpecifyKind(DateTime.Parse("2026-05-01T" + time, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

        Assert.Equal(timecode, Timecode.Format(utc, rate));
        Assert.True(Timecode.IsValid(timecode, rate));
    }

    /// <summary>
    /// Frames run from 0 to rate - 1, so 30 is out of range at 30 a second.
    /// </summary>
    [Theory]
    [InlineData("24:00:00:00", 30)]
    [InlineData("09:60:00:00", 30)]
    [InlineData("09:04:07:30", 30)]
    [InlineData("9:04:07:03", 30)]
    [InlineData("09:04:07", 30)]
    [InlineData("09:04:07;03", 30)]
    [InlineData("09:04:07:+3", 30)]
    [InlineData("09:04:07:03", 0)]
    public void Timecodes_out_of_range_or_shape_are_not_valid(string timecode, int rate) => Assert.False(Timecode.IsValid(timecode, rate));

    /// <summary>
    /// A rate of 0 counts as not set and passes the choice on.
    /// </summary>
    [Theory]
    [InlineData(30, 60, 30)]
    [InlineData(0, 60, 60)]
    [InlineData(0, 0, 30)]
    public void The_rate_is_the_apps_else_the_cameras_else_30(int target, int camera, int rate) => Assert.Equal(rate, Timecode.RateOf(target, camera));
}
