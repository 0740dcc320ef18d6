namespace Kalvost.Game.Net;

/// <summary>The online character's melee input, whichever kind it carries.</summary>
public interface INetMeleeInput
{
    /// <summary>Hits that landed on a copy here and went to the victim's owner (for tests and figures).</summary>
    int HitsForwarded { get; }
}
