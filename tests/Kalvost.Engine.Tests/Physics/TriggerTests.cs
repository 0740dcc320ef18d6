/*
 * Checks when trigger callbacks are raised, who receives them and in which order. Most tests start
 * from Scene, which puts a trigger zone at the origin and a visitor outside it; they move, hide or
 * destroy one side, step the simulation and compare the shared log. Log lines read receiver,
 * event, other object, so their order in the list is the order of delivery. The log is usually
 * cleared between phases, so that each comparison covers one change only. Other tests build their
 * own scenes for movers, child colliders and neighbouring zones.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger zone at the origin and a kinematic visitor placed outside it; both log their callbacks into one list.</summary>
    private static (PhysicsScene s, BoxCollider zone, SphereCollider visitor, List<string> log) Scene(bool kinematicVisitor = true)
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        // The zone spans -1 to 1 on each axis, so the visitor at x = 10 with radius 0.5 starts
        // well clear and a first step logs nothing.
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.GameObject.AddComponent<EventLog>(l => l.Lines = log);
        var visitor = s.Sphere("Visitor", new Vector3(10, 0, 0), 0.5f);
        // Without a body on either side the pair is static against static and raises no events.
        // The kinematic body makes the visitor count while leaving its position to the test.
        if (kinematicVisitor) visitor.GameObject.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
        visitor.GameObject.AddComponent<EventLog>(l => l.Lines = log);
        return (s, zone, visitor, log);
    }

    [Fact]
    public void Enter_stay_exit_reach_both_sides_in_order()
    {
        var (s, _, visitor, log) = Scene();
        s.Steps();
        Assert.Empty(log);
        visitor.Transform.Position = Vector3.Zero;
        s.Steps();
        // The step that finds the overlap reports only the enter; stays begin with the next step,
        // one per side and step.
        Assert.Equal(new[] { "Zone:TriggerEnter:Visitor", "Visitor:TriggerEnter:Zone" }, log);
        log.Clear();
        s.Steps(2);
        Assert.Equal(new[] { "Zone:TriggerStay:Visitor", "Visitor:TriggerStay:Zone", "Zone:TriggerStay:Visitor", "Visitor:TriggerStay:Zone" }, log);
        log.Clear();
        visitor.Transform.Position = new Vector3(10, 0, 0);
        // The second step shows that the exit is not repeated.
        s.Steps(2);
        Assert.Equal(new[] { "Zone:TriggerExit:Visitor", "Visitor:TriggerExit:Zone" }, log);
    }

    [Fact]
    public void Static_collider_in_a_static_trigger_raises_nothing()
    {
        var (s, _, visitor, log) = Scene(kinematicVisitor: false);
        visitor.Transform.Position = Vector3.Zero;
        s.Steps(3);
        Assert.Empty(log);
    }

    [Fact]
    public void Character_mover_raises_triggers_without_a_rigidbody()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true).GameObject.AddComponent<EventLog>(l => l.Lines = log);
        var mover = s.Mover(new Vector3(5, 0, 0));
        // The mover stands at x = 5, outside the zone's edge at 1, so this step runs without an
        // overlap. Move then carries it to the centre.
        s.Steps();
        mover.Move(new Vector3(-5, 0, 0));
        s.Steps();
        // Only the zone has a log attached, so a single line is expected although the mover takes
        // part as well.
        Assert.Equal(new[] { "Zone:TriggerEnter:Mover" }, log);
    }

    /// <summary>
    /// The mover stands still in both cases and the trigger has no body, so the overlap must be
    /// noticed from the trigger's side. With radii of 0.6 and 0.4 the two reach each other up to 1
    /// m apart, and the carried trigger stops 0.5 m from the mover's axis.
    /// </summary>
    [Theory]
    [InlineData(false)] // a blow's box switched on where the mover stands
    [InlineData(true)]  // a trigger carried onto the mover by its (bodiless) parent
    public void A_trigger_without_a_body_that_appears_on_or_moves_onto_a_mover_enters(bool moveIt)
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var mover = s.Mover(Vector3.Zero);
        var blow = s.Sphere("Blow", moveIt ? new Vector3(6, 1, 0) : new Vector3(0, 1, 0), 0.6f, trigger: true);
        blow.GameObject.AddComponent<EventLog>(l => l.Lines = log);
        // Hidden before the first step, so that step finds no overlap and the enter can only come
        // from the activation.
        if (!moveIt) blow.GameObject.SetActive(false);
        s.Steps();
        Assert.Empty(log);
        if (moveIt) blow.Transform.Position = new Vector3(0.5f, 1, 0);
        else blow.GameObject.SetActive(true);
        s.Steps();
        Assert.Equal(new[] { "Blow:TriggerEnter:Mover" }, log);
    }

    [Fact]
    public void Deactivating_the_visitor_inside_ends_the_overlap_once_and_reactivating_enters_again()
    {
        var (s, _, visitor, log) = Scene();
        visitor.Transform.Position = Vector3.Zero;
        s.Steps();
        log.Clear();
        visitor.GameObject.SetActive(false);
        // Three steps, but one exit: the overlap ends once and is then forgotten, which is why
        // reactivating in place counts as a new enter.
        s.Steps(3);
        Assert.Equal(new[] { "Zone:TriggerExit:Visitor" }, log);   // the inactive side hears nothing
        log.Clear();
        visitor.GameObject.SetActive(true);
        s.Steps();
        Assert.Equal(new[] { "Zone:TriggerEnter:Visitor", "Visitor:TriggerEnter:Zone" }, log);
    }

    [Fact]
    public void Destroying_the_visitor_inside_gives_the_zone_one_exit()
    {
        var (s, _, visitor, log) = Scene();
        visitor.Transform.Position = Vector3.Zero;
        s.Steps();
        log.Clear();
        s.World.Destroy(visitor.GameObject); // at the end of the frame: this frame's step still stays
        s.Steps(3);
        // Stays from the frame of the destruction are filtered out, which leaves the exit as the
        // only other event.
        Assert.Equal(new[] { "Zone:TriggerExit:Visitor" }, log.Where(l => !l.Contains("Stay")));
        // The exit has to be the last line, so no stay may follow it.
        Assert.EndsWith("TriggerExit:Visitor", log[^1]);
        // No pair may be left behind that refers to the destroyed collider.
        Assert.Equal(0, s.Physics.ActivePairCount);
    }

    [Fact]
    public void Destroying_the_zone_gives_the_visitor_one_exit()
    {
        var (s, zone, visitor, log) = Scene();
        visitor.Transform.Position = Vector3.Zero;
        s.Steps();
        log.Clear();
        // The mirror case: the surviving visitor gets the exit, and the destroyed zone hears
        // nothing.
        s.World.Destroy(zone.GameObject);
        s.Steps(3);
        Assert.Equal(new[] { "Visitor:TriggerExit:Zone" }, log.Where(l => !l.Contains("Stay")));
        Assert.EndsWith("TriggerExit:Zone", log[^1]);
    }

    [Fact]
    public void Disabling_only_the_trigger_collider_ends_the_overlap_for_both_sides()
    {
        var (s, zone, visitor, log) = Scene();
        visitor.Transform.Position = Vector3.Zero;
        s.Steps();
        log.Clear();
        // Only the collider is switched off; its object stays active. The zone can therefore still
        // receive its own exit, unlike an object hidden with SetActive.
        zone.Enabled = false;
        s.Steps(2);
        Assert.Equal(new[] { "Zone:TriggerExit:Visitor", "Visitor:TriggerExit:Zone" }, log);
        log.Clear();
        zone.Enabled = true;
        s.Steps();
        Assert.Equal(new[] { "Zone:TriggerEnter:Visitor", "Visitor:TriggerEnter:Zone" }, log);
    }

    /// <summary>
    /// Deactivates its own object in the middle of the delivery of an enter, before the other side
    /// has been told.
    /// </summary>
    private sealed class HideOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => GameObject.SetActive(false);
    }

    /// <summary>
    /// Deactivates the other object during the enter, before that object's own callback is due.
    /// </summary>
    private sealed class HideOtherOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => other.GameObject.SetActive(false);
    }

    [Fact]
    public void Zone_hiding_itself_on_enter_fires_once_and_the_visitor_then_hears_the_exit()
    {
        var (s, zone, visitor, log) = Scene();
        zone.GameObject.AddComponent<HideOnEnter>();
        visitor.Transform.Position = Vector3.Zero;
        // Three steps show that the hidden zone neither enters again nor raises stays.
        s.Steps(3);
        // the zone hears first and hides; the visitor hears the enter and then, in the same step, the exit
        Assert.Equal(new[] { "Zone:TriggerEnter:Visitor", "Visitor:TriggerEnter:Zone", "Visitor:TriggerExit:Zone" }, log);
    }

    [Fact]
    public void Deactivating_the_visitor_inside_an_enter_callback_orders_enter_before_exit()
    {
        var (s, zone, visitor, log) = Scene();
        zone.GameObject.AddComponent<HideOtherOnEnter>();
        visitor.Transform.Position = Vector3.Zero;
        s.Steps(3);
        // The visitor is inactive by the time its turn comes, so it gets neither the enter nor the
        // exit. The zone, still active, hears both, in that order.
        Assert.Equal(new[] { "Zone:TriggerEnter:Visitor", "Zone:TriggerExit:Visitor" }, log);
    }

    [Fact]
    public void Moving_from_one_zone_to_a_neighbour_exits_before_it_enters()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        // Zone A ends at x = 1 and B starts at x = 4, so the visitor with radius 0.5 is never in
        // both, and one move makes it leave A and reach B in the same step.
        s.Box("A", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        s.Box("B", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var v = s.Sphere("V", Vector3.Zero, 0.5f);
        v.GameObject.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
        v.GameObject.AddComponent<EventLog>(l => l.Lines = log);
        s.Steps();
        log.Clear();
        v.Transform.Position = new Vector3(5, 0, 0);
        s.Steps();
        // Within a step, exits are delivered before enters, so a receiver that tracks a single
        // current zone does not clear the new one by mistake.
        Assert.Equal(new[] { "V:TriggerExit:A", "V:TriggerEnter:B" }, log);
    }

    [Fact]
    public void Callbacks_reach_every_behaviour_on_the_object_and_the_body_of_a_child_collider()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var body = s.World.CreateObject("Body");
        body.Transform.Position = new Vector3(10, 0, 0);
        body.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
        body.AddComponent<EventLog>(l => l.Lines = log);
        // The collider sits on this child while the rigidbody is on the parent, so moving the
        // parent carries the collider into the zone.
        var part = s.World.CreateObject("Part", body.Transform);
        part.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        part.AddComponent<EventLog>(l => l.Lines = log);
        part.AddComponent<EventLog>(l => { l.Lines = log; l.Enabled = false; }); // disabled ones hear it too
        s.Steps();
        body.Transform.Position = Vector3.Zero;
        s.Steps();
        // The collider's own object hears first, once for each of its two logs, and the object
        // with the body follows.
        Assert.Equal(new[] { "Part:TriggerEnter:Zone", "Part:TriggerEnter:Zone", "Body:TriggerEnter:Zone" }, log);
    }

    [Fact]
    public void Ignored_layer_pairs_raise_nothing()
    {
        var (s, zone, visitor, log) = Scene();
        zone.GameObject.Layer = 8;
        visitor.GameObject.Layer = 9;
        s.Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, because an ignored pair holds in both directions.
        Assert.True(s.Physics.GetIgnoreLayerCollision(9, 8));
        visitor.Transform.Position = Vector3.Zero;
        s.Steps(2);
        Assert.Empty(log);
        s.Physics.IgnoreLayerCollision(8, 9, false);
        // The visitor has not moved since the pair was ignored. Allowing the layers again must
        // make the existing overlap count as new, with one enter line for each side.
        s.Steps();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_solid_collider_that_becomes_a_trigger_switches_from_collision_to_trigger_callbacks()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        s.Floor();
        // The radius of 0.5 puts the ball exactly on the floor's top, so gravity brings it into
        // contact within the first steps.
        var ball = s.Ball("Ball", new Vector3(0, 0.5f, 0));
        ball.UseGravity = true;
        ball.GameObject.AddComponent<EventLog>(l => l.Lines = log);
        s.Steps(2);
        Assert.Contains("Ball:CollisionEnter:Floor", log);
        log.Clear();
        // Kinematic from here on, so the ball does not sink through the floor once it stops being
        // solid.
        ball.IsKinematic = true;
        ball.GetComponent<SphereCollider>()!.IsTrigger = true;
        s.Steps();
        // One step ends the collision and starts the trigger overlap, the exit coming first. Only
        // the ball keeps a log, so the floor's side does not show.
        Assert.Equal(new[] { "Ball:CollisionExit:Floor", "Ball:TriggerEnter:Floor" }, log);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_other_side_still_hears()
    {
        var (s, zone, visitor, log) = Scene();
        // The zone is told first, so its exception comes before the visitor's turn and would cut
        // off the visitor's callback if it were not caught.
        zone.GameObject.AddComponent<Throws>();
        visitor.Transform.Position = Vector3.Zero;
        s.Steps();
        Assert.Contains("Visitor:TriggerEnter:Zone", log);
        // The logged text names the behaviour's type and the event without the On prefix.
        Assert.True(s.World.Log.Contains("Exception in Throws.TriggerEnter"));
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Trigger_on_a_movers_child_hits_static_colliders_but_never_its_own_mover()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var mover = s.Mover(new Vector3(0, 0, 0));
        var sword = s.World.CreateObject("Sword", mover.Transform);
        // With length 1 centred at z = 0.6, the sword spans z from 0.1 to 1.1 and so starts partly
        // inside its mover, whose radius is 0.4. The empty log after two steps shows that this
        // overlap is not reported.
        sword.Transform.LocalPosition = new Vector3(0, 1, 0.6f);
        sword.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.1f, 0.1f, 1f); b.IsTrigger = true; });
        sword.AddComponent<EventLog>(l => l.Lines = log);
        s.Box("Dummy", new Vector3(0, 1, 3), new Vector3(1, 2, 1));   // static, no body
        s.Steps(2);
        Assert.Empty(log);
        // Brings the sword to z between 1.7 and 2.7, past the dummy's front at 2.5, while the
        // mover's own front stays at 2.0.
        mover.Move(new Vector3(0, 0, 1.6f));
        s.Steps();
        Assert.Equal(new[] { "Sword:TriggerEnter:Dummy" }, log);
        // The two are the mover and the sword, which counts as dynamic because its parent is a
        // mover; the dummy is static.
        Assert.Equal(2, s.Physics.DynamicColliderCount);
        mover.Enabled = false;                                        // the sword is static again
        Assert.Equal(0, s.Physics.DynamicColliderCount);
        // The sword joins the dummy among the static colliders, and the disabled mover is in
        // neither count.
        Assert.Equal(2, s.Physics.StaticColliderCount);
    }
}
