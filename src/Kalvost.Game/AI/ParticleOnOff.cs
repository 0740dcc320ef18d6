using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.AI;

/// <summary>
/// The player's elemental powers: fire and poison run for their upgrade time and recharge in 2 s,
/// the dragon charges for 60 s. Enemies read the saved damage per burn and poison tick, which this
/// component writes (10) when absent. The dragon plays its cinematic, found on the object tagged "Dragon".
/// </summary>
public class ParticleOnOff : Behaviour
{
    public const float DragonCharge = 60f;

    /// <summary>Seconds of fire or poison a saved capacity that cannot fill a meter falls back to.</summary>
    public const int DefaultUpgrade = 5;

    public float FireupgradeTimer = 5f;
    public float fireOnTimer = 5f;
    public bool fireOn;
    public float incValue = 1f;
    public GameObject[] FireParticles = Array.Empty<GameObject>();
    public float PoisonupgradeTimer = 5f;
    public float PoisonOnTimer = 5f;
    public bool PoisonOn;
    public float PoisonincValue = 1f;
    public GameObject[] PoisonParticles = Array.Empty<GameObject>();
    public float dragonOnTimer = DragonCharge;
    public bool DragonOn;
    public GameObject? DragonParticle;
    public GameObject? CamObject;
    public Image? FireMeter;
    public Image? PoisonMeter;
    public Image? DragonMeter;
    public Animator? anim;
    public Cutscene? cutscene;

    protected override void Awake()
    {
        var prefs = World.Prefs;
        if (!prefs.HasKey(PrefKeys.FireUpgrade)) prefs.SetInt(PrefKeys.FireUpgrade, 5);
        if (!prefs.HasKey(PrefKeys.PoisonUpgrade)) prefs.SetInt(PrefKeys.PoisonUpgrade, 5);
        if (!prefs.HasKey(PrefKeys.FireDamage)) prefs.SetFloat(PrefKeys.FireDamage, 10f);
        if (!prefs.HasKey(PrefKeys.PoisonDamage)) prefs.SetFloat(PrefKeys.PoisonDamage, 10f);
        FireupgradeTimer = Capacity(PrefKeys.FireUpgrade);
        PoisonupgradeTimer = Capacity(PrefKeys.PoisonUpgrade);
        fireOnTimer = FireupgradeTimer;
        PoisonOnTimer = PoisonupgradeTimer;
        anim ??= GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (World.FindObjectOfType<ImagesPlaceHolder>(includeInactive: true) is { } holder)
        {
            FireMeter ??= holder.FireMeterImage;
            PoisonMeter ??= holder.PoisonMeterImage;
            DragonMeter ??= holder.DragonMeterImage;
        }
        cutscene ??= World.FindWithTag(GameTags.Dragon)?.GetComponentInChildren<Cutscene>(includeInactive: true);
    }

    // a saved capacity of 0 or less would divide the meter by zero: read it as the default
    private float Capacity(string key)
    {
        int saved = World.Prefs.GetInt(key);
        if (saved > 0) return saved;
        World.Log.Write($"ParticleOnOff: saved \"{key}\" = {saved} cannot fill a meter; using {DefaultUpgrade}.");
        return DefaultUpgrade;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (fireOn)
        {
            fireOnTimer -= dt;
            if (fireOnTimer <= 0f)
            {
                fireOn = false;
                SetAll(FireParticles, false);
            }
        }
        else
        {
            incValue = FireupgradeTimer * 0.5f;
            fireOnTimer = MathF.Min(fireOnTimer + dt * incValue, FireupgradeTimer);
        }
        if (FireMeter is not null) FireMeter.FillAmount = Ratio(fireOnTimer, FireupgradeTimer);

        if (PoisonOn)
        {
            PoisonOnTimer -= dt;
            if (PoisonOnTimer <= 0f)
            {
                PoisonOn = false;
                SetAll(PoisonParticles, false);
            }
        }
        else
        {
            PoisonincValue = PoisonupgradeTimer * 0.5f;
            PoisonOnTimer = MathF.Min(PoisonOnTimer + dt * PoisonincValue, PoisonupgradeTimer);
        }
        if (PoisonMeter is not null) PoisonMeter.FillAmount = Ratio(PoisonOnTimer, PoisonupgradeTimer);

        if (DragonOn)
        {
            dragonOnTimer = 0f;
            DragonOn = false;
        }
        else
        {
            dragonOnTimer = MathF.Min(dragonOnTimer + dt, DragonCharge);
        }
        if (DragonMeter is not null) DragonMeter.FillAmount = dragonOnTimer / DragonCharge;
    }

    /// <summary>Starts the fire power when its meter is full.</summary>
    public virtual void FireOn()
    {
        if (fireOn || fireOnTimer < FireupgradeTimer) return;
        fireOn = true;
        SetAll(FireParticles, true);
    }

    /// <summary>Starts the poison power when its meter is full.</summary>
    public virtual void poisonOn()
    {
        if (PoisonOn || PoisonOnTimer < PoisonupgradeTimer) return;
        PoisonOn = true;
        SetAll(PoisonParticles, true);
    }

    /// <summary>Fires the dragon power when fully charged.</summary>
    public virtual void Dragon()
    {
        if (dragonOnTimer < DragonCharge) return;
        DragonOn = true;
        if (anim is not null && anim.HasParameter("DragonPower")) anim.SetTrigger("DragonPower");
        DragonParticle?.SetActive(true);
        CamObject?.SetActive(true);
        cutscene?.Play();
    }

    /// <summary>Animation event at the end of the dragon animation: breath and camera go.</summary>
    public void DragonEnd()
    {
        DragonParticle?.SetActive(false);
        CamObject?.SetActive(false);
    }

    private static float Ratio(float value, float capacity) => capacity > 0f ? value / capacity : 0f;

    private static void SetAll(GameObject[] objects, bool on)
    {
        foreach (var o in objects)
            if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }
}
