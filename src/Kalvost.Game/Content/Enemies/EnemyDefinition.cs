using Kalvost.Engine.Animation;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// Everything one kind of enemy is made of, read by <see cref="EnemyPrefabs.Build"/>: body, navigation,
/// sight, weapon reach and the brain's figures. Immutable; <see cref="Problems"/> names what is out of range.
/// </summary>
public sealed record EnemyDefinition
{
    /// <summary>The kind's name (prefab "Enemy " + name, placement tables).</summary>
    public required string Name { get; init; }

    /// <summary>The brain's type unless a build sets another.</summary>
    public required EnemyAI.EnemyType Type { get; init; }

    public required Func<AnimatorController> Controller { get; init; }
    public required CharacterBuild Look { get; init; }

    /// <summary>The item the rig draws in the right hand.</summary>
    public required string HandItem { get; init; }

    public float Height { get; init; } = 1.8f;
    public float Radius { get; init; } = 0.35f;

    /// <summary>Where a chasing agent stops, short of the player's body; a patrol stops at <see cref="PatrolStoppingDistance"/>.</summary>
    public float StoppingDistance { get; init; } = 1.2f;

    public float Acceleration { get; init; } = 10f;
    public float AngularSpeed { get; init; } = 360f;

    /// <summary>The partner cone: short and narrow, so a ring of enemies does not hold itself back forever.</summary>
    public float PartnerViewRadius { get; init; } = 2.5f;

    /// <summary>Forward reach of the weapon's sweep from the body's centre, and the sweep's radius.</summary>
    public float HitBoxForward { get; init; } = 1.15f;
    public float HitBoxRadius { get; init; } = 0.65f;

    public required EnemyStats Stats { get; init; }

    /// <summary>The gun of a shooting kind; null for melee kinds.</summary>
    public EnemyGun? Gun { get; init; }

    /// <summary>A patrol must stop below its 0.5 m arrival test, or it would never reach a waypoint.</summary>
    public const float PatrolStoppingDistance = 0.3f;

    /// <summary>The player's capsule radius, which a sweep only has to touch.</summary>
    public const float PlayerBodyRadius = 0.35f;

    public const float PatrolViewRadius = 12f;
    public const float PatrolViewAngle = 110f;
    public const float PartnerViewAngle = 50f;

    public static EnemyDefinition Fighter { get; } = new()
    {
        Name = "Fighter",
        Type = EnemyAI.EnemyType.Normal,
        Controller = EnemyControllers.Fighter,
        Look = CharacterPresets.Enemy,
        HandItem = HeldItemModels.Sword,
        Stats = new EnemyStats
        {
            Health = 100f, WalkSpeed = 1.4f, RunSpeed = 3.5f, StrafeSpeed = 1.2f,
            AttackDistance = 1.8f, WalkDistance = 4f, RunDistance = 8f, AttackDamage = 25f,
        },
    };

    public static EnemyDefinition Troll { get; } = new()
    {
        Name = "Troll",
        Type = EnemyAI.EnemyType.Troll,
        Controller = EnemyControllers.Troll,
        Look = CharacterPresets.Troll,
        HandItem = HeldItemModels.Club,
        Height = 3f,
        Radius = 0.6f,
        StoppingDistance = 1.8f,
        Acceleration = 6f,
        AngularSpeed = 180f,
        PartnerViewRadius = 3.5f,
        HitBoxForward = 1.6f,
        HitBoxRadius = 0.95f,
        Stats = new EnemyStats
        {
            Health = 400f, WalkSpeed = 0.9f, RunSpeed = 2.4f, StrafeSpeed = 0.8f,
            AttackDistance = 2.6f, WalkDistance = 5f, RunDistance = 9f, AttackDamage = 60f, AttackReactionId = 1,
            MaxHitForAngry = 4,
        },
    };

    public static EnemyDefinition Gunman { get; } = new()
    {
        Name = "Gunman",
        Type = EnemyAI.EnemyType.Shooter,
        Controller = EnemyControllers.Gunman,
        Look = CharacterPresets.Gunman,
        HandItem = HeldItemModels.Gun,
        Stats = new EnemyStats
        {
            Health = 80f, WalkSpeed = 1.2f, RunSpeed = 3.5f, StrafeSpeed = 1.2f,
            AttackDistance = 2f, WalkDistance = 4f, RunDistance = 9f, AttackDamage = 15f,
        },
        Gun = new EnemyGun { FireRate = 0.5f, MaxFire = 3 },
    };

    /// <summary>Every kind there is.</summary>
    public static IReadOnlyList<EnemyDefinition> All { get; } = new[] { Fighter, Troll, Gunman };

    /// <summary>What is wrong with this definition, one line each; empty when it can be built.</summary>
    public IReadOnlyList<string> Problems()
    {
        var p = new List<string>();
        void Positive(string what, float v)
        {
            if (!(v > 0f) || !float.IsFinite(v)) p.Add($"{Name}: {what} must be above 0 (is {v}).");
        }
        if (string.IsNullOrWhiteSpace(Name)) p.Add("An enemy kind has no name.");
        if (string.IsNullOrWhiteSpace(HandItem)) p.Add($"{Name}: no hand item.");
        Positive(nameof(Height), Height);
        Positive(nameof(Radius), Radius);
        if (Radius * 2f >= Height) p.Add($"{Name}: a {Radius} m radius does not fit a {Height} m capsule.");
        Positive(nameof(StoppingDistance), StoppingDistance);
        Positive(nameof(Acceleration), Acceleration);
        Positive(nameof(AngularSpeed), AngularSpeed);
        Positive(nameof(PartnerViewRadius), PartnerViewRadius);
        Positive(nameof(HitBoxRadius), HitBoxRadius);
        // a melee sweep must touch the body of a player standing just inside attack distance
        float reach = HitBoxForward + HitBoxRadius + PlayerBodyRadius;
        if (Gun is null && reach < Stats.AttackDistance)
            p.Add($"{Name}: the weapon reaches {reach} m, short of the {Stats.AttackDistance} m attack distance.");
        p.AddRange(Stats.Problems(Name));
        if (Gun is { } g)
        {
            Positive("Gun.FireRate", g.FireRate);
            if (g.MaxFire < 1) p.Add($"{Name}: a gun must fire at least once (MaxFire {g.MaxFire}).");
        }
        if ((Type == EnemyAI.EnemyType.Shooter) != (Gun is not null)) p.Add($"{Name}: a shooter needs a gun, and only a shooter has one.");
        return p;
    }
}
