/*
 * Pins the order in which a world runs its systems. Probe systems append "label.Phase" lines to a
 * shared journal as a headless host steps, and the tests compare that journal with the expected
 * sequence. The order must follow the declared Order, then the type name, whatever the order of
 * adding. The last test skips the journal and reads the sorted list of real engine systems
 * directly.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Physics;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.Core;

public class SystemOrderTests
{
    private abstract class Probe(List<string> journal, int order, string label) : WorldSystem
    {
        public override int Order => order;

        /// <summary>
        /// Runs after the Begin line is written, so a test can change the world in the middle of
        /// that phase.
        /// </summary>
        public Action? OnBegin;

        protected internal override void BeginFrame() { journal.Add(label + ".Begin"); OnBegin?.Invoke(); }
        protected internal override void FixedStep(float fixedDeltaTime) => journal.Add(label + ".Fixed");
        protected internal override void AfterUpdate(float deltaTime) => journal.Add(label + ".After");
        protected internal override void LateFrame() => journal.Add(label + ".Late");
        protected internal override void EndFrame() => journal.Add(label + ".End");
    }

    private sealed class Early(List<string> j) : Probe(j, SystemOrder.Input, "early");
    private sealed class Middle(List<string> j) : Probe(j, SystemOrder.Navigation, "middle");
    private sealed class Late(List<string> j) : Probe(j, SystemOrder.UI, "late");
    /// <summary>
    /// These two share one order value, which leaves the type name to decide: SameOrderA sorts
    /// before SameOrderB.
    /// </summary>
    private sealed class SameOrderB(List<string> j) : Probe(j, SystemOrder.Services, "B");
    private sealed class SameOrderA(List<string> j) : Probe(j, SystemOrder.Services, "A");

    [Theory]
    [InlineData("early,middle,late")]
    [InlineData("late,middle,early")]
    [InlineData("middle,late,early")]
    [InlineData("late,early,middle")]
    public void Systems_run_in_declared_order_in_every_phase_whatever_the_order_they_were_added(string added)
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        foreach (var name in added.Split(','))
        {
            WorldSystem s = name switch { "early" => new Early(journal), "middle" => new Middle(journal), _ => new Late(journal) };
            host.World.AddSystem(s);
        }
        // The length matters: a second fixed step would add further Fixed lines and break the
        // exact comparison.
        host.Step(1, 0.02); // one fixed step

        string[] phases = ["Begin", "Fixed", "After", "Late", "End"];
        // Grouped by phase first, then by system, giving 5 x 3 = 15 lines: a phase finishes for
        // all three probes before the next one starts.
        var expected = phases.SelectMany(p => new[] { "early." + p, "middle." + p, "late." + p });
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Systems_of_one_order_run_by_type_name_whatever_the_order_they_were_added()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        // Added in reverse of the expected order, so keeping insertion order would fail.
        host.World.AddSystem(new SameOrderB(journal));
        host.World.AddSystem(new SameOrderA(journal));
        host.Step(1, 0.001);
        Assert.Equal(new[] { "A.Begin", "B.Begin" }, journal.Where(l => l.EndsWith(".Begin")));
    }

    [Fact]
    public void A_system_added_during_a_phase_joins_from_the_next_phase_in_its_place()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        var late = host.World.AddSystem(new Late(journal));
        // Clears itself first so that a later Begin could not add a second probe. The new system
        // misses the Begin phase under way, then runs ahead of the late one from the next phase
        // on.
        late.OnBegin = () => { late.OnBegin = null; host.World.AddSystem(new Early(journal)); };
        host.Step(1, 0.001); // no fixed step
        Assert.Equal(new[] { "late.Begin", "early.After", "late.After", "early.Late", "late.Late", "early.End", "late.End" }, journal);
    }

    [Fact]
    public void Engine_systems_keep_the_frame_order_the_world_documents()
    {
        // input before anything reads it, physics in the fixed steps, agents before animators,
        // UI last so its draw list sees what the frame changed
        var world = new World();
        // Five systems are added, nearly in reverse, yet six are expected, since the UI system
        // brings the input state with it.
        world.AddSystem(new UISystem());      // adds input itself
        world.AddSystem(new AudioSystem());
        world.AddSystem(new AnimationSystem());
        world.AddSystem(new NavigationWorld());
        world.AddSystem(new PhysicsWorld());

        Assert.Equal(
            new[] { typeof(InputState), typeof(PhysicsWorld), typeof(NavigationWorld), typeof(AnimationSystem), typeof(AudioSystem), typeof(UISystem) },
            world.Systems.Select(s => s.GetType()));
    }
}
