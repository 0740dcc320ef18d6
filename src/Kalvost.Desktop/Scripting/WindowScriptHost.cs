using System.Numerics;
using Kalvost.Desktop.Platform;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Engine.UI;

namespace Kalvost.Desktop.Scripting;

/// <summary>
/// What a script drives in the real window: the virtual keys and pointer of the window's input, the
/// world's buttons and scene, and the screenshots and quit the window loop carries out.
/// </summary>
internal sealed class WindowScriptHost : IScriptHost
{
    private readonly World _world;
    private readonly DeviceInput _devices;
    private readonly List<string> _shots = new();

    public WindowScriptHost(World world, DeviceInput devices)
    {
        _world = world;
        _devices = devices;
    }

    /// <summary>Screenshots asked for this frame, taken by the loop once the frame is drawn.</summary>
    public List<string> PendingShots => _shots;

    public bool QuitRequested { get; private set; }

    public void SetKey(string key, bool down)
    {
        // the parser already refused unknown names
        if (!KeyCodeNames.TryParse(key, out var code)) return;
        if (code == KeyCode.Mouse0) _devices.SetScriptButton(down);
        else _devices.SetScriptKey(code, down);
    }

    public void MovePointer(Vector2 reference) => _devices.SetScriptPointer(reference);

    public void SetPointerButton(bool down) => _devices.SetScriptButton(down);

    public bool TryFindButton(string text, out Vector2 center)
    {
        var input = _world.GetOrAddSystem<InputState>();
        _world.GetOrAddSystem<UISystem>().Layout();
        if (!UITesting.TryGetClickPoint(_world, text, out var screen)) { center = default; return false; }
        center = input.ReferenceFromScreen(screen);
        return true;
    }

    public string ActiveSceneName => _world.Scenes.ActiveScene.Name;

    public void RequestScreenshot(string path) => _shots.Add(path);

    public void RequestQuit() => QuitRequested = true;
}
