namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>Slots of the profile draw table a draw can reach.</summary>
    public const int ProfileSlots = 100;

    /// <summary>
    /// Fills <see cref="problistInt"/> with each profile's index, once per whole percent of its
    /// weight (halves to even), then shuffles it with the world's random source. Negative or
    /// non-finite weights count as 0; a zero total leaves the table empty.
    /// </summary>
    public void BuildProbabilityTable()
    {
        problistInt.Clear();
        float total = 0f;
        foreach (var p in probability)
            if (p is not null) total += Weight(p);
        if (!(total > 0f) || !float.IsFinite(total)) return;
        foreach (var p in probability)
        {
            if (p is null) continue;
            int percent = (int)MathF.Round(Weight(p) / total * 100f, MidpointRounding.ToEven);
            for (int k = 0; k < percent; k++) problistInt.Add(p.index);
        }
        var random = World.Random;
        int n = problistInt.Count;
        for (int k = 0; k < n; k++)
        {
            int j = random.Range(k, n);
            (problistInt[k], problistInt[j]) = (problistInt[j], problistInt[k]);
        }
    }

    private static float Weight(Probability p) => float.IsFinite(p.maxProbability) && p.maxProbability > 0f ? p.maxProbability : 0f;

    /// <summary>
    /// Draws a behaviour profile and copies its timings into the enemy. The draw stays within the
    /// table (at most its first 100 slots); an empty table or an index outside the profiles changes nothing.
    /// </summary>
    public void SetpriorityProbability()
    {
        int slots = Math.Min(problistInt.Count, ProfileSlots);
        if (slots == 0) return;
        int a = World.Random.Range(0, slots);
        int index = problistInt[a];
        if ((uint)index >= (uint)probability.Length || probability[index] is not { } p) return;
        attackDelayTime = p.attackDelayTime;
        StrafeBackwardAfterAttackStart = p.StrafeBackwardAfterAttackStart;
        StrafeBackwardAAfterAttackEnd = p.StrafeBackwardAAfterAttackEnd;
        idleMovementStart = p.idleMovementStart;
        idleMovementEnd = p.idleMovementEnd;
        strifeDelayRightLeft = p.strifeDelayRightLeft;
    }

    /// <summary>An attack animation started: the attack is under way and a new profile is drawn.</summary>
    public void AttackStartCall()
    {
        AttackComplete = true;
        _attackFiredAt = double.NaN;
        SetpriorityProbability();
    }

    /// <summary>An attack animation ended: the back-off begins.</summary>
    public void AttackCompleteCall()
    {
        AttackComplete = false;
        BackAfterAttack();
    }
}
