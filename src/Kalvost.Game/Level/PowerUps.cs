using System.Globalization;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Core;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Level;

/// <summary>
/// The timed power-ups of a story level, shared by both kinds of level controller: stored charges,
/// activation and refusal, the once-a-second countdown on game time, refills through request flags,
/// and the effect on the player's character for exactly as long as a run lasts (unlimited
/// ammunition, no health loss). The ammunition power-up is offered only while the player carries a firearm.
/// </summary>
public sealed class PowerUps
{
    public const float RunSeconds = 60f;
    public const string BulletsInUseMessage = "YOU ARE ALREADY USING INFINITE BULLETS";
    public const string HealthInUseMessage = "YOU ARE ALREADY USING INFINITE HEALTH";

    private readonly Behaviour _host;
    private readonly Action<string> _showMessage;
    private HealthController? _health;
    private ShooterManager? _shooter;
    private WeaponInventory? _weapons;
    private bool _offeringAmmo = true;

    /// <param name="host">The level controller: the countdowns are its scheduled methods.</param>
    /// <param name="bulletTickMethod">The host's once-a-second method of the ammunition run.</param>
    /// <param name="healthTickMethod">The host's once-a-second method of the health run.</param>
    /// <param name="showMessage">Shows a refusal on the level's message line.</param>
    public PowerUps(Behaviour host, string bulletTickMethod, string healthTickMethod, Action<string> showMessage)
    {
        _host = host;
        _showMessage = showMessage;
        Bullets = new TimedPowerUp(PrefKeys.InfiniteBullets, PrefKeys.BulletAd, PrefKeys.Bulletfinished, BulletsInUseMessage, bulletTickMethod);
        Health = new TimedPowerUp(PrefKeys.InfiniteHealth, PrefKeys.HealthAd, PrefKeys.Healthfinished, HealthInUseMessage, healthTickMethod);
    }

    public TimedPowerUp Bullets { get; }

    public TimedPowerUp Health { get; }

    /// <summary>Shown when no refill video could be shown.</summary>
    public GameObject? noAdsPanel;

    /// <summary>The HUD's ammunition button, shown only while the player carries a firearm.</summary>
    public GameObject? BulletCheatButton;

    /// <summary>The player carries a firearm: a gun in hand or among its weapons.</summary>
    public bool CarriesFirearm
        => (_shooter.IsAlive() && _shooter!.CurrentWeapon is not null)
        || (_weapons.IsAlive() && _weapons!.allWeapons.Count > 0);

    /// <summary>Takes the character parts the power-ups act on (health and firearms) from the player object.</summary>
    public void BindPlayer(GameObject? player)
    {
        if (player is null) return;
        _health = player.GetComponentInChildren<HealthController>();
        _shooter = player.GetComponentInChildren<ShooterManager>();
        _weapons = player.GetComponentInChildren<WeaponInventory>();
    }

    /// <summary>Level start: the stored charges (a negative or damaged count is no charge).</summary>
    public void LoadCounters(IPreferenceStore prefs)
    {
        Bullets.Counter = Charges(prefs, Bullets.ChargesKey);
        Health.Counter = Charges(prefs, Health.ChargesKey);
    }

    /// <summary>The frame step: earned refills, the no-video panel, what can be used, and the effects.</summary>
    public void FrameStep(IPreferenceStore prefs)
    {
        if (prefs.GetInt(Health.FinishedKey) == 1)
        {
            Grant(prefs, Health);
            prefs.SetInt(Health.FinishedKey, 0);
        }
        if (prefs.GetInt(Bullets.FinishedKey) == 1)
        {
            Grant(prefs, Bullets);
            prefs.SetInt(Bullets.FinishedKey, 0);
        }
        if (prefs.GetInt(PrefKeys.AdFailed) == 1)
        {
            noAdsPanel?.SetActive(true);
            prefs.SetInt(PrefKeys.AdFailed, 0);
        }
        Bullets.CanUse = Bullets.Counter > 0;
        Health.CanUse = Health.Counter > 0;
        bool offer = CarriesFirearm;
        if (offer != _offeringAmmo)
        {
            _offeringAmmo = offer;
            BulletCheatButton?.SetActive(offer);
        }
        ApplyEffects();
    }

