using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>Presses its on-screen ability button from the action's keys or from the pad chord (the shoulder held with <see cref="PadButton"/>).</summary>
public sealed class AbilityShortcut : Behaviour
{
    public string Action = "";
    public KeyCode PadButton = KeyCode.None;

    protected override void Update()
    {
        var input = World.GetOrAddSystem<InputState>();
        bool pressed = Action.Length > 0 && input.GetButtonDown(Action);
        if (!pressed && PadButton != KeyCode.None)
            pressed = input.GetKey(GameKeyMap.ChordShoulder) && input.GetKeyDown(PadButton);
        if (pressed) GetComponent<Button>()?.Press();
    }
}
