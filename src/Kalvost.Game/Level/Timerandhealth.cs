using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Level;

/// <summary>
/// The HUD read-out of play time (minutes:seconds), the player's health and the kill count. The
/// kill count is class-wide: enemy counters raise <see cref="num"/> and it survives scene loads.
/// Texts are rebuilt only when what they show changes.
/// </summary>
public class Timerandhealth : Behaviour
{
    /// <summary>Class-wide kill count.</summary>
    public sealed class Kills
    {
        public int num;
    }

    public float secondsCount;
    public int minuteCount;
    public int hourCount;
    public Text? timer;
    public Text? Phealth;
    public Text? enemy;

    /// <summary>The player's health; found by the "Player" tag when empty.</summary>
    public HealthController? playerHealth;

    private int _shownMinute = -1, _shownSecond = -1, _shownKills = int.MinValue;
    private float _shownHealth = float.NaN;

    /// <summary>Kills counted in the current world.</summary>
    public static int num
    {
        get => Kalvost.Engine.World.Current?.Session<Kills>().num ?? 0;
        set
        {
            var w = Kalvost.Engine.World.Current ?? throw new InvalidOperationException("No world is running.");
            w.Session<Kills>().num = value;
        }
    }

    protected override void Start()
    {
        World.Session<Kills>().num = 0;
        World.Session<ClockTexts>(); // made at level start, not on the first tick
        playerHealth ??= World.FindWithTag(GameTags.Player)?.GetComponentInChildren<HealthController>();
    }

    protected override void Update()
    {
        TimerStep(Time.DeltaTime);
        if (Phealth is not null && playerHealth is { IsDestroyed: false } h && !h.CurrentHealth.Equals(_shownHealth))
        {
            _shownHealth = h.CurrentHealth;
            Phealth.Content = World.Session<NumberTexts>().Of(_shownHealth);
        }
        int kills = World.Session<Kills>().num;
        if (enemy is not null && kills != _shownKills)
        {
            _shownKills = kills;
            enemy.Content = World.Session<NumberTexts>().Of(kills);
        }
    }

    /// <summary>Advances the clock by one frame and shows it before the minute rolls over.</summary>
    public void TimerStep(float deltaTime)
    {
        secondsCount += deltaTime;
        int whole = (int)secondsCount;
        if (timer is not null && (whole != _shownSecond || minuteCount != _shownMinute))
        {
            _shownSecond = whole;
            _shownMinute = minuteCount;
            timer.Content = World.Session<ClockTexts>().MinutesSeconds(minuteCount, whole);
        }
        if (secondsCount >= 60f)
        {
            secondsCount = 0f;
            minuteCount++;
        }
        else if (minuteCount >= 60)
        {
            minuteCount = 0;
            hourCount++;
        }
    }
}
