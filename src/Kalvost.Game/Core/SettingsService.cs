using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Input;

namespace Kalvost.Game.Core;

/// <summary>
/// Holds the player's settings for the run and applies them: volumes to the audio system, mouse
/// look and key bindings to the input's key map, the window through the platform's
/// <see cref="ApplyDisplay"/> (none headless). Screens change <see cref="Current"/> and call
/// <see cref="Commit"/>, which saves and applies at once.
/// </summary>
public sealed class SettingsService : WorldSystem
{
    public override int Order => SystemOrder.Services;

    private PlayerSettings? _current;

    public PlayerSettings Current => _current ??= Load();

    /// <summary>Applies window size, fullscreen and vertical sync; set by the desktop.</summary>
    public Action<PlayerSettings>? ApplyDisplay { get; set; }

    /// <summary>Reads every setting from the store (logging bad ones) and applies them; also the key bindings.</summary>
    public PlayerSettings Load()
    {
        _current = PlayerSettings.Load(World.Prefs, World.Log);
        var input = World.GetOrAddSystem<InputState>();
        var map = input.KeyMap;
        KeyBindings.Load(World.Prefs, map, World.Log);
        input.SetKeyMap(map);
        Apply(display: true);
        return _current;
    }

    public void Commit()
    {
        Current.Save(World.Prefs);
        Apply(display: true);
    }

    /// <summary>Saves and applies what does not touch the window (slider moves every frame).</summary>
    public void CommitQuiet()
    {
        Current.Save(World.Prefs);
        Apply(display: false);
    }

    private void Apply(bool display)
    {
        var s = Current;
        s.ApplyAudio(World.GetOrAddSystem<AudioSystem>());
        s.ApplyLook(World.GetOrAddSystem<InputState>().KeyMap);
        if (display) ApplyDisplay?.Invoke(s);
    }
}