    /// <summary>A power-up button: start a run, refuse a second one, or offer a refill when no charge is left.</summary>
    public void Press(IPreferenceStore prefs, TimedPowerUp p)
    {
        if (p == Bullets && !CarriesFirearm) return; // nothing to shoot with: the button is not offered
        if (!p.CanUse)
        {
            p.OfferPanel?.SetActive(true);
            return;
        }
        if (p.Running)
        {
            _showMessage(p.InUseMessage);
            return;
        }
        _host.InvokeRepeating(p.TickMethod, 0.1f, 1f);
        p.Running = true;
        p.Counter = AddCharges(prefs, p, -1);
        p.Activated?.SetActive(true);
        ApplyEffects();
    }

    /// <summary>One second of a run: the read-out, and at the end the run's reset.</summary>
    public void Tick(TimedPowerUp p)
    {
        p.Time -= 1f;
        ShowTime(p, p.Time);
        if (p.Time < 1f)
        {
            _host.CancelInvoke(p.TickMethod);
            p.Time = RunSeconds;
            if (p.TimeText is not null) p.TimeText.Content = "";
            p.Running = false;
            p.Icon?.SetActive(false);
            ApplyEffects();
        }
    }

    public static void ShowTime(TimedPowerUp p, float seconds)
    {
        p.Icon?.SetActive(true);
        if (p.TimeText is not null) p.TimeText.Content = CountdownText(seconds);
    }

    /// <summary>A refill video was watched: one more charge.</summary>
    public void Grant(IPreferenceStore prefs, TimedPowerUp p)
    {
        p.RefillPanel?.SetActive(false);
        p.Counter = AddCharges(prefs, p, +1);
    }

    public static void RequestRefill(IPreferenceStore prefs, TimedPowerUp p) => RequestFlag.Raise(prefs, p.RequestKey);

    /// <summary>The character switches follow the run flags; set on the change, so no hit slips through a frame late.</summary>
    private void ApplyEffects()
    {
        if (_health.IsAlive() && _health!.IsImmortal != Health.Running) _health.IsImmortal = Health.Running;
        if (_shooter.IsAlive() && _shooter!.IsInfiniteAmmo != Bullets.Running)
        {
            _shooter.IsInfiniteAmmo = Bullets.Running;
            _shooter.UpdateTotalAmmo();
        }
    }

    private static int Charges(IPreferenceStore prefs, string key) => Math.Max(0, prefs.GetInt(key));

    private static int AddCharges(IPreferenceStore prefs, TimedPowerUp p, int delta)
    {
        long next = Math.Clamp((long)Charges(prefs, p.ChargesKey) + delta, 0, int.MaxValue);
        prefs.SetInt(p.ChargesKey, (int)next);
        int n = Charges(prefs, p.ChargesKey);
        if (p.CounterText is not null) p.CounterText.Content = ChargeText(n);
        return n;
    }

    // the read-outs change once a second at most; cached texts keep the countdown allocation-free
    private static readonly string[] Countdowns = BuildCountdowns();
    private static readonly string[] ChargeTexts = BuildChargeTexts();

    public static string CountdownText(float seconds)
    {
        if (seconds >= 0f && seconds < Countdowns.Length && seconds == MathF.Floor(seconds)) return Countdowns[(int)seconds];
        return "time " + gamecontroller.FormatClock(seconds);
    }

    private static string ChargeText(int n) => n >= 0 && n < ChargeTexts.Length ? ChargeTexts[n] : n.ToString("00", CultureInfo.InvariantCulture);

    private static string[] BuildCountdowns()
    {
        var a = new string[121];
        for (int i = 0; i < a.Length; i++) a[i] = "time " + gamecontroller.FormatClock(i);
        return a;
    }

    private static string[] BuildChargeTexts()
    {
        var a = new string[100];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return a;
    }
}
