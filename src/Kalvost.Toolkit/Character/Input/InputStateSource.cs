using Kalvost.Engine.Input;

namespace Kalvost.Toolkit.Character.Input;

/// <summary>Character input from the engine's input state: keyboard, mouse, pad and on-screen controls by button and axis name.</summary>
public sealed class InputStateSource : ICharacterInputSource
{
    private readonly InputState _input;

    public InputStateSource(InputState input) => _input = input ?? throw new ArgumentNullException(nameof(input));

    public float GetAxis(string name) => _input.GetAxis(name);

    public bool GetButton(string name) => _input.GetButton(name);

    public bool GetButtonDown(string name) => _input.GetButtonDown(name);

    public bool GetButtonUp(string name) => _input.GetButtonUp(name);
}
