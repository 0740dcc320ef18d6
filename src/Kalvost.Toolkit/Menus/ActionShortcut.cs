using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.Menus;

/// <summary>
/// Presses the button on its object when a named input action goes down, while the button is shown;
/// unlike <see cref="ButtonShortcut"/> it follows the key map, so a rebinding moves it too.
/// </summary>
public sealed class ActionShortcut : Behaviour
{
    public string Action = "";

    protected override void Update()
    {
        if (Action.Length == 0 || !World.GetOrAddSystem<InputState>().GetButtonDown(Action)) return;
        GetComponent<Button>()?.Press();
    }
}
