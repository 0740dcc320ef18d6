using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Actions;

/// <summary>
/// A trigger volume at one end of a ladder: the animation that enters the ladder from here, the
/// animation that leaves it here ("ExitLadderBottom" or "ExitLadderTop"), where the body is put on
/// entry and where it stands after leaving.
/// </summary>
public class LadderTrigger : Behaviour
{
    public string PlayAnimation = "EnterLadderBottom";
    public string ExitAnimation = "ExitLadderBottom";

    /// <summary>Enter without pressing the action button.</summary>
    public bool AutoAction;

    /// <summary>Pose of the body on the ladder when entering here.</summary>
    public Transform? MatchTarget;

    /// <summary>Where the body stands after leaving the ladder here; stays where it is when empty.</summary>
    public Transform? ExitTarget;

    /// <summary>Raised when a character enters the ladder through this trigger.</summary>
    public SceneEvent OnDoAction { get; } = new();
}
