using System.Numerics;

namespace Kalvost.Desktop.Scripting;

/// <summary>
/// What a script drives: virtual keys and pointer, button lookup, scene name, screenshots and quit,
/// and for level runs the player's place and facing and what the UI shows.
/// </summary>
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

    /// <summary>
    /// Moves the object tagged "Player" to the ground at (x, z), turned to <paramref name="heading"/> degrees
    /// (0 faces +Z) unless it is NaN; false when the scene has none.
    /// </summary>
    bool TryPlacePlayer(float x, float z, float heading = float.NaN);

    /// <summary>
    /// Turns the player toward the nearest standing enemy within <paramref name="metres"/>; false when the
    /// scene has no player (no enemy in reach leaves him as he is and is not a failure).
    /// </summary>
    bool TryFaceNearestEnemy(float metres);

    /// <summary>True when the object at this path (as the world finds it) exists and is active.</summary>
    bool IsActive(string path);

    /// <summary>The text shown by the active object at this path, or null when there is none.</summary>
    string? TextAt(string path);

    /// <summary>
    /// Moves the player up to <paramref name="stepMetres"/> over the ground toward the nearest standing
    /// enemy at any distance, facing it; <paramref name="arrived"/> once within <paramref name="stopMetres"/>.
    /// False when the scene has no player; with no enemy anywhere the player stays and has not arrived.
    /// </summary>
    bool TryStepTowardNearestEnemy(float stopMetres, float stepMetres, out bool arrived)
    {
        arrived = false;
        return false;
    }

    /// <summary>Sends the engine message <paramref name="method"/> (with the number, if any) to the object at this path; false when there is none.</summary>
    bool TrySendMessage(string path, string method, int? argument) => false;
}
