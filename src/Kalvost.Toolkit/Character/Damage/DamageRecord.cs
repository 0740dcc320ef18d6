using System.Numerics;
using System.Text.Json.Serialization;
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Serialization;

namespace Kalvost.Toolkit.Character.Damage;

/// <summary>
/// One hit: how much, who dealt it, who took it, where, and how the receiver should react.
/// Hit sources keep a template and hand out filled copies (<see cref="Copy"/>). The JSON text form
/// carries the attacker and receiver by object name, since object references do not cross peers.
/// </summary>
public sealed class DamageRecord
{
    /// <summary>Amount of health taken. Receivers refuse non-finite values and treat negative ones as 0.</summary>
    public float DamageValue = 15f;

    /// <summary>Hit position in world space.</summary>
    public Vector3 HitPosition;

    /// <summary>Reaction animation id written to "ReactionID" when <see cref="HitReaction"/> is set.</summary>
    public int ReactionId;

    /// <summary>Recoil animation id written to "RecoilID" when <see cref="HitReaction"/> is clear.</summary>
    public int RecoilId;

    /// <summary>Ask the receiver to play a hit reaction (otherwise a recoil).</summary>
    public bool HitReaction = true;

    /// <summary>Ask the receiver to go limp.</summary>
    public bool ActiveRagdoll;

    /// <summary>Blocking does not reduce this hit.</summary>
    public bool IgnoreDefense;

    /// <summary>Stamina taken from a receiver that blocks this hit.</summary>
    public float StaminaBlockCost;

    /// <summary>Seconds a blocking receiver's stamina does not recover after this hit.</summary>
    public float StaminaRecoveryDelay;

    /// <summary>Object name of the attacker (kept in step with <see cref="Attacker"/>, carried in JSON).</summary>
    public string AttackerName = string.Empty;

    /// <summary>Object name of the receiver (kept in step with <see cref="Receiver"/>, carried in JSON).</summary>
    public string ReceiverName = string.Empty;

    private Transform? _attacker;
    private Transform? _receiver;

    public DamageRecord() { }

    public DamageRecord(float damageValue) => DamageValue = damageValue;

    [JsonIgnore]
    public Transform? Attacker
    {
        get => _attacker;
        set
        {
            _attacker = value;
            AttackerName = value.IsAlive() ? value.Name : string.Empty;
        }
    }

    [JsonIgnore]
    public Transform? Receiver
    {
        get => _receiver;
        set
        {
            _receiver = value;
            ReceiverName = value.IsAlive() ? value.Name : string.Empty;
        }
    }

    /// <summary>A field-by-field copy that shares nothing with this record.</summary>
    public DamageRecord Copy()
    {
        var c = (DamageRecord)MemberwiseClone();
        return c;
    }

    /// <summary>Copies every field of <paramref name="source"/> into this record (no allocation).</summary>
    public void CopyFrom(DamageRecord source)
    {
        ArgumentNullException.ThrowIfNull(source);
        DamageValue = source.DamageValue;
        HitPosition = source.HitPosition;
        ReactionId = source.ReactionId;
        RecoilId = source.RecoilId;
        HitReaction = source.HitReaction;
        ActiveRagdoll = source.ActiveRagdoll;
        IgnoreDefense = source.IgnoreDefense;
        StaminaBlockCost = source.StaminaBlockCost;
        StaminaRecoveryDelay = source.StaminaRecoveryDelay;
        _attacker = source._attacker;
        _receiver = source._receiver;
        AttackerName = source.AttackerName;
        ReceiverName = source.ReceiverName;
    }

    /// <summary>The damage value usable for health: NaN and infinities are null (refused), negatives 0.</summary>
    [JsonIgnore]
    public float? UsableDamage => float.IsFinite(DamageValue) ? MathF.Max(0f, DamageValue) : null;

    public string ToJson() => EngineJson.ToJson(this);

    /// <summary>
    /// Reads the JSON text form; with a world, attacker and receiver are looked up by name among its
    /// active objects (left empty when absent). Malformed text throws <see cref="EngineJsonException"/>.
    /// </summary>
    public static DamageRecord FromJson(string json, World? world = null)
    {
        var record = EngineJson.FromJson<DamageRecord>(json);
        record.AttackerName ??= string.Empty;
        record.ReceiverName ??= string.Empty;
        if (world is not null)
        {
            string a = record.AttackerName, r = record.ReceiverName;
            record._attacker = a.Length > 0 ? world.Find(a)?.Transform : null;
            record._receiver = r.Length > 0 ? world.Find(r)?.Transform : null;
        }
        return record;
    }

    /// <summary>Like <see cref="FromJson"/> but reports malformed text instead of throwing.</summary>
    public static bool TryFromJson(string json, World? world, out DamageRecord? record, out string? error)
    {
        try
        {
            record = FromJson(json, world);
            error = null;
            return true;
        }
        catch (EngineJsonException e)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }

    public override string ToString() => $"Damage {DamageValue} from '{AttackerName}' to '{ReceiverName}'";
}
