/*
 * Checks how World.Pools recycles copies of a template object. Spawn hands out a waiting copy or
 * makes a new one, and Despawn deactivates it and puts it back. The tests tell reuse from creation
 * by object identity and by the pool's Created and FreeCount numbers. Time only passes through
 * _host, so delayed despawns are driven by stepping it.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Core;

public class ObjectPoolTests
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    /// <summary>
    /// Deactivating before the Recorder is added keeps the template from waking, so its journal
    /// stays empty and a copy's journal holds only that copy's own callbacks.
    /// </summary>
    private GameObject Template()
    {
        var t = World.CreateObject("bullet");
        t.SetActive(false);
        t.AddComponent<Recorder>();
        return t;
    }

    [Fact]
    public void A_despawned_copy_is_reused_at_the_new_pose_and_enabled_again()
    {
        var template = Template();
        var first = World.Pools.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        Assert.True(first.ActiveSelf);
        World.Pools.Despawn(first);
        // If this second call queued the copy again, two later spawns could receive the same
        // object.
        World.Pools.Despawn(first); // twice is once
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, World.Pools.For(template).FreeCount);

        var again = World.Pools.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // The only free copy has just been taken, so this spawn has to create the second one.
        var other = World.Pools.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.Equal(2, World.Pools.For(template).Created);
        // A single Awake followed by a disable and an enable shows that the copy was switched off
        // and on, not rebuilt.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable" }, again.GetComponent<Recorder>()!.Journal);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void Prewarmed_copies_wait_inactive_and_spawning_them_makes_no_new_copy()
    {
        var template = Template();
        var pool = World.Pools.For(template);
        pool.Prewarm(3);
        // Prewarm takes a target and not an amount to add: with three copies waiting, asking for
        // two creates nothing.
        pool.Prewarm(2); // already enough
        Assert.Equal(3, pool.Created);
        Assert.Equal(3, pool.FreeCount);
        var spawned = new[] { pool.Spawn(Vector3.Zero, Quaternion.Identity), pool.Spawn(Vector3.Zero, Quaternion.Identity), pool.Spawn(Vector3.Zero, Quaternion.Identity) };
        Assert.Equal(3, pool.Created);
        Assert.All(spawned, go => Assert.True(go.ActiveSelf));
        Assert.Equal(3, spawned.Distinct().Count());
    }

    [Fact]
    public void A_delayed_despawn_ends_only_the_life_it_was_asked_in()
    {
        var template = Template();
        var fx = World.Pools.Spawn(template, Vector3.Zero, Quaternion.Identity);
        World.Pools.Despawn(fx, 1f);
        _host.StepSeconds(0.5);
        Assert.True(fx.ActiveSelf);
        _host.StepSeconds(0.6);
        Assert.False(fx.ActiveSelf);

        // ended early and handed out again: the old delay must not end the new life
        var again = World.Pools.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The delay is asked for in one life and the immediate despawn ends that life. third is
        // the same object in a new life, so when the old delay runs out within the 1.5 seconds
        // below, it must leave third active.
        World.Pools.Despawn(again, 1f);
        World.Pools.Despawn(again);
        var third = World.Pools.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(fx, third);
        _host.StepSeconds(1.5);
        Assert.True(third.ActiveSelf);

        var loose = World.CreateObject("loose");
        World.Pools.Despawn(loose, 1f); // from no pool: destroyed after the delay
        _host.StepSeconds(1.1);
        Assert.True(loose.IsDestroyed);
    }

    [Fact]
    public void Despawning_an_object_from_no_pool_destroys_it_at_the_end_of_the_frame()
    {
        var loose = World.CreateObject("loose");
        World.Pools.Despawn(loose);
        Assert.False(loose.IsDestroyed);
        _host.Step();
        Assert.True(loose.IsDestroyed);
        World.Pools.Despawn(null);
    }

    [Fact]
    public void Copies_destroyed_while_waiting_are_skipped_and_pools_of_dead_templates_are_dropped()
    {
        var template = Template();
        var copy = World.Pools.Spawn(template, Vector3.Zero, Quaternion.Identity);
        World.Pools.Despawn(copy);
        // The copy is destroyed while it waits in the pool, so the next Spawn has to pass over it
        // and create a live one.
        World.DestroyImmediate(copy); // e.g. its scene unloaded
        var fresh = World.Pools.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, fresh);
        Assert.False(fresh.IsDestroyed);

        World.DestroyImmediate(template);
        Assert.Throws<ArgumentException>(() => World.Pools.Spawn(template, Vector3.Zero, Quaternion.Identity));
        World.Pools.For(Template()); // making a pool drops the dead template's
        // Only the new template's pool remains; the destroyed template's pool went when the new
        // one was made.
        Assert.Equal(1, World.Pools.Count);
    }
}
