using System.Globalization;
using System.Numerics;

namespace Kalvost.Desktop.Scripting;

/// <summary>
/// Plays a parsed script one frame at a time. Call <see cref="Step"/> once before each frame;
/// waits count frames, taps and clicks hold for one frame, failures throw <see cref="ScriptException"/>.
/// Commands that wait for a condition (a scene, an active object, a text, a kill count) check it once
/// a frame and fail when their frame limit runs out; the fights swing while they wait.
/// </summary>
public sealed class ScriptRunner
{
    public const int SceneTimeoutFrames = 600;

    /// <summary>How far a standing enemy may be for the player to turn to him.</summary>
    public const float FaceReachMetres = 3f;

    /// <summary>A fight turns and swings once in this many frames, holding the attack for <see cref="SwingHoldFrames"/>.</summary>
    public const int SwingPeriodFrames = 40;

    public const int SwingHoldFrames = 3;

    /// <summary>The HUD text a fight counts kills from.</summary>
    public const string KillsTextPath = "HUD Canvas/HUD/Kills";

    /// <summary>
    /// A fight swings with the pad's attack button: the mouse's would also press the script's free
    /// pointer on whatever lies under it (a pickup at the screen's centre), which a player's captured
    /// pointer never does.
    /// </summary>
    public const string AttackKey = "JoystickButton5";

