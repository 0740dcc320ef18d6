using System.Numerics;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

/// <summary>The broad phase finds exactly the pairs a test of every pair finds, however bodies come, go and jump.</summary>
public class BroadPhaseTests
{
    [Fact]
    public void Tracked_overlaps_match_a_test_of_every_pair_while_bodies_jump_come_and_go()
    {
        var s = new PhysicsScene();
        var rng = new Random(5);
        Vector3 Anywhere() => new((float)rng.NextDouble() * 12f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 12f);
        var moving = new List<SphereCollider>();
        var fixedOnes = new List<SphereCollider>();
        for (int i = 0; i < 60; i++) fixedOnes.Add(s.Sphere("static" + i, Anywhere(), 0.3f + (float)rng.NextDouble() * 0.5f, trigger: true));
        SphereCollider Spawn(int i)
        {
            var c = s.Sphere("body" + i, Anywhere(), 0.2f + (float)rng.NextDouble() * 0.6f, trigger: true);
            c.GameObject.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
            return c;
        }
        for (int i = 0; i < 120; i++) moving.Add(Spawn(i));

        for (int round = 0; round < 12; round++)
        {
            s.Steps();
            Assert.Equal((round, Expected()), (round, s.Physics.ActivePairCount));
            // most creep a little (they stay in their cached surroundings), some jump far, a few go and come
            foreach (var c in moving)
                c.Transform.Position += rng.Next(4) == 0 ? Anywhere() - c.Transform.Position : new Vector3(0.05f, 0f, -0.04f);
            for (int k = 0; k < 5; k++)
            {
                int victim = rng.Next(moving.Count);
                s.World.DestroyImmediate(moving[victim].GameObject);
                moving.RemoveAt(victim);
            }
            for (int k = 0; k < 3 + round % 4; k++) moving.Add(Spawn(1000 + round * 10 + k));
            // a static moves now and then: bodies that did not move must still see where it went
            fixedOnes[rng.Next(fixedOnes.Count)].Transform.Position = Anywhere();
        }

        int Expected()
        {
            int pairs = 0;
            for (int i = 0; i < moving.Count; i++)
            {
                for (int j = i + 1; j < moving.Count; j++) if (Overlap(moving[i], moving[j])) pairs++;
                foreach (var f in fixedOnes) if (Overlap(moving[i], f)) pairs++;
            }
            return pairs;
        }

        static bool Overlap(SphereCollider a, SphereCollider b)
            => Vector3.Distance(a.Transform.Position, b.Transform.Position) <= a.Radius + b.Radius;
    }

    [Fact]
    public void A_static_placed_into_a_resting_body_pushes_it_out()
    {
        var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(0, 0.5f, 0));
        s.Steps(50);
        Assert.Equal(0f, ball.Position.X, 2);
        // a wall appears with its face 0.2 m inside the ball
        s.Box("Wall", new Vector3(-0.8f, 1f, 0), new Vector3(1f, 2f, 2f));
        s.Steps(20);
        Assert.True(ball.Position.X > 0.15f, $"ball at {ball.Position}");
    }

    [Fact]
    public void A_resting_body_falls_when_the_floor_under_it_goes()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        s.Box("Low", new Vector3(0, -3.5f, 0), new Vector3(10, 1, 10));
        var ball = s.Ball("Ball", new Vector3(0, 0.5f, 0));
        s.Steps(50);
        floor.Enabled = false;
        s.Steps(100);
        Assert.Equal(-2.5f, ball.Position.Y, 1);
    }
}
