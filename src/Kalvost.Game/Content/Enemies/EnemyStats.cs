/*
 * Holds one enemy kind's combat figures and checks them: Problems reads the finished record and
 * yields a message for each broken rule, so an empty sequence means the figures agree with each
 * other. EnemyPrefabs copies the values onto the brain as it builds an enemy.
 */
namespace Kalvost.Game.Content.Enemies;

/// <summary>The brain's figures of one enemy kind: health, speeds, the distances between its moves and its blow.</summary>
public sealed record EnemyStats
{
    public required float Health { get; init; }
    public required float WalkSpeed { get; init; }
    public required float RunSpeed { get; init; }
    public required float StrafeSpeed { get; init; }
    public required float AttackDistance { get; init; }
    public required float WalkDistance { get; init; }
    public required float RunDistance { get; init; }
    public required float AttackDamage { get; init; }
    public int AttackReactionId { get; init; }

    /// <summary>Hits taken before it turns on the attacker.</summary>
    public int MaxHitForAngry { get; init; } = 2;

    internal IEnumerable<string> Problems(string kind)
    {
        // NaN fails v > 0 and so is reported by the negated test; IsFinite catches positive
        // infinity, which would pass it.
        foreach (var (what, v) in new[] { (nameof(Health), Health), (nameof(WalkSpeed), WalkSpeed), (nameof(RunSpeed), RunSpeed),
                     (nameof(StrafeSpeed), StrafeSpeed), (nameof(AttackDistance), AttackDistance), (nameof(AttackDamage), AttackDamage) })
            if (!(v > 0f) || !float.IsFinite(v)) yield return $"{kind}: {what} must be above 0 (is {v}).";
        if (WalkSpeed > RunSpeed) yield return $"{kind}: walks faster ({WalkSpeed}) than it runs ({RunSpeed}).";
        // Equal distances fail too: 2, 2, 6 is reported because attack is not below walk.
        if (!(AttackDistance < WalkDistance && WalkDistance < RunDistance))
            yield return $"{kind}: distances must grow from attack ({AttackDistance}) to walk ({WalkDistance}) to run ({RunDistance}).";
        if (MaxHitForAngry < 1) yield return $"{kind}: MaxHitForAngry must be at least 1.";
    }
}
