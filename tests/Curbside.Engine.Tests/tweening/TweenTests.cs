/*
 * Tests Tween.ScaleX, which moves the X scale of a transform to a target over time. Make gives a
 * headless host with frames of 0.02 seconds and a "bar" object, so a run of 0.5 seconds is 25
 * frames. The tests run the host for part of a tween and compare the scale with the easing curve,
 * then check how tweens end: on arrival, by replacement or with their object.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

public sealed class TweenTests
{
    private static (HeadlessHost Host, Transform Bar) Make(float startScale = 0f)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var bar = host.Runtime.CreateObject("bar").Transform;
        // Y and Z get values of their own, so a tween that touches them is noticed.
        bar.LocalScale = new Vector3(startScale, 2, 3);
        host.RunFrame();
        return (host, bar);
    }

    /// <summary>
    /// Halfway, OutQuad has covered 1 - 0.5 * 0.5 = 0.75 of the way, so the scale is 0.2 + 0.8 *
    /// 0.75 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void AScaleTweenMovesOnlyTheXScaleAndArrivesOnTime(Ease ease, float halfway)
    {
        var (host, bar) = Make(startScale: 0.2f);
        var tween = Tween.ScaleX(bar, 1f, 1f, ease);
        host.RunSeconds(0.5f);
        Assert.Equal(0.2f + 0.8f * halfway, bar.LocalScale.X, 3);
        Assert.Equal((2f, 3f), (bar.LocalScale.Y, bar.LocalScale.Z));
        // Now at 0.98 seconds, one frame short of the end. The next two frames pass it, and the
        // value must then be exactly 1.
        host.RunSeconds(0.48f);
        Assert.True(tween.IsRunning);
        host.RunSeconds(0.04f);
        Assert.Equal(1f, bar.LocalScale.X);
        Assert.True(tween.Completed);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    /// <summary>
    /// No frame runs between the call and the checks, so the value is set inside ScaleX.
    /// </summary>
    [Fact]
    public void ATweenOfNoDurationSetsTheValueAtOnce()
    {
        var (_, bar) = Make(startScale: 0.7f);
        var tween = Tween.ScaleX(bar, 0f, 0f);
        Assert.Equal(0f, bar.LocalScale.X);
        Assert.True(tween.Completed);
    }

    [Fact]
    public void ANewTweenOfTheSameValueReplacesTheRunningOneFromWhereItIs()
    {
        var (host, bar) = Make();
        var first = Tween.ScaleX(bar, 1f, 1f, Ease.Linear);
        host.RunSeconds(0.5f);
        var second = Tween.ScaleX(bar, 0f, 1f, Ease.Linear);
        Assert.False(first.IsRunning);
        // A replaced tween stops without counting as completed.
        Assert.False(first.Completed);
        Assert.Equal(0.5f, second.From, 3);
        host.RunSeconds(0.5f);
        // The second tween starts from 0.5, so half of its way down to 0 is 0.25.
        Assert.Equal(0.25f, bar.LocalScale.X, 3);
        host.RunSeconds(0.55f);
        Assert.Equal(0f, bar.LocalScale.X);
    }

    [Fact]
    public void ScaledTweensStopWhileTimeStandsStillRealTimeTweensDoNot()
    {
        var (host, bar) = Make();
        var other = host.Runtime.CreateObject("other").Transform;
        other.LocalScale = Vector3.Zero;
        Tween.ScaleX(bar, 1f, 1f);
        // Tweens follow scaled time unless UseRealTime is called.
        Tween.ScaleX(other, 1f, 1f).UseRealTime();
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(2f);
        Assert.Equal(0f, bar.LocalScale.X);
        Assert.Equal(1f, other.LocalScale.X);
        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(1.05f);
        Assert.Equal(1f, bar.LocalScale.X);
    }

    [Fact]
    public void ATweenOfADestroyedObjectEndsQuietly()
    {
        var (host, bar) = Make();
        var tween = Tween.ScaleX(bar, 1f, 1f);
        host.RunSeconds(0.2f);
        host.Runtime.Destroy(bar.SceneObject);
        host.RunSeconds(1f);
        Assert.False(tween.IsRunning);
        // The tween stops but does not count as completed, and no error is logged for the missing
        // target.
        Assert.False(tween.Completed);
        Assert.Empty(host.Log.Texts(LogLevel.Error));
    }
}
