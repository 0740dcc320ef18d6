using System.Globalization;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>
/// The player's upgrade level, saved under "PlayerLevel": each level shows and hides armour
/// pieces, plays an effect and stores its damage bonus under "DamageUpgrade". The level only grows
/// and stops at the last record of <see cref="upgrades"/>.
/// </summary>
public class PlayerStates : Behaviour
{
    /// <summary>Seconds the upgrade effect stays.</summary>
    public const float EffectSeconds = 2f;

    public int PlayerLevel;
    public GameObject? ParticlesPrefab;
    public Transform? PrefabInstPoint;
    public UpgradeSystem[] upgrades = Array.Empty<UpgradeSystem>();

    /// <summary>One upgrade level.</summary>
    public sealed class UpgradeSystem
    {
        public GameObject[] armourToON = Array.Empty<GameObject>();
        public GameObject[] armourToOFF = Array.Empty<GameObject>();
        public int Health;
        public float DamageUpgrade;

        public void ArmourOn()
        {
            foreach (var o in armourToON) o?.SetActive(true);
        }

        public void ArmourOFF()
        {
            foreach (var o in armourToOFF) o?.SetActive(false);
        }
    }

    protected override void Start() => PlayerUpgrade();

    /// <summary>True while a record above the current level exists.</summary>
    public bool CanUpgrade => StoredLevel() + 1 < upgrades.Length;

    /// <summary>Raises the level by one and applies it; refused at the last record.</summary>
    public virtual void upgrade()
    {
        int level = StoredLevel();
        if (level + 1 >= upgrades.Length)
        {
            World.Log.Write("PlayerStates.upgrade: already at the highest level.");
            return;
        }
        World.Prefs.SetInt(PrefKeys.PlayerLevel, level + 1);
        PlayerLevel = level + 1;
        PlayerUpgrade();
    }

    /// <summary>Applies the stored level: armour, effect and the damage bonus.</summary>
    public void PlayerUpgrade()
    {
        PlayerLevel = StoredLevel();
        World.Log.Write(PlayerLevel.ToString(CultureInfo.InvariantCulture) + " This is his level");
        if (upgrades.Length == 0) return;
        var record = upgrades[PlayerLevel];
        if (record is null) return;
        record.ArmourOn();
        record.ArmourOFF();
        if (ParticlesPrefab is not null)
        {
            var at = PrefabInstPoint ?? Transform;
            var effect = World.Instantiate(ParticlesPrefab, at.Position, at.Rotation);
            if (!effect.ActiveSelf) effect.SetActive(true);
            World.Destroy(effect, EffectSeconds);
        }
        World.Prefs.SetFloat(PrefKeys.DamageUpgrade, record.DamageUpgrade);
    }

    /// <summary>Hides the upgrade effect.</summary>
    public void ParticlesOff() => ParticlesPrefab?.SetActive(false);

    /// <summary>The saved level, kept inside the table (a stored value beyond it reads as the last record).</summary>
    private int StoredLevel()
    {
        int level = World.Prefs.GetInt(PrefKeys.PlayerLevel);
        if (upgrades.Length == 0) return Math.Max(0, level);
        return Math.Clamp(level, 0, upgrades.Length - 1);
    }
}
