/*
 * Tests two pieces of screen feedback: the low-health warning with its vignette and heartbeat, and
 * the mark shown for a kill. The warning is polled, so those tests set CurrentHealth, step the
 * world and read Strength, Beats and the vignette. The kill mark is driven by Confirm, which acts
 * at once, and its timer then runs out over the following frames. The audio system's count of
 * started voices shows whether sounds were really played.
 */
using System.Numerics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Toolkit.Tests.Feedback;

public class HudFeedbackTests
{
    private readonly HeadlessHost _host = new();

    private AudioSystem Audio => _host.World.GetOrAddSystem<AudioSystem>();

    /// <summary>
    /// Maximum health is 100, so the health values in the tests read as percentages. The audio
    /// source does not play on awake, so it adds no voice of its own.
    /// </summary>
    private (LowHealthWarning Warning, HealthController Health, Image Vignette) Warning()
    {
        var w = _host.World;
        var health = w.CreateObject("player").AddComponent<HealthController>(h => h.MaxHealth = 100f);
        var vignette = w.CreateObject("vignette").AddComponent<Image>();
        var hud = w.CreateObject("hud");
        var source = hud.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        var warning = hud.AddComponent<LowHealthWarning>(l => { l.Health = health; l.Vignette = vignette; l.Source = source; });
        return (warning, health, vignette);
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(31f, false)]
    [InlineData(29f, true)]
    [InlineData(5f, true)]
    public void Vignette_and_heartbeat_show_only_below_the_threshold(float health, bool expected)
    {
        var (warning, h, vignette) = Warning();
        h.CurrentHealth = health;
        // Two seconds leave time for the vignette to ease in and for at least one heartbeat. The
        // cases at 31 and 29 close in on the threshold from both sides.
        _host.Step(120);
        Assert.Equal(expected, warning.IsWarning);
        Assert.Equal(expected, vignette.GameObject.ActiveSelf);
        Assert.Equal(expected, warning.Beats > 0);
        if (expected) Assert.True(vignette.Color.A > 0.25f, $"alpha {vignette.Color.A}");
    }

    [Fact]
    public void The_heart_beats_faster_nearer_death_and_stops_with_it()
    {
        var (warning, h, vignette) = Warning();
        h.CurrentHealth = 28f;
        _host.StepSeconds(6);
        int slow = warning.Beats;
        h.CurrentHealth = 3f;
        _host.StepSeconds(6);
        // Beats keeps counting up, so the first six seconds are taken off to compare two spans of
        // equal length.
        int fast = warning.Beats - slow;
        Assert.True(fast > slow, $"near death {fast} beats vs {slow} at the threshold");
        Assert.True(Audio.VoicesStarted >= slow + fast);

        h.CurrentHealth = 0f; // dead
        // The count is taken a second after death, and the three seconds that follow must add
        // nothing to it.
        _host.Step(60);
        int atDeath = warning.Beats;
        _host.StepSeconds(3);
        Assert.Equal(atDeath, warning.Beats);
        Assert.False(vignette.GameObject.ActiveSelf);
    }

    [Fact]
    public void Vignette_eases_in_rather_than_popping()
    {
        var (warning, h, _) = Warning();
        _host.Step();
        h.CurrentHealth = 10f;
        _host.Step();
        // The first frame must show some strength, but far from the full value it nears a second
        // later.
        Assert.InRange(warning.Strength, 0.01f, 0.3f);
        _host.Step(60);
        Assert.True(warning.Strength > 0.7f);
    }

    [Fact]
    public void Each_kill_shows_the_mark_once_with_a_chime_and_it_goes_away()
    {
        var w = _host.World;
        var mark = w.CreateObject("mark");
        var hud = w.CreateObject("hud");
        var source = hud.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        var kills = hud.AddComponent<KillMark>(k => { k.Mark = mark; k.Source = source; k.Seconds = 0.5f; });
        // The first frame hides the mark, which was created active.
        _host.Step();
        Assert.False(mark.ActiveSelf);
        long before = Audio.VoicesStarted;
        kills.Confirm();
        Assert.True(mark.ActiveSelf);
        Assert.Equal(1, kills.Kills);
        Assert.Equal(before + 1, Audio.VoicesStarted);
        _host.Step(20);
        kills.Confirm(); // a second kill restarts the mark
        // 40 frames after the first kill but only 20 after the second. The mark lasts 0.5 s, or 30
        // frames, so it is still up only if the second Confirm restarted the timer.
        _host.Step(20);
        Assert.True(mark.ActiveSelf);
        // Now 32 frames after the second kill, just past the mark's time.
        _host.Step(12);
        Assert.False(mark.ActiveSelf);
        Assert.Equal(2, kills.Kills);
        Assert.Equal(before + 2, Audio.VoicesStarted);
        // Whatever the mark's scale did while it was shown, it must end at its normal size.
        Assert.Equal(Vector3.One, mark.Transform.LocalScale);
    }
}
