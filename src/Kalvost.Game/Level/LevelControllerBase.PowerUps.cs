using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Level;

/// <summary>The controllers' face of the shared <see cref="Level.PowerUps"/>: their fields and button targets.</summary>
public abstract partial class LevelControllerBase
{
    private PowerUps? _powerUps;

    /// <summary>The level's power-ups (created with the controller).</summary>
    public PowerUps PowerUps => _powerUps ??= new PowerUps(this, nameof(cheattime), nameof(healthcheattime), ShowRefusal);

    protected TimedPowerUp B => PowerUps.Bullets;

    protected TimedPowerUp H => PowerUps.Health;

    public Text? Cheattext { get => B.TimeText; set => B.TimeText = value; }
    public Text? HealthCheattext { get => H.TimeText; set => H.TimeText = value; }
    public Text? BulletCheatCounterText { get => B.CounterText; set => B.CounterText = value; }
    public Text? HealthCheatCounterText { get => H.CounterText; set => H.CounterText = value; }
    public GameObject? AdPanel { get => B.OfferPanel; set => B.OfferPanel = value; }
    public GameObject? AdPanelhealth { get => H.OfferPanel; set => H.OfferPanel = value; }
    public GameObject? BulletCheatActvated { get => B.Activated; set => B.Activated = value; }
    public GameObject? HealthCheatActvated { get => H.Activated; set => H.Activated = value; }
    public GameObject? IconCheatHealth { get => H.Icon; set => H.Icon = value; }
    public GameObject? IconCheatBullet { get => B.Icon; set => B.Icon = value; }
    public GameObject? bulletAdsPanel { get => B.RefillPanel; set => B.RefillPanel = value; }
    public GameObject? healthAdsPanel { get => H.RefillPanel; set => H.RefillPanel = value; }
    public GameObject? noAdsPanel { get => PowerUps.noAdsPanel; set => PowerUps.noAdsPanel = value; }
    public GameObject? BulletCheatButton { get => PowerUps.BulletCheatButton; set => PowerUps.BulletCheatButton = value; }

    private void ShowRefusal(string message)
    {
        Show(errorLinee);
        StartCoroutine(ErrorText(message));
    }

    public void BulletCheat() => PowerUps.Press(World.Prefs, B);

    public void HealthCheat() => PowerUps.Press(World.Prefs, H);

    public void cheattime() => PowerUps.Tick(B);

    public void healthcheattime() => PowerUps.Tick(H);

    public void CheatTimeUpdate(float CheatSec) => PowerUps.ShowTime(B, CheatSec);

    public void HealthCheatTimeUpdate(float CheatSec) => PowerUps.ShowTime(H, CheatSec);

    public void BulletCountRewardAd() => PowerUps.RequestRefill(World.Prefs, B);

    public void healthCountRewardAd() => PowerUps.RequestRefill(World.Prefs, H);

    public void BulletCountPlus() => PowerUps.Grant(World.Prefs, B);

    public void HealthCountPlus() => PowerUps.Grant(World.Prefs, H);
}
