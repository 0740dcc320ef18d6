/*
 * Checks the enemy definitions through the list of problems each one reports about itself. One
 * theory runs over the names in EnemyDefinition.All and expects an empty list, while another
 * breaks a single property of the Fighter and expects a message about it. The breaking is done
 * with record copies, so the shared definitions stay as they were for the other tests.
 */
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;

namespace Kalvost.Game.Tests.Content;

public class EnemyDefinitionTests
{
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var d in EnemyDefinition.All) data.Add(d.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a duplicate also stops the theory
    /// here.
    /// </summary>
    private static EnemyDefinition Kind(string name) => EnemyDefinition.All.Single(d => d.Name == name);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_complete_and_its_controller_names_known_poses(string name)
    {
        var d = Kind(name);
        Assert.Empty(d.Problems());
        // Poses are plain strings, so a misspelt one still compiles; this walk through every layer
        // and state is what catches it.
        foreach (var layer in d.Controller().Layers)
            foreach (var state in layer.States)
                Assert.True(PoseNames.IsKnown(state.Pose), $"{name} {layer.Name}/{state.Name}: unknown pose '{state.Pose}'");
    }

    [Fact]
    public void Kinds_have_their_own_names_and_builds_point_at_them()
    {
        Assert.Equal(EnemyDefinition.All.Count, EnemyDefinition.All.Select(d => d.Name).Distinct().Count());
        Assert.Same(EnemyDefinition.Troll, EnemyBuild.Troll.Definition);
        Assert.Equal(EnemyAI.EnemyType.Shooter, EnemyBuild.Gunman.Kind);
        Assert.Equal(EnemyAI.EnemyType.shooterNormal, (EnemyBuild.Fighter with { Kind = EnemyAI.EnemyType.shooterNormal }).Kind);
    }

    /// <summary>
    /// Each row pairs a fragment the message must contain, matched by case, with the one change
    /// that should provoke it.
    /// </summary>
    public static TheoryData<string, Func<EnemyDefinition, EnemyDefinition>> Broken => new()
    {
        { "reaches", d => d with { HitBoxForward = 0.5f } },
        { "capsule", d => d with { Radius = 1f } },
        { "gun", d => d with { Gun = new EnemyGun { FireRate = 0.5f, MaxFire = 3 } } },
        { "distances", d => d with { Stats = d.Stats with { WalkDistance = 1f } } },
        { "walks faster", d => d with { Stats = d.Stats with { WalkSpeed = 9f } } },
        { "Health", d => d with { Stats = d.Stats with { Health = float.NaN } } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_definition_is_named_with_what_is_wrong(string expected, Func<EnemyDefinition, EnemyDefinition> breakIt)
    {
        // None of the changes touches the name, so the message must still open with "Fighter:".
        // Further problems in the list do no harm.
        var problems = breakIt(EnemyDefinition.Fighter).Problems();
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal) && p.StartsWith("Fighter:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shooter_without_a_gun_is_refused()
        => Assert.Contains((EnemyDefinition.Gunman with { Gun = null }).Problems(), p => p.Contains("gun", StringComparison.Ordinal));
}
