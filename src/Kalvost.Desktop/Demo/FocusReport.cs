using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// Logs the window's focus changes as behaviours receive them, and on the frame after a loss whether
/// the preference store was already written (a focus loss saves at once, not after the usual delay).
/// </summary>
internal sealed class FocusReport : Behaviour
{
    public const string LostCountPref = "demo.focusLost";

    private bool _checkSaved;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        World.Log.Write($"Demo: application focus {(hasFocus ? "gained" : "lost")}.");
        if (hasFocus) return;
        World.Prefs.SetInt(LostCountPref, World.Prefs.GetInt(LostCountPref) + 1);
        _checkSaved = true;
    }

    protected override void Update()
    {
        if (!_checkSaved) return;
        _checkSaved = false;
        bool saved = World.Prefs is FilePreferenceStore { IsDirty: false };
        World.Log.Write($"Demo: preferences {(saved ? "saved" : "still unsaved")} on focus loss.");
    }
}
