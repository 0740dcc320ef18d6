using System.Numerics;
using Kalvost.Desktop.Platform;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Desktop.Scripting;

/// <summary>
/// What a script drives in the real window: the virtual keys and pointer of the window's input, the
/// world's buttons and scene, and the screenshots and quit the window loop carries out.
/// </summary>
internal sealed class WindowScriptHost : IScriptHost
{
    private readonly World _world;
    /// <summary>The tag of the object a script places and turns.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Where a placed player is put above the ground, so his mover settles him onto it.</summary>
    public const float PlaceHeight = 0.05f;

    private readonly DeviceInput _devices;
    private readonly IScriptEnemies? _enemies;
    private readonly List<string> _shots = new();

    public WindowScriptHost(World world, DeviceInput devices, IScriptEnemies? enemies)
    {
        _world = world;
        _devices = devices;
        _enemies = enemies;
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

    public bool TryPlacePlayer(float x, float z, float heading = float.NaN)
    {
        if (Player() is not { } player) return false;
        player.Transform.Position = new Vector3(x, PlaceHeight, z);
        if (float.IsFinite(heading)) player.Transform.Rotation = MathUtil.Euler(0, heading, 0);
        return true;
    }

    public bool TryFaceNearestEnemy(float metres)
    {
        if (Player() is not { } player) return false;
        var me = player.Transform;
        if (_enemies is null || !_enemies.TryFindNearest(_world, me.Position, metres, out var enemy)) return true;
        var to = enemy - me.Position;
        if (to.X == 0 && to.Z == 0) return true;
        me.Rotation = MathUtil.Euler(0, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0);
        return true;
    }

    public bool TryStepTowardNearestEnemy(float stopMetres, float stepMetres, out bool arrived)
    {
        arrived = false;
        if (Player() is not { } player) return false;
        var me = player.Transform;
        if (_enemies is null || !_enemies.TryFindNearest(_world, me.Position, float.MaxValue, out var enemy)) return true;
        var to = enemy - me.Position;
        to.Y = 0;
        float d = to.Length();
        if (d <= stopMetres) { arrived = true; return true; }
        me.Rotation = MathUtil.Euler(0, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0);
        me.Position += to / d * MathF.Min(stepMetres, d - stopMetres);
        return true;
    }

    public bool TrySendMessage(string path, string method, int? argument)
    {
        if (_world.Find(path) is not { } target) return false;
        target.SendMessage(method, argument);
        return true;
    }

    public bool IsActive(string path) => _world.Find(path) is not null;

    public string? TextAt(string path) => _world.Find(path)?.GetComponent<Text>()?.Content;

    /// <summary>Tags of the local character in an online match, tried when the scene has no "Player".</summary>
    public static readonly string[] OnlinePlayerTags = ["Player 1", "Player 2"];

    private GameObject? Player()
    {
        if (Tagged(PlayerTag) is { } player) return player;
        foreach (var tag in OnlinePlayerTags)
            if (Tagged(tag) is { } online) return online;
        return null;
    }

    private GameObject? Tagged(string tag) => _world.Tags.IsRegistered(tag) ? _world.FindWithTag(tag) : null;
}
