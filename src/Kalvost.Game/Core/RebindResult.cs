namespace Kalvost.Game.Core;

/// <summary>How a rebinding ended (see <see cref="RebindOutcome"/>).</summary>
public enum RebindResult
{
    Bound,
    Swapped,
    Refused,
}
