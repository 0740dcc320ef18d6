using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.OnScreenControls;

/// <summary>
/// Shows its child controls when the player uses a touch screen or asks for them in the settings
/// (preference "kalvost.touchControls" = 1); hides them for keyboard and pad players.
/// </summary>
public sealed class OnScreenControlsRoot : Behaviour
{
    public const string PreferenceKey = "kalvost.touchControls";

    /// <summary>The object holding the controls (a child, so this behaviour keeps running while they are hidden).</summary>
    public GameObject? Controls;

    private bool _touchSeen;

    public bool ShouldShow => _touchSeen || World.Prefs.GetInt(PreferenceKey) == 1;

    protected override void Update()
    {
        var input = World.GetOrAddSystem<InputState>();
        if (!_touchSeen && HasFingerTouch(input)) _touchSeen = true;
        if (Controls is not null && Controls.ActiveSelf != ShouldShow) Controls.SetActive(ShouldShow);
    }

    // the mouse may be reported as a touch too; only a real finger counts as a touch screen
    private static bool HasFingerTouch(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (!input.GetTouch(i).IsMouse) return true;
        return false;
    }
}
