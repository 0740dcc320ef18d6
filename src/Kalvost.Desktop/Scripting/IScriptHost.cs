using System.Numerics;

namespace Kalvost.Desktop.Scripting;

/// <summary>What a script drives: virtual keys and pointer, button lookup, scene name, screenshots and quit.</summary>
public interface IScriptHost
{
    void SetKey(string key, bool down);

    /// <summary>Moves the pointer, in reference 1280×720 pixels.</summary>
    void MovePointer(Vector2 reference);

    void SetPointerButton(bool down);

    bool TryFindButton(string text, out Vector2 center);

    string ActiveSceneName { get; }

    void RequestScreenshot(string path);

    void RequestQuit();
}
