/*
 * Tests three reactions to a hit. HitFlash writes a fading value to the character rig, HitStop
 * slows the whole world through its time scale, and HitLag freezes a single animator. Each test
 * starts the effect, steps frames of 1/60 s and checks both the effect and what is left behind
 * when it ends. Most of the care goes into the last part, because HitStop and HitLag change values
 * that other code may also set in the meantime.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Rendering;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Toolkit.Tests.Feedback;

public class HitFeedbackTests
{
    private readonly HeadlessHost _host = new();

    private (HitFlash Flash, CharacterRig Rig) Body()
    {
        var go = _host.World.CreateObject("body");
        var rig = go.AddComponent<CharacterRig>();
        var flash = go.AddComponent<HitFlash>(f => f.Duration = 0.2f);
        return (flash, rig);
    }

    [Fact]
    public void Flash_fades_over_its_duration_and_holds_while_time_is_stopped()
    {
        var (flash, rig) = Body();
        _host.Step();
        flash.Flash();
        // No step lies between the call and this check, so Flash must write to the rig at once.
        Assert.Equal(1f, rig.HitFlash);
        _host.Step(6); // 0.1 s
        Assert.InRange(rig.HitFlash, 0.4f, 0.6f);
        _host.World.Time.TimeScale = 0f;
        float held = rig.HitFlash;
        _host.Step(30);
        Assert.Equal(held, rig.HitFlash);
        _host.World.Time.TimeScale = 1f;
        // 6 + 7 = 13 unfrozen frames are 0.217 s, just past the 0.2 s duration.
        _host.Step(7);
        Assert.Equal(0f, rig.HitFlash);
    }

    [Fact]
    public void A_weak_hit_does_not_dim_a_strong_flash()
    {
        var (flash, rig) = Body();
        _host.Step();
        flash.Flash(1f);
        // The stronger of the running and the new flash is kept, and a NaN strength further down
        // must leave it untouched.
        flash.Flash(0.3f);
        Assert.Equal(1f, rig.HitFlash);
        flash.Flash(float.NaN);
        Assert.Equal(1f, rig.HitFlash);
    }

    /// <summary>
    /// What happens around a running hit stop; each value selects its own steps in the test below.
    /// </summary>
    public enum Interruption { None, PauseDuring, SceneLeftDuring, PausedBefore, SavedAndRestoredDuring }

    [Theory]
    [InlineData(Interruption.None, 1f)]
    [InlineData(Interruption.PauseDuring, 0f)]      // the pause owns the scale; resuming sets it back itself
    [InlineData(Interruption.SceneLeftDuring, 1f)]  // a level left mid-stop must not stay slowed
    [InlineData(Interruption.PausedBefore, 0f)]
    [InlineData(Interruption.SavedAndRestoredDuring, 1f)] // an ad keeps the slowed scale and gives it back after the stop ended
    public void Hit_stop_always_leaves_the_time_scale_as_it_should(Interruption what, float expected)
    {
        var go = _host.World.CreateObject("stop");
        var stop = go.AddComponent<HitStop>();
        _host.Step();
        if (what == Interruption.PausedBefore) _host.World.Time.TimeScale = 0f;
        stop.Request(0.1f);
        if (what != Interruption.PausedBefore)
        {
            Assert.True(stop.IsStopping);
            Assert.Equal(stop.Scale, _host.World.Time.TimeScale);
        }
        // Two frames are 0.033 s of the 0.1 s stop, so the interruption falls in the middle of it.
        _host.Step(2);
        float saved = _host.World.Time.TimeScale;
        if (what is Interruption.PauseDuring or Interruption.SavedAndRestoredDuring) _host.World.Time.TimeScale = 0f;
        if (what == Interruption.SavedAndRestoredDuring)
        {
            // Half a second passes at scale 0, so the stop's own time runs out while another owner
            // holds the scale. The slowed value is then put back, and the stop must still return
            // it to 1.
            _host.Step(30);
            _host.World.Time.TimeScale = saved;
        }
        // With its object gone the stop gets no further frames, so the scale has to be restored as
        // part of the destruction.
        if (what == Interruption.SceneLeftDuring) _host.World.Destroy(go);
        _host.Step(20);
        Assert.Equal(expected, _host.World.Time.TimeScale);
        Assert.False(stop.IsStopping);
    }

    [Fact]
    public void Hit_stop_lasts_its_seconds_of_the_real_clock_not_of_slowed_time()
    {
        var stop = _host.World.CreateObject("stop").AddComponent<HitStop>();
        _host.Step();
        stop.Request(0.1f);
        // Five frames are 0.083 s and seven are 0.117 s, so the 0.1 s stop ends between the two
        // checks. Counted in slowed time it would still be running at the second one.
        _host.Step(5); // 0.083 s
        Assert.True(stop.IsStopping);
        _host.Step(2);
        Assert.False(stop.IsStopping);
        Assert.Equal(1f, _host.World.Time.TimeScale);
        stop.Request(10f); // capped
        // The request for 10 s is cut to MaxSeconds; the extra 0.05 s leaves three frames for the
        // scale to return.
        _host.StepSeconds(stop.MaxSeconds + 0.05);
        Assert.Equal(1f, _host.World.Time.TimeScale);
    }
}

/// <summary>
/// HitLag holds one body by setting its animator's speed to 0 and leaves the world's time scale at
/// 1.
/// </summary>
public class HitLagTests
{
    private readonly HeadlessHost _host = new();

    public enum Meanwhile { Nothing, SpeedSetByOther, BodyDisabled }

    [Theory]
    [InlineData(Meanwhile.Nothing, 1.5f)]
    [InlineData(Meanwhile.SpeedSetByOther, 0.3f)] // a slow spell cast during the hold stays
    [InlineData(Meanwhile.BodyDisabled, 1.5f)]    // a body switched off mid-hold does not stay frozen
    public void The_body_holds_for_its_seconds_then_runs_at_its_own_speed(Meanwhile what, float expected)
    {
        var go = _host.World.CreateObject("body");
        // A speed other than 1 shows that the release restores the animator's own value and not a
        // default.
        var animator = go.AddComponent<Kalvost.Engine.Animation.Animator>(a => a.Speed = 1.5f);
        var lag = go.AddComponent<HitLag>();
        _host.Step();
        lag.Hold(0.1f);
        Assert.Equal(0f, animator.Speed);
        Assert.Equal(1f, _host.World.Time.TimeScale);
        _host.Step(3);
        Assert.True(lag.IsHolding);
        // The speed is no longer the 0 that the hold set, so the release must leave it alone and
        // not write 1.5 over it.
        if (what == Meanwhile.SpeedSetByOther) animator.Speed = 0.3f;
        if (what == Meanwhile.BodyDisabled) lag.Enabled = false;
        // 3 + 5 = 8 frames are 0.133 s, past the 0.1 s hold.
        _host.Step(5);
        Assert.False(lag.IsHolding);
        Assert.Equal(expected, animator.Speed);
    }
}
