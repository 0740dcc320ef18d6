using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Player;

/// <summary>Presses the HUD's weapon button when the weapon-switch action is pressed (the pointer is captured while playing).</summary>
public sealed class ChangeWeaponShortcut : Behaviour
{
    protected override void Update()
    {
        if (!World.GetOrAddSystem<InputState>().GetButtonDown(InputActions.ChangeWeapon)) return;
        GetComponent<Button>()?.Press();
    }
}
