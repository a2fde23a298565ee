/*
 * Checks that Recalculate derives a reel's heights, speeds and times from a template and the cell
 * sizes, and how it behaves when frame counts are zero or the template is missing.
 */
using SlotGameEngine;

namespace QuartzHaven.Host.Tests;

public sealed class RotateParemeterTests
{
    [Fact]
    public void Recalculate_GivesTheDesignersNumbersForTheDefaultTemplate()
    {
        var template = new RotateTemplateParemeter();
        var p = new RotateParemeter { template = template, CellHeight = 100, CellCount = 3, CellAddCount = 2 };
        p.Recalculate();

        Assert.Equal(14.705883f, p.DampingHeight);
        Assert.Equal(44.11765f, p.BounceSpeed);
        Assert.Equal(0.016666668f, p.FreezeDuration);
        Assert.Equal(147.05882f, p.FalldownSpeed);
        Assert.Equal(0.23333335f, p.ReelStopInterval);
        Assert.Equal(0f, p.ReelStopIntervalSpeedupDelay);
        Assert.Equal(14.705883f, p.FastStopDampingHeight);
        Assert.Equal(29.411766f, p.FastStopBounceSpeed);
        Assert.Equal(0.0016666668f, p.FastStopFreezeDuration);
        Assert.Equal(29.411766f, p.FastStopFalldownSpeed);
        Assert.Equal(1600f, p.FastStopSpeed);
        Assert.Equal(1600f, p.SpeedMax);
        // The expected duration is negative, so the result is not clamped at zero. It is compared
        // to six decimals; the other floats must match exactly, so even reordering the arithmetic
        // in Recalculate can break them.
        Assert.Equal(-0.0375f, p.MAXReelDuration, 6);
        Assert.Equal(11999.999f, p.Acceleration);
        // The inputs stay as they were.
        Assert.Equal((100f, 3f, 2f), (p.CellHeight, p.CellCount, p.CellAddCount));
        Assert.Same(template, p.template);
    }

    [Fact]
    public void Recalculate_WithAZeroFrameCountGivesAnInfiniteSpeedUnchecked()
    {
        var p = new RotateParemeter { template = new RotateTemplateParemeter { BounceFrame = 0, AccelerateFrame = 0 } };
        p.Recalculate();
        // Float division by zero gives infinity rather than an exception, so a caller gets no
        // error here.
        Assert.True(float.IsPositiveInfinity(p.BounceSpeed));
        Assert.True(float.IsPositiveInfinity(p.Acceleration));
    }

    [Fact]
    public void Recalculate_WithoutATemplateFailsAndKeepsTheConstructionValues()
    {
        var p = new RotateParemeter();
        Assert.Throws<InvalidOperationException>(p.Recalculate);
        // The failure must come before these fields are written, or a failed call would leave the
        // object half updated.
        Assert.Equal((30f, 2000f, 3000f), (p.BounceSpeed, p.SpeedMax, p.Acceleration));
    }
}
