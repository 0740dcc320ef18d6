using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.Menus;

/// <summary>Presses the button on its object when a key goes down, while the button is shown and interactable.</summary>
public sealed class ButtonShortcut : Behaviour
{
    public KeyCode Key;

    protected override void Update()
    {
        if (Key == KeyCode.None || !World.GetOrAddSystem<InputState>().GetKeyDown(Key)) return;
        GetComponent<Button>()?.Press();
    }
}
