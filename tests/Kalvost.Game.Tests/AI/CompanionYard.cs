/*
 * Sets up a small headless world for companion tests on top of an EnemyArena. The constructor puts
 * the player at the origin, lays the follow points in a circle and hands them to one FollowPoints
 * component. AddCompanion wires new companions to that player and that component, while
 * AddZombieMark adds targets to the same world. Nothing moves until Step or StepSeconds drives the
 * arena's host.
 */
using System.Numerics;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Game.AI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Tests.AI;

/// <summary>The enemy arena with a player, a ring of follow positions around it, companions and bare zombie marks.</summary>
internal sealed class CompanionYard
{
    public readonly EnemyArena Arena;
    public readonly GameObject Player;
    public readonly FollowPoints Points;

    public CompanionYard(int seed = 7, int pointCount = 4, float ring = 2f)
    {
        Arena = new EnemyArena(seed);
        Player = Arena.AddPlayer(Vector3.Zero);
        var set = Arena.World.CreateObject("Follow points");
        var pts = new Transform[pointCount];
        for (int i = 0; i < pointCount; i++)
        {
            // Spreads the points evenly by angle: with 4 points and a ring of 2 they land, up to
            // rounding, at (2,0,0), (0,0,2), (-2,0,0) and (0,0,-2).
            float a = MathF.Tau * i / pointCount;
            var p = Arena.World.CreateObject("Point " + i, set.Transform);
            p.Transform.Position = new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring);
            pts[i] = p.Transform;
        }
        Points = set.AddComponent<FollowPoints>(f => f.points = pts);
    }

    public Kalvost.Engine.World World => Arena.World;

    public T AddCompanion<T>(Vector3 position, Action<T>? configure = null) where T : Companion, new()
    {
        var go = World.CreateObject(typeof(T).Name);
        go.Transform.Position = position;
        go.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.Speed = 3f; });
        return go.AddComponent<T>(c =>
        {
            c.player = Player.Transform;
            c.followPoints = Points;
            // Runs after the player and follow points are assigned, so a test can replace either
            // of them, for example with null.
            configure?.Invoke(c);
        });
    }

    public IAmZombie AddZombieMark(Vector3 position, int health = 1000, int hitDamage = 1)
    {
        var go = World.CreateObject("Zombie");
        go.Transform.Position = position;
        return go.AddComponent<IAmZombie>(z =>
        {
            z.health = health;
            z.hitDamage = hitDamage;
        });
    }

    public void Step(int frames = 1, double dt = 1.0 / 60.0) => Arena.Host.Step(frames, dt);

    public void StepSeconds(double seconds, double dt = 1.0 / 60.0) => Arena.Host.StepSeconds(seconds, dt);
}
