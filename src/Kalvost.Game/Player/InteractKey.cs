using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Player;

/// <summary>
/// The Interact action (E, the pad) presses the level's interact button, as the on-screen button does.
/// Ignored while time stands still: a pickup preview or a panel is up.
/// </summary>
public class InteractKey : Behaviour
{
    public ILevelButtonForwards? Forwards;

    protected override void Update()
    {
        if (Forwards is null || Time.TimeScale <= 0f) return;
        if (World.GetOrAddSystem<InputState>().GetButtonDown(InputActions.Interact)) Forwards.Interact();
    }
}
