using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>Shows the level's opening objective text 3 s after the level starts.</summary>
public class ShowObjectiveOnStart : Behaviour
{
    /// <summary>Seconds of game time before the objective shows.</summary>
    public const float Delay = 3f;

    public GameObject? ObjectiveText;
    public bool ShowOnStart;

    protected override void Start()
    {
        if (ShowOnStart) Invoke(nameof(Show), Delay);
    }

    public void Show() => ObjectiveText?.SetActive(true);
}
