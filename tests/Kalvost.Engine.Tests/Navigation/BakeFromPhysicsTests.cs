/*
 * Bakes a navigation grid out of the colliders of a small physics level and checks which of them
 * block walking. The shared level holds one example of each kind: static solids, a trigger, a
 * rigidbody, and objects moved by a character mover or an agent. It comes back unbaked, so a test
 * can change layers first, then bake, then probe cells or send an agent across.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Navigation;

public class BakeFromPhysicsTests
{
    /// <summary>
    /// Builds a new world per call, so each test and theory row can change its level freely.
    /// </summary>
    private static (HeadlessHost Host, NavigationWorld Nav) Level()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var floor = w.CreateObject("floor");
        // The box is 1 m thick and centred at -0.5, which puts the walking surface at Y = 0 over X
        // and Z from 0 to 20.
        floor.Transform.Position = new Vector3(10, -0.5f, 10);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        var wall = w.CreateObject("wall");
        // The wall runs from Z = 0 to 16 and leaves a 4 m gap before the floor ends at 20.
        wall.Transform.Position = new Vector3(10, 1.5f, 8);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f, 3, 16));   // thinner than a cell
        var pillar = w.CreateObject("pillar");
        pillar.Transform.Position = new Vector3(4, 1, 16);
        pillar.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; });
        var trigger = w.CreateObject("trigger");
        trigger.Transform.Position = new Vector3(16, 1, 16);
        trigger.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var crate = w.CreateObject("crate");
        crate.Transform.Position = new Vector3(16, 0.5f, 4);
        crate.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        crate.AddComponent<Rigidbody>();
        var hero = w.CreateObject("hero");
        hero.Transform.Position = new Vector3(4, 0, 4);
        hero.AddComponent<CharacterMover>(m => { m.Radius = 0.35f; m.Height = 1.8f; });
        var sword = w.CreateObject("sword", hero.Transform); // a solid part carried by the mover
        // The sword has no mover of its own; it is left out of the bake only because of its
        // parent. The foe's body below tests the same for an agent.
        sword.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        sword.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f, 0.2f, 1f));
        var foe = w.CreateObject("foe");
        foe.Transform.Position = new Vector3(16, 0, 10);
        foe.AddComponent<NavAgent>();
        var foeBody = w.CreateObject("foe body", foe.Transform);
        foeBody.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        return (host, host.World.GetOrAddSystem<NavigationWorld>());
    }

    /// <summary>
    /// The wall's face is at X = 10.1. A probe at 10.3 is 0.2 m from it and falls inside the agent
    /// radius, while 10.8 is 0.7 m away and is free.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, true)]        // open floor
    [InlineData(10f, 8f, false)]      // the thin wall
    [InlineData(10.3f, 8f, false)]    // within agent radius of it
    [InlineData(10.8f, 8f, true)]     // clear of it
    [InlineData(10f, 18f, true)]      // past the wall's end
    [InlineData(4f, 16f, false)]      // upright capsule
    [InlineData(16f, 16f, true)]      // triggers do not block
    [InlineData(16f, 4f, true)]       // bodies with a rigidbody are not static
    [InlineData(4f, 4f, true)]        // nor a character mover and what it carries
    [InlineData(16f, 10f, true)]      // nor what a navigation agent moves
    public void StaticSolidCollidersShapeTheGrid(float x, float z, bool walkable)
    {
        var (_, nav) = Level();
        Assert.NotNull(nav.BakeFromStaticColliders());
        Assert.Equal(walkable, nav.IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void LayerMaskLeavesOutOtherLayers()
    {
        var (host, nav) = Level();
        host.World.Find("wall")!.Layer = 5;
        // The mask has all bits set but bit 5, so only the wall's layer is left out and its centre
        // becomes open floor.
        nav.BakeFromStaticColliders(layerMask: ~(1 << 5));
        Assert.True(nav.IsWalkable(new Vector3(10, 0, 8)));
    }

    [Fact]
    public void AgentWalksRoundTheBakedWall()
    {
        var (host, nav) = Level();
        nav.BakeFromStaticColliders(new NavBakeInput { CellSize = 0.5f, AgentRadius = 0.4f });
        var go = host.World.CreateObject("agent");
        go.Transform.Position = new Vector3(6, 0, 4);
        var agent = go.AddComponent<NavAgent>(a => a.Speed = 6f);
        // The straight line crosses the wall, so the route has to go round its end at Z = 16,
        // roughly 26 m in all. At 6 m/s that fits well within the 900 frames.
        agent.SetDestination(new Vector3(14, 0, 4));
        Assert.True(host.StepUntil(() => !agent.PathPending && agent.RemainingDistance < 0.05f, 900));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(14, 0, 4)) < 0.1f);
    }
}
