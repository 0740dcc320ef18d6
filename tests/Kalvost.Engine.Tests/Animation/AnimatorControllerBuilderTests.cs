/*
 * Checks both sides of building a controller: a faulty declaration is refused with a message that
 * names the fault, and a sound one keeps its values in the built layers, states and transitions.
 * The refusals are rows of one theory, each pairing a deferred build with a fragment of the
 * expected message; a small wrapper turns the two accepted exception kinds into one. The sound
 * case reads the built controller directly, so no world or animator is needed.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Engine.Tests.Animation;

public sealed class AnimatorControllerBuilderTests
{
    /// <summary>
    /// Each row holds a label, a build to run later and a fragment of the message. The build is a
    /// delegate because a fault may throw from a chained call or from Build itself, and building
    /// here would throw while the rows are being made. A new row should contain a single fault, or
    /// another message may come first.
    /// </summary>
    public static TheoryData<string, Func<AnimatorController>, string> Faults => new()
    {
        { "no layer", () => new AnimatorControllerBuilder("C").Build(), "has no layer" },
        { "unknown destination", () => new AnimatorControllerBuilder("C").Bool("Go")
            .Layer("Base", l => l.State("A", s => s.Transition("Nowhere", t => t.If("Go")))).Build(), "destination state is not declared" },
        { "unknown condition parameter", () => new AnimatorControllerBuilder("C")
            .Layer("Base", l => l.State("A").State("B").AnyState("B", t => t.If("Missing"))).Build(), "condition parameter 'Missing' is not declared" },
        { "condition of the wrong kind", () => new AnimatorControllerBuilder("C").Float("Speed")
            .Layer("Base", l => l.State("A").State("B").AnyState("B", t => t.IfEquals("Speed", 1))).Build(), "does not apply to Float parameter 'Speed'" },
        { "trigger tested false", () => new AnimatorControllerBuilder("C").Trigger("Hit")
            .Layer("Base", l => l.State("A").State("B").AnyState("B", t => t.IfNot("Hit"))).Build(), "does not apply to Trigger" },
        { "nothing to wait for", () => new AnimatorControllerBuilder("C")
            .Layer("Base", l => l.State("A").State("B", s => s.Transition("A", _ => { }))).Build(), "needs a condition or an exit time" },
        { "unknown default state", () => new AnimatorControllerBuilder("C")
            .Layer("Base", l => l.State("A").DefaultState("Z")).Build(), "default state 'Z' is not declared" },
        { "speed parameter not a float", () => new AnimatorControllerBuilder("C").Int("Mul")
            .Layer("Base", l => l.State("A", s => s.SpeedParameter("Mul"))).Build(), "speed parameter 'Mul' is not a float" },
        { "duplicate parameter", () => new AnimatorControllerBuilder("C").Float("X").Bool("X").Layer("Base", l => l.State("A")).Build(), "already has a parameter 'X'" },
        { "duplicate state", () => new AnimatorControllerBuilder("C").Layer("Base", l => l.State("A").State("A")).Build(), "already has a state 'A'" },
        { "duplicate layer", () => new AnimatorControllerBuilder("C").Layer("L", _ => { }).Layer("L", _ => { }).Build(), "already has a layer 'L'" },
        { "zero length", () => new AnimatorControllerBuilder("C").Layer("Base", l => l.State("A", s => s.Length(0f))).Build(), "length must be a positive" },
        { "event outside the loop", () => new AnimatorControllerBuilder("C").Layer("Base", l => l.State("A", s => s.Event(1.5f, "Hit"))).Build(), "event time must be within 0..1" },
        { "negative duration", () => new AnimatorControllerBuilder("C").Bool("Go")
            .Layer("Base", l => l.State("A").AnyState("A", t => t.If("Go").Duration(-1f))).Build(), "duration must be a finite value" },
        { "weight out of range", () => new AnimatorControllerBuilder("C").Layer("Base", 2f, l => l.State("A")).Build(), "weight must be within 0..1" },
    };

    /// <summary>
    /// ThrowsAny also accepts subclasses of ArgumentException, and the message is searched for a
    /// fragment because the framework can append the parameter name to it. The label has no part in
    /// the outcome; it tells the rows apart in test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Build_refuses_a_faulty_declaration_with_a_message_naming_it(string label, Func<AnimatorController> build, string message)
    {
        Assert.NotNull(label);
        var ex = Assert.ThrowsAny<ArgumentException>(() => Wrap(build));
        Assert.Contains(message, ex.Message);
    }

    // InvalidOperationException (whole-declaration faults) and ArgumentException (single values) both count as refusals.
    private static void Wrap(Func<AnimatorController> build)
    {
        // An ArgumentException passes straight through, while an InvalidOperationException is
        // rethrown as one with the same message. If nothing is thrown the method returns normally,
        // and the calling assertion then fails.
        try { build(); }
        catch (InvalidOperationException ex) { throw new ArgumentException(ex.Message, ex); }
    }

    [Fact]
    public void A_declaration_keeps_what_it_was_told()
    {
        var c = new AnimatorControllerBuilder("Enemy")
            .Float("InputMagnitude").Trigger("StrongAttack")
            .Layer("Base", l => l
                .State("Idle", s => s.Length(2f).Loop().Pose("idle_breathe"))
                .State("Attack", s => s.Length(1.2f).Tag("Attack").Tag("Combat").Event(0.6f, "Hit").Event(0.2f, "Swoosh")
                    .Transition("Idle", t => t.ExitTime(0.9f).Duration(0.1f)))
                .AnyState("Attack", t => t.If("StrongAttack").Name("StrongAttacks").Duration(0.1f).CanTransitionToSelf(false))
                .DefaultState("Idle"))
            .Layer("Arms", 0.5f, l => l.Mask("Arms").IKPass().State("Empty"))
            .Build();
        // States are indexed in declaration order, so 1 is Attack, and its full path is the layer
        // name, a dot and the state name.
        var attack = c.Layers[0].States[1];
        Assert.Equal("Base.Attack", attack.FullPath);
        Assert.Equal(["Attack", "Combat"], attack.Tags);
        // The events were declared as 0.6 and then 0.2, so this order shows that the built state
        // sorts them by time.
        Assert.Equal([0.2f, 0.6f], attack.Events.Select(e => e.NormalizedTime));
        // Destinations are stored as indexes within the layer: Idle was declared first, hence 0.
        Assert.Equal(0, attack.Transitions[0].DestinationState);
        var any = c.Layers[0].AnyStateTransitions[0];
        Assert.True(any.IsAnyState);
        Assert.False(any.CanTransitionToSelf);
        // A transition given its own name is identified by the hash of that name, which is what
        // lets it be asked for at run time.
        Assert.Equal(Animator.StringToHash("StrongAttacks"), any.NameHash);
        Assert.Equal("idle_breathe", c.Layers[0].States[0].Pose);
        Assert.Equal((0.5f, "Arms", true), (c.Layers[1].DefaultWeight, c.Layers[1].Mask, c.Layers[1].IKPass));
        Assert.Equal(1, c.Layers[0].FindState("Base.Attack"));
    }
}
