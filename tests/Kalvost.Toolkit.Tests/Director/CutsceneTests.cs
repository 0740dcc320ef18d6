/*
 * Exercises a cutscene that carries every kind of track at once: actor path, actor animation,
 * signals, activation, dialogue and camera shots. Build assembles the same two-second scene for
 * most tests but leaves the actor group unbound, so a test that needs an enemy sets the group's
 * Actor before Play. The tests then step the world or call Skip, and read the results from the
 * signal list, the prop, the spoken line and the transforms. The last test needs no scene and
 * checks that bad times are refused while a track is being written.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Director;

namespace Kalvost.Toolkit.Tests.Director;

public class CutsceneTests
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    /// <summary>
    /// Stands in for an animated character: the animation track reaches it through the bound
    /// transform, and it records each state name with its cross-fade so that order and blend can be
    /// checked.
    /// </summary>
    private sealed class Actor : Behaviour, ICutsceneAnimationTarget
    {
        public readonly List<(string, float)> Played = new();

        public void PlayCutsceneState(string stateName, float crossFadeSeconds) => Played.Add((stateName, crossFadeSeconds));
    }

    /// <summary>
    /// Times overlap on purpose. At t = 1 the prop (0.5 to 1.5) is visible, the line (0.2 to 1.2)
    /// is being spoken, the path is half done and the camera starts its half-second blend to shot
    /// B.
    /// </summary>
    private (Cutscene Scene, ActorTrackGroup Group, List<string> Signals, GameObject Prop, DialogueTrack Talk, CameraShotTrack Cam) Build()
    {
        var cs = World.CreateObject("Intro").AddComponent<Cutscene>();
        var group = cs.AddGroup("Enemy");
        group.Add(new ActorPathTrack()).AddKey(0f, Vector3.Zero, Quaternion.Identity).AddKey(2f, new Vector3(0, 0, 10), Quaternion.Identity);
        group.Add(new ActorAnimationTrack()).At(0f, "Walk").At(1.5f, "Roar");
        var signals = new List<string>();
        var sig = cs.AddTrack(new SignalTrack());
        sig.At(1f).AddListener(() => signals.Add("mid"));
        sig.At(2f).AddListener(() => signals.Add("end"));
        // Added after the signal at 2 s but due before it, so a correct firing order must come
        // from the times and not from the order of the calls. It is also the one signal that a
        // skip leaves out.
        sig.At(1.8f, fireOnSkip: false).AddListener(() => signals.Add("sfx-only"));
        var prop = World.CreateObject("Banner");
        prop.SetActive(false);
        cs.AddTrack(new ActivationTrack()).Show(prop, 0.5f, 1.5f);
        var talk = cs.AddTrack(new DialogueTrack()).Say(0.2f, 1f, "King", "King", "Kneel.");
        var a = World.CreateObject("shotA").Transform;
        var b = World.CreateObject("shotB").Transform;
        b.Position = new Vector3(10, 0, 0);
        var cam = cs.AddTrack(new CameraShotTrack()).Cut(0f, a).Cut(1f, b, blend: 0.5f);
        cam.Camera = World.CreateObject("camera").Transform;
        return (cs, group, signals, prop, talk, cam);
    }

    [Fact]
    public void Plays_on_game_time_binds_actor_and_fires_signals_in_order()
    {
        var (cs, group, signals, prop, talk, _) = Build();
        var enemy = World.CreateObject("enemy").AddComponent<Actor>();
        group.Actor = enemy.Transform;
        cs.Play();
        // 61 frames give t = 1.017 s, so the path from z = 0 to 10 over 2 s stands at about 5.08,
        // inside the range checked below.
        _host.Step(61, 1 / 60.0); // just past t = 1
        Assert.Equal(new[] { "mid" }, signals);
        Assert.True(prop.ActiveSelf);
        Assert.Equal("Kneel.", talk.Current?.Text);
        Assert.InRange(enemy.Transform.Position.Z, 4.9f, 5.1f);
        // The total is now 131 frames, about 2.18 s, past the last signal at 2 s. The scene then
        // holds at its end because no other wrap mode was set.
        _host.Step(70, 1 / 60.0);
        Assert.Equal(new[] { "mid", "sfx-only", "end" }, signals);
        Assert.False(prop.ActiveSelf);
        Assert.Equal(new[] { "Walk", "Roar" }, enemy.Played.Select(p => p.Item1));
        Assert.Equal(CutsceneState.Holding, cs.State);
    }

    [Fact]
    public void Paused_game_pauses_cutscene_unless_it_runs_on_real_time()
    {
        var (cs, _, signals, _, _, _) = Build();
        cs.Play();
        World.Time.TimeScale = 0f;
        _host.Step(120);
        Assert.Empty(signals);
        Assert.Equal(0f, cs.CurrentTime);
        cs.UseRealTime = true;
        // 70 frames are about 1.17 s of real time, enough to pass the signal at 1 s although the
        // time scale is still 0.
        _host.Step(70);
        Assert.Contains("mid", signals);
    }

    [Theory]
    [InlineData(0)]    // before the first frame
    [InlineData(20)]   // early
    [InlineData(70)]   // during the camera blend
    public void Skip_applies_every_final_state_with_nothing_half_applied(int framesBeforeSkip)
    {
        // After 70 frames (1.17 s) "mid" has already fired, so that case shows that Skip fires
        // only what is still due. The camera is then inside its blend from 1 to 1.5 s and must
        // land fully on shot B.
        var (cs, group, signals, prop, talk, cam) = Build();
        var enemy = World.CreateObject("enemy").AddComponent<Actor>();
        group.Actor = enemy.Transform;
        cs.Play();
        _host.Step(framesBeforeSkip);
        cs.Skip();
        Assert.Equal(new Vector3(0, 0, 10), enemy.Transform.Position);
        Assert.Equal(new Vector3(10, 0, 0), cam.Camera!.Position);
        Assert.False(prop.ActiveSelf);
        Assert.Null(talk.Current);
        // The last state must arrive with a cross-fade of 0, so the actor snaps to its final pose
        // instead of blending after the skip.
        Assert.Equal(("Roar", 0f), enemy.Played[^1]);
        Assert.Contains("end", signals);
        Assert.DoesNotContain("sfx-only", signals);
        Assert.Equal(signals.Distinct().Count(), signals.Count);
        cs.Skip(); // a second skip fires nothing again
        Assert.Equal(signals.Distinct().Count(), signals.Count);
    }

    [Fact]
    public void Skip_of_a_cutscene_never_played_lands_at_the_end_and_wrap_none_stops()
    {
        var (cs, _, signals, _, _, _) = Build();
        cs.WrapMode = CutsceneWrapMode.None;
        bool stopped = false;
        cs.Stopped += _ => stopped = true;
        // Skip works without Play: it fires the pending signals in order, then raises Stopped
        // because the wrap mode is None.
        cs.Skip();
        Assert.True(stopped);
        Assert.Equal(CutsceneState.Stopped, cs.State);
        Assert.Equal(new[] { "mid", "end" }, signals);
    }

    [Fact]
    public void Group_without_actor_is_skipped_with_one_log_line()
    {
        var (cs, _, signals, _, _, _) = Build();
        cs.Play();
        // 200 frames run past the end of the scene. The unbound group may log only once, not once
        // a frame, and must not hold up the other tracks.
        _host.Step(200);
        Assert.Equal(1, World.Log.Count("has no actor bound"));
        Assert.Contains("end", signals);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -0.5f)]
    [InlineData(float.NaN, 1f)]
    public void Negative_or_invalid_times_are_refused_at_authoring(float start, float duration)
    {
        var talk = new DialogueTrack();
        // Assert.Throws accepts only the exact exception type, so a derived one such as
        // ArgumentOutOfRangeException would fail here. NaN has its own case because every ordering
        // comparison with it is false, so a plain "less than zero" check would let it through.
        Assert.Throws<ArgumentException>(() => talk.Say(start, duration, "a", "b", "c"));
    }
}