    /// <summary>How far an approach moves the player each frame: a walk of 3.6 m/s at the scripted 60 frames a second.</summary>
    public const float ApproachStepMetres = 0.06f;

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private int _next;
    private int _waitFrames;
    private string? _releaseKey;
    private bool _releaseButton;
    private ScriptCommand? _holding;
    private int _held;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands) => _commands = commands;

    public bool Finished => _next >= _commands.Count && _waitFrames == 0 && _releaseKey is null && !_releaseButton && _holding is null;

    public void Step(IScriptHost host)
    {
        if (_releaseKey is not null) { host.SetKey(_releaseKey, false); _releaseKey = null; }
        if (_releaseButton) { host.SetPointerButton(false); _releaseButton = false; }
        if (_waitFrames > 0) { _waitFrames--; return; }
        if (_holding is { } held)
        {
            if (Holds(host, held)) Release(host, held);
            else if (++_held >= Limit(held)) throw new ScriptException(held.Line, TimedOut(host, held));
            else
            {
                Act(host, held);
                return;
            }
        }
        while (_next < _commands.Count)
        {
            var c = _commands[_next++];
            switch (c.Op)
            {
                case ScriptOp.Wait:
                    if (c.Frames > 0) { _waitFrames = c.Frames - 1; return; }
                    break;
                case ScriptOp.KeyDown: host.SetKey(c.Text, true); break;
                case ScriptOp.KeyUp: host.SetKey(c.Text, false); break;
                case ScriptOp.Tap:
                    host.SetKey(c.Text, true);
                    _releaseKey = c.Text;
                    return;
                case ScriptOp.Mouse: host.MovePointer(new Vector2(c.X, c.Y)); break;
                case ScriptOp.Click:
                    Click(host, new Vector2(c.X, c.Y));
                    return;
                case ScriptOp.ClickText:
                    if (!host.TryFindButton(c.Text, out var center)) throw new ScriptException(c.Line, $"no active, interactable button reads \"{c.Text}\"");
                    Click(host, center);
                    return;
                case ScriptOp.Screenshot:
                    // the shot shows what the commands before it led to: what follows starts next frame
                    host.RequestScreenshot(c.Text);
                    return;
                case ScriptOp.Quit:
                    host.RequestQuit();
                    _next = _commands.Count;
                    return;
                case ScriptOp.Place:
                    if (!host.TryPlacePlayer(c.X, c.Y, c.Heading)) throw NoPlayer(host, c);
                    break;
                case ScriptOp.FaceNearest:
                    if (!host.TryFaceNearestEnemy(FaceReachMetres)) throw NoPlayer(host, c);
                    break;
                case ScriptOp.SendMessage:
                    if (!host.TrySendMessage(c.Text, c.Value, c.Argument)) throw new ScriptException(c.Line, $"no object at '{c.Text}' to send \"{c.Value}\" to (scene '{host.ActiveSceneName}')");
                    break;
                case ScriptOp.WaitScene or ScriptOp.WaitUntilActive or ScriptOp.WaitUntilText or ScriptOp.FightUntilKills or ScriptOp.FightUntilActive
                    or ScriptOp.ApproachEnemy or ScriptOp.FightUntilText:
                    if (Holds(host, c)) break;
                    _holding = c;
                    _held = 0;
                    Act(host, c);
                    return;
            }
        }
    }

    private static bool Holds(IScriptHost host, ScriptCommand c) => c.Op switch
    {
        ScriptOp.WaitScene => host.ActiveSceneName == c.Text,
        ScriptOp.WaitUntilActive or ScriptOp.FightUntilActive => host.IsActive(c.Text),
        ScriptOp.WaitUntilText or ScriptOp.FightUntilText => host.TextAt(c.Text) == c.Value,
        ScriptOp.ApproachEnemy => Approach(host, c),
        ScriptOp.FightUntilKills => Kills(host) >= c.Count,
        _ => true,
    };

    private static int Limit(ScriptCommand c) => c.Op == ScriptOp.WaitScene ? SceneTimeoutFrames : c.Frames;

    private static bool Fights(ScriptCommand c) => c.Op is ScriptOp.FightUntilKills or ScriptOp.FightUntilActive or ScriptOp.FightUntilText;

    // one walking step a frame, checked as the condition: arriving ends the wait
    private static bool Approach(IScriptHost host, ScriptCommand c)
    {
        if (!host.TryStepTowardNearestEnemy(c.X, ApproachStepMetres, out bool arrived)) throw NoPlayer(host, c);
        return arrived;
    }

    // A fight stands where the player is: each swing first turns him to the nearest enemy in reach.
    private void Act(IScriptHost host, ScriptCommand c)
    {
        if (!Fights(c)) return;
        int phase = _held % SwingPeriodFrames;
        if (phase == 0 && !host.TryFaceNearestEnemy(FaceReachMetres)) throw NoPlayer(host, c);
        host.SetKey(AttackKey, phase < SwingHoldFrames);
    }

    private void Release(IScriptHost host, ScriptCommand c)
    {
        if (Fights(c)) host.SetKey(AttackKey, false);
        _holding = null;
    }

    private static int Kills(IScriptHost host)
        => int.TryParse(host.TextAt(KillsTextPath), NumberStyles.None, CultureInfo.InvariantCulture, out int kills) ? kills : -1;

    private static string TimedOut(IScriptHost host, ScriptCommand c) => c.Op switch
    {
        ScriptOp.WaitScene => $"scene '{c.Text}' was not reached within {SceneTimeoutFrames} frames (active: '{host.ActiveSceneName}')",
        ScriptOp.WaitUntilActive => $"'{c.Text}' was not active within {c.Frames} frames (scene '{host.ActiveSceneName}')",
        ScriptOp.FightUntilActive => $"'{c.Text}' was not active after {c.Frames} frames of fighting {c.Frames} frames ('{KillsTextPath}' reads {Shown(host.TextAt(KillsTextPath))})",
        ScriptOp.WaitUntilText => $"'{c.Text}' did not read \"{c.Value}\" within {c.Frames} frames (it reads {Shown(host.TextAt(c.Text))})",
        ScriptOp.FightUntilText => $"'{c.Text}' did not read \"{c.Value}\" after {c.Frames} frames of fighting (it reads {Shown(host.TextAt(c.Text))})",
        ScriptOp.ApproachEnemy => $"no enemy came within {c.X} m in {c.Frames} frames of walking (scene '{host.ActiveSceneName}')",
        _ => $"{c.Count} kills were not reached within {c.Frames} frames ('{KillsTextPath}' reads {Shown(host.TextAt(KillsTextPath))})",
    };

    private static string Shown(string? text) => text is null ? "nothing: no active object there" : $"\"{text}\"";

    private static ScriptException NoPlayer(IScriptHost host, ScriptCommand c)
        => new(c.Line, $"no object tagged 'Player' in scene '{host.ActiveSceneName}' (place, face-nearest, approaches and fights need a level; online the local character, tagged 'Player 1' or 'Player 2', counts)");

    private void Click(IScriptHost host, Vector2 at)
    {
        host.MovePointer(at);
        host.SetPointerButton(true);
        _releaseButton = true;
    }
}
