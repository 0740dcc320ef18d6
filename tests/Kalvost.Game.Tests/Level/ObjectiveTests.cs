/*
 * Tests the parts that carry a level's objectives: trigger volumes, the enemy counter with its
 * delayed events, checkpoints opened by kill counts, and timed texts. Most tests take an empty
 * world from `NewWorld`, place a `Volume` at the origin and move a `Walker` in and out with
 * `Enter` and `Leave`; the level-clearing test uses `LevelFixture` because it needs a real
 * controller. Kill counts are kept per world in session objects, which `EnemyCounter.OnDeath`
 * raises and the checkpoints read. Delays are checked by stepping to just before and just after
 * the expected moment.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Level;

/// <summary>Objective volumes, the enemy counter, kill-count checkpoints and the small objective behaviours, on the manual clock.</summary>
public sealed class ObjectiveTests
{
    private static (HeadlessHost Host, World World) NewWorld()
    {
        var host = new HeadlessHost();
        GameTags.Register(host.World);
        host.Step();
        return (host, host.World);
    }

    /// <summary>A trigger box at the origin holding <typeparamref name="T"/>.</summary>
    private static T Volume<T>(World w, Action<T>? set = null) where T : Behaviour, new()
    {
        var go = w.CreateObject("Volume");
        go.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(4, 4, 4);
        });
        // The setter runs as part of adding the component, so flags and listeners are in place
        // before its first frame.
        return go.AddComponent<T>(t => set?.Invoke(t));
    }

    /// <summary>A walker with a collider, parked outside the volume.</summary>
    private static GameObject Walker(World w, string tag)
    {
        var p = w.CreateObject("Walker");
        p.Tag = tag;
        // The volume reaches 2 units from the origin and the walker's radius is 0.4, so at 20 they
        // are well apart.
        p.Transform.Position = new Vector3(20, 0, 0);
        p.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        // Kinematic, so gravity and contacts don't move the walker and only the tests decide where
        // it stands.
        p.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        return p;
    }

    /// <summary>
    /// Jumps to the volume's centre, then steps three frames so that physics can notice the overlap
    /// and deliver the enter message. Returning sooner could let an assertion run ahead of the
    /// event.
    /// </summary>
    private static void Enter(HeadlessHost host, GameObject walker)
    {
        walker.Transform.Position = Vector3.Zero;
        host.Step(3);
    }

    private static void Leave(HeadlessHost host, GameObject walker)
    {
        walker.Transform.Position = new Vector3(20, 0, 0);
        host.Step(3);
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Enemy", 0)]
    [InlineData("Untagged", 0)]
    public void A_volume_fires_only_for_its_tag_on_entry_and_exit(string tag, int expected)
    {
        var (host, w) = NewWorld();
        int entered = 0, left = 0;
        var v = Volume<Objectivetrigger>(w, t =>
        {
            t.onTriggerEnter.AddListener(() => entered++);
            t.onTriggerExit.AddListener(() => left++);
        });
        var walker = Walker(w, tag);
        host.Step();
        Enter(host, walker);
        Leave(host, walker);
        Enter(host, walker);
        // Two entries and one exit: (2, 1) for the player, (0, 0) for other tags.
        Assert.Equal((2 * expected, expected), (entered, left));
        Assert.False(v.IsDestroyed); // without DestroyOnTrigger it stays armed
        // A direct call raises the entry event without looking at a tag, so even the "Enemy" row
        // ends at 1.
        v.trigger();
        Assert.Equal(2 * expected + 1, entered);
    }

    [Fact]
    public void A_volume_with_DestroyOnTrigger_fires_once_and_goes()
    {
        var (host, w) = NewWorld();
        int entered = 0;
        var v = Volume<Objectivetrigger>(w, t =>
        {
            t.DestroyOnTrigger = true;
            t.onTriggerEnter.AddListener(() => entered++);
        });
        var walker = Walker(w, GameTags.Player);
        host.Step();
        Enter(host, walker);
        Leave(host, walker);
        Enter(host, walker);
        Assert.Equal(1, entered);
        Assert.True(v.IsDestroyed);
    }

    [Fact]
    public void A_level_ending_volume_clears_the_level_5_s_after_entry_and_pays_once_when_re_entered()
    {
        var f = new LevelFixture();
        f.Load(1);
        f.Host.Step(5);
        var w = f.World;
        var c = f.Controller;
        var text1 = w.CreateObject("Done").AddComponent<Text>();
        text1.GameObject.SetActive(false);
        int entered = 0;
        // `w` makes this a level-ending volume, and `cntrlr` is the controller whose level it
        // clears. `DestroyOnTrigger` is set as well, yet the clear must still arrive 5 s later.
        var v = Volume<Objectivetrigger>(w, t =>
        {
            t.DestroyOnTrigger = true;
            t.w = true;
            t.cntrlr = c;
            t.text1 = text1;
            t.onTriggerEnter.AddListener(() => entered++);
        });
        var walker = Walker(w, GameTags.Player);
        f.Host.Step();
        Enter(f.Host, walker);
        Assert.Equal(1, entered);
        Assert.True(text1.GameObject.ActiveSelf);
        Assert.Contains("detected", w.Log.Lines);
        Leave(f.Host, walker);
        f.Host.StepSeconds(2);
        Enter(f.Host, walker); // again within the 5 s
        Assert.False(c.LevelClearPanel!.ActiveSelf);
        f.Host.StepSeconds(2.5);
        Assert.False(c.LevelClearPanel.ActiveSelf); // 4.6 s in
        // Passes 5 s counted from the first entry. Had the second entry restarted the wait, the
        // panel would stay shut until about 7.1 s.
        f.Host.StepSeconds(0.5);
        Assert.True(c.LevelClearPanel.ActiveSelf);
        Assert.True(v.IsDestroyed);
        w.Time.TimeScale = 1f; // the panel froze time; let any second routine run out
        // Six seconds outlast another 5 s wait, so a second payment would show up here as 200 in
        // place of level 1's 100 coins.
        f.Host.StepSeconds(6);
        Assert.Equal(100, w.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, w.Prefs.GetInt("2"));
    }

    [Fact]
    public void With_three_marked_enemies_OnAllDeath_comes_4_s_after_the_third_death_and_again_4_s_after_a_fourth()
    {
        var (host, w) = NewWorld();
        for (int i = 0; i < 3; i++) w.CreateObject("Villain" + i).AddComponent<Villan>();
        var sleeper = w.CreateObject("Sleeping");
        sleeper.AddComponent<Villan>();
        sleeper.SetActive(false); // a later wave counts too
        var counter = w.CreateObject("Counter").AddComponent<EnemyCounter>();
        int raised = 0;
        counter.OnAllDeath.AddListener(() => raised++);
        host.Step();
        Assert.Equal(4, counter.count);
        Assert.Same(counter, w.Session<EnemyCounter.Shared>().instace);
        // The count runs 3, 2, 1, 0, with the sleeping enemy included. Reaching 0 starts the 4 s
        // wait, so nothing is raised at 3.9 s and one event has come by 4.1 s.
        for (int i = 0; i < 4; i++) counter.OnDeath();
        Assert.Equal(0, counter.count);
        host.StepSeconds(3.9);
        Assert.Equal(0, raised);
        host.StepSeconds(0.2);
        Assert.Equal(1, raised);
        // A death beyond the marked ones takes the count to -1, which still counts as all dead and
        // starts another 4 s wait.
        counter.OnDeath(); // an unmarked enemy
        Assert.Equal(-1, counter.count);
        host.StepSeconds(3.9);
        Assert.Equal(1, raised);
        host.StepSeconds(0.2);
        Assert.Equal(2, raised);
        // Five `OnDeath` calls add 5 to the HUD's kill total and to each of the three checkpoint
        // counters, even though no checkpoint exists in this world.
        Assert.Equal(5, w.Session<Timerandhealth.Kills>().num);
        Assert.Equal((5, 5, 5), (w.Session<checkpoint.Shared>().cn, w.Session<level5lastcheckpoint.Shared>().cn1, w.Session<lastlevellastcheckpoint.Shared>().cn2));
    }

    [Fact]
    public void The_all_death_wait_stands_still_while_time_is_frozen()
    {
        var (host, w) = NewWorld();
        w.CreateObject("Villain").AddComponent<Villan>();
        var counter = w.CreateObject("Counter").AddComponent<EnemyCounter>();
        int raised = 0;
        counter.OnAllDeath.AddListener(() => raised++);
        host.Step();
        counter.OnDeath();
        w.Time.TimeScale = 0f;
        // Frames still run but game time stands still. The event then needs a full 4 s after the
        // thaw, so none of these ten seconds count towards it.
        host.StepSeconds(10);
        Assert.Equal(0, raised);
        w.Time.TimeScale = 1f;
        host.StepSeconds(4.1);
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, -1, true)]
    public void The_custom_and_named_groups_raise_their_events_at_zero_and_below(int start, int after, bool raised)
    {
        var (host, w) = NewWorld();
        var counter = w.CreateObject("Counter").AddComponent<EnemyCounter>(c =>
        {
            c.count2 = start;
            c.EnemyCount = start;
        });
        int custom = 0, named = 0;
        counter.OnCustomEnemyDeath.AddListener(() => custom++);
        counter.SulemaOnDEathCall.AddListener(() => named++);
        host.Step();
        // Calls each method start - after times: none for (3, 3), two for (3, 1), one for (1, 0)
        // and (0, -1). The last row shows that a group already at zero still raises its event.
        for (int i = start; i > after; i--)
        {
            counter.OnDeath2();
            counter.CallOnDeath();
        }
        int expected = raised ? 1 : 0;
        // The cap at 1 asks only whether each event was raised, not how often.
        Assert.Equal((after, after, expected, expected), (counter.count2, counter.EnemyCount, Math.Min(custom, 1), Math.Min(named, 1)));
    }

    /// <summary>
    /// Each class is tried below, at and above its threshold: 2 for `checkpoint`, 3 for
    /// `level5lastcheckpoint`, 1 for `lastlevellastcheckpoint`. The rows above it would fail if the
    /// check were for equality.
    /// </summary>
    public static TheoryData<string, int, bool> CheckpointCases => new()
    {
        // class, kills reported in one frame, opened
        { nameof(checkpoint), 1, false },
        { nameof(checkpoint), 2, true },
        { nameof(checkpoint), 3, true },          // two kills in one frame carry the counter past 2
        { nameof(level5lastcheckpoint), 2, false },
        { nameof(level5lastcheckpoint), 3, true },
        { nameof(level5lastcheckpoint), 5, true },
        { nameof(lastlevellastcheckpoint), 0, false },
        { nameof(lastlevellastcheckpoint), 1, true },
        { nameof(lastlevellastcheckpoint), 2, true },
    };

    [Theory]
    [MemberData(nameof(CheckpointCases))]
    public void A_checkpoint_opens_at_or_above_its_kill_count_in_the_next_frame_and_once(string kind, int kills, bool opened)
    {
        var (host, w) = NewWorld();
        var marker = w.CreateObject("Marker");
        var arrow = w.CreateObject("Arrow");
        var blocker = w.CreateObject("Blocker");
        marker.SetActive(false);
        arrow.SetActive(false);
        var go = w.CreateObject("Checkpoint");
        Behaviour cp = kind switch
        {
            nameof(checkpoint) => go.AddComponent<checkpoint>(c => c.checkpintt = marker),
            nameof(level5lastcheckpoint) => go.AddComponent<level5lastcheckpoint>(c => c.checkpoint2 = marker),
            _ => go.AddComponent<lastlevellastcheckpoint>(c =>
            {
                c.checkpoint2 = marker;
                c.arrow = arrow;
                c.colldr = blocker;
            }),
        };
        w.CreateObject("Villain").AddComponent<Villan>();
        var counter = w.CreateObject("Counter").AddComponent<EnemyCounter>();
        // This step has to come before the kills, because a starting checkpoint sets its counter
        // to zero and would wipe them out.
        host.Step();
        for (int i = 0; i < kills; i++) counter.OnDeath();
        host.Step();
        Assert.Equal(opened, marker.ActiveSelf);
        // An opened checkpoint disables itself, which is why later kills can't open it again.
        Assert.Equal(opened, !cp.Enabled);
        // Only this class also handles an arrow, which appears, and a blocker, which goes away.
        if (kind == nameof(lastlevellastcheckpoint)) Assert.Equal((opened, !opened), (arrow.ActiveSelf, blocker.ActiveSelf));
        if (!opened) return;
        marker.SetActive(false); // opened is final: later kills do not open it again
        counter.OnDeath();
        host.Step(2);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_starting_resets_its_counter_so_earlier_kills_are_discarded()
    {
        var (host, w) = NewWorld();
        var counter = w.CreateObject("Counter").AddComponent<EnemyCounter>();
        host.Step();
        counter.OnDeath();
        counter.OnDeath();
        var marker = w.CreateObject("Marker");
        marker.SetActive(false);
        // Two kills have been counted by now, enough to open this checkpoint, but its start resets
        // the counter. The marker stays hidden until two new kills arrive.
        w.CreateObject("Checkpoint").AddComponent<checkpoint>(c => c.checkpintt = marker);
        host.Step(2);
        Assert.Equal(0, w.Session<checkpoint.Shared>().cn);
        Assert.False(marker.ActiveSelf);
        counter.OnDeath();
        counter.OnDeath();
        host.Step();
        Assert.True(marker.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void The_training_count_raises_OnDeath_from_the_threshold_on(int calls, int raised)
    {
        // The host isn't needed, since `CallOnDeath` counts and raises within the call, with no
        // frame in between.
        var (_, w) = NewWorld();
        var t = w.CreateObject("Training").AddComponent<TraningLevelDeathCount>();
        int n = 0;
        t.OnDeath.AddListener(() => n++);
        // With a threshold of 3, the third call raises the event and so does each one after it:
        // four calls raise it twice.
        for (int i = 0; i < calls; i++) t.CallOnDeath(3);
        Assert.Equal((calls, raised), (t.count, n));
    }

    [Fact]
    public void A_message_line_clears_3_s_after_it_filled_even_when_replaced_meanwhile()
    {
        var (host, w) = NewWorld();
        var text = w.CreateObject("Line").AddComponent<Text>();
        text.GameObject.AddComponent<RemoveText>();
        host.Step();
        text.Content = "first";
        host.StepSeconds(2);
        Assert.Equal("first", text.Content);
        // The new text doesn't restart the wait. It is cleared 3 s after "first" appeared, so it
        // shows for only about one second.
        text.Content = "second";
        host.StepSeconds(0.9);
        Assert.Equal("second", text.Content); // one second left of the first's three
        host.StepSeconds(0.2);
        Assert.Equal("", text.Content);
        // Once cleared, the line is watched afresh and this text gets its full 3 s.
        text.Content = "third";
        host.StepSeconds(2.9);
        Assert.Equal("third", text.Content);
        host.StepSeconds(0.2);
        Assert.Equal("", text.Content);
    }

    [Theory]
    [InlineData(true, 2.9, false)]
    [InlineData(true, 3.1, true)]
    [InlineData(false, 10, false)]
    public void The_opening_objective_shows_3_s_after_start(bool showOnStart, double seconds, bool shown)
    {
        var (host, w) = NewWorld();
        var text = w.CreateObject("Objective");
        text.SetActive(false);
        w.CreateObject("Show").AddComponent<ShowObjectiveOnStart>(s =>
        {
            s.ObjectiveText = text;
            // With the flag off the text stays hidden even after 10 s, which rules out a mere
            // delay.
            s.ShowOnStart = showOnStart;
        });
        host.StepSeconds(seconds);
        Assert.Equal(shown, text.ActiveSelf);
    }

    [Fact]
    public void The_small_volumes_fire_on_the_player_only()
    {
        var (host, w) = NewWorld();
        int onEnter = 0, onPlayer = 0;
        var tr = Volume<trigger>(w, t => t.OnEnter.AddListener(() => onEnter++));
        // Sits on the same object as the `trigger` component, so a single collider serves both and
        // each entry must reach both events.
        var te = tr.GameObject.AddComponent<test>(t => t.OnPlayerEnter.AddListener(() => onPlayer++));
        var effect = w.CreateObject("Effect");
        effect.SetActive(false);
        var once = Volume<c1>(w, t => t.effect1 = effect);
        var enemy = Walker(w, "Enemy");
        var player = Walker(w, GameTags.Player);
        host.Step();
        Enter(host, enemy);
        Assert.Equal((0, 0, false), (onEnter, onPlayer, effect.ActiveSelf));
        Enter(host, player);
        Leave(host, player);
        Enter(host, player);
        // The player entered twice and both events came twice, while the `c1` volume was destroyed
        // and left its effect switched on.
        Assert.Equal((2, 2), (onEnter, onPlayer));
        Assert.True(effect.ActiveSelf);
        Assert.True(once.IsDestroyed);
    }

    [Fact]
    public void The_next_objective_fades_the_old_one_shows_the_panel_and_fires_once_and_ObjectiveOff_goes_3_s_after_entry()
    {
        var (host, w) = NewWorld();
        var ui = w.CreateObject("Objective");
        var group = ui.AddComponent<CanvasGroup>();
        var panel = w.CreateObject("Continue");
        panel.SetActive(false);
        // Both volumes lie at the origin, so one entry sets off the immediate change here and the
        // 3 s wait of `ObjectiveOff` below.
        var next = Volume<nextObjetive>(w, n =>
        {
            n.Ui = ui;
            n.continuePanel = panel;
        });
        var hidden = w.CreateObject("Hidden");
        var off = Volume<ObjectiveOff>(w, o => o.Object = hidden);
        var player = Walker(w, GameTags.Player);
        host.Step();
        Enter(host, player);
        // The volume switches its own object off on entry, so it can't fire a second time.
        Assert.Equal((0f, true, false), (group.Alpha, panel.ActiveSelf, next.GameObject.ActiveSelf));
        host.StepSeconds(2.8);
        Assert.False(off.IsDestroyed);
        host.StepSeconds(0.3);
        Assert.True(off.IsDestroyed);
        // After an entry the component only removes itself; its `Object` stays active until `Off`
        // is called, as the lines below show.
        Assert.True(hidden.ActiveSelf);
        var off2 = w.CreateObject("Off").AddComponent<ObjectiveOff>(o => o.Object = hidden);
        off2.Off();
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void A_camera_facing_marker_turns_about_the_vertical_axis_toward_the_camera()
    {
        var (host, w) = NewWorld();
        var cam = w.CreateObject("Main Camera").AddComponent<Camera>();
        // The camera is 10 away along X and 7 above the marker. Facing it directly would tilt
        // forward to a Y of about 0.57, so Y = 0 with X = 1 shows that the height difference is
        // ignored.
        cam.Transform.Position = new Vector3(10, 8, 0);
        var marker = w.CreateObject("Marker");
        marker.Transform.Position = new Vector3(0, 1, 0);
        marker.AddComponent<CameraFacing>();
        host.Step(2);
        var forward = Vector3.Transform(Vector3.UnitZ, marker.Transform.Rotation);
        Assert.Equal(0f, forward.Y, 3);
        Assert.Equal(1f, forward.X, 3);
    }
}
