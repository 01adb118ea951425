/*
 * Checks the engine's clocks by feeding frames of known length and comparing scaled, unscaled and
 * real time. Scale affects only game time, the cap affects both game clocks, and real time follows
 * neither.
 */
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Core;

public class FrameTimeTests
{
    /// <summary>
    /// Half scale turns a 0.1 s frame into 0.05 s. A 2 s frame is cut to 1/3 s in both deltas.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 0.1f, 0.1f)]
    [InlineData(0.5f, 0.1f, 0.05f, 0.1f)]
    [InlineData(0f, 0.1f, 0f, 0.1f)]
    [InlineData(1f, 2f, 1f / 3f, 1f / 3f)]
    public void Delta_times_follow_the_scale_and_are_capped(float scale, float frame, float expectedScaled, float expectedUnscaled)
    {
        var test = new TestEngine();
        test.Engine.Time.TimeScale = scale;
        test.Frame(frame);
        Assert.Equal(expectedScaled, test.Engine.Time.DeltaTime, 5);
        Assert.Equal(expectedUnscaled, test.Engine.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Totals_accumulate_and_realtime_tracks_the_clock_uncapped()
    {
        var test = new TestEngine();
        test.Frame(0.25f);
        test.Engine.Time.TimeScale = 0f;
        test.Frame(5f);
        // The second frame adds nothing at scale 0, adds the capped 1/3 s unscaled, and adds its
        // full 5 s to real time. FrameCount is 3 after two frames because it already stands at 1
        // before them.
        Assert.Equal(0.25, test.Engine.Time.Time, 5);
        Assert.Equal(0.25 + 1.0 / 3.0, test.Engine.Time.UnscaledTime, 5);
        Assert.Equal(5.25, test.Engine.Time.RealtimeSinceStartup, 5);
        Assert.Equal(3, test.Engine.Time.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_time_scales_are_refused(float scale)
    {
        var test = new TestEngine();
        Assert.Throws<ArgumentOutOfRangeException>(() => test.Engine.Time.TimeScale = scale);
    }
}
