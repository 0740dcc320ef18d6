/*
 * Builds a headless engine world and fills it with simple shapes for the physics tests. The
 * constructor creates one host, and the helpers add objects to that host's world. Each shape
 * helper creates a named object, places it, adds the collider or mover and returns a component, so
 * the caller can go on configuring it. A caller places its shapes first, then either queries
 * Physics straight away or calls Steps to let the simulation act.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

/// <summary>A headless world with helpers that place primitive colliders.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
        // World reads through Host, so Host has to be assigned first; swapping the two lines would
        // dereference null.
        Physics = World.Physics();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics { get; }

    /// <summary>Runs whole fixed steps (frames of exactly one fixed delta).</summary>
    public void Steps(int n = 1) => Host.Step(n, World.Time.FixedDeltaTime);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        // A null rotation skips the assignment, so the object keeps the rotation it was created
        // with.
        if (rotation is { } r) go.Transform.Rotation = r;
        return go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        return go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, CapsuleAxis axis = CapsuleAxis.Y, int layer = 0, bool trigger = false)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        return go.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.Direction = axis; c.IsTrigger = trigger; });
    }

    /// <summary>A dynamic sphere body.</summary>
    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var s = Sphere(name, position, radius);
        // The body joins the sphere on the same object, which is solid and on layer 0 through
        // Sphere's defaults.
        return s.GameObject.AddComponent<Rigidbody>(rb => rb.Mass = mass);
    }

    /// <summary>A 100 m square floor whose top is at y = 0.</summary>
    public BoxCollider Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));

    public CharacterMover Mover(Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var go = World.CreateObject("Mover");
        go.Transform.Position = feet;
        return go.AddComponent<CharacterMover>(m =>
        {
            m.Radius = radius;
            m.Height = height;
        });
    }
}
