using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Level;

/// <summary>
/// One timed power-up of a level (unlimited ammunition or unlimited health): its stored-charge and
/// refill keys, the running flag and countdown, and the HUD objects it shows. Driven by <see cref="PowerUps"/>.
/// </summary>
public sealed class TimedPowerUp
{
    public TimedPowerUp(string chargesKey, string requestKey, string finishedKey, string inUseMessage, string tickMethod)
    {
        ChargesKey = chargesKey;
        RequestKey = requestKey;
        FinishedKey = finishedKey;
        InUseMessage = inUseMessage;
        TickMethod = tickMethod;
    }

    public string ChargesKey { get; }

    public string RequestKey { get; }

    public string FinishedKey { get; }

    public string InUseMessage { get; }

    /// <summary>The level controller's method the countdown schedules once a second.</summary>
    public string TickMethod { get; }

    /// <summary>Seconds left of the run; back to <see cref="PowerUps.RunSeconds"/> after each run.</summary>
    public float Time = PowerUps.RunSeconds;

    public bool Running;
    public int Counter;
    public bool CanUse;

    public Text? TimeText;
    public Text? CounterText;

    /// <summary>Offered when the power-up is pressed with no charge.</summary>
    public GameObject? OfferPanel;

    /// <summary>Hidden when a refill arrives.</summary>
    public GameObject? RefillPanel;

    public GameObject? Activated;
    public GameObject? Icon;
}
