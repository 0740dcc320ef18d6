namespace Kalvost.Toolkit.Character.Input;

/// <summary>Named buttons and axes the character inputs read (the engine's input, or a test's hand-filled one).</summary>
public interface ICharacterInputSource
{
    float GetAxis(string name);

    bool GetButton(string name);

    bool GetButtonDown(string name);

    bool GetButtonUp(string name);
}
