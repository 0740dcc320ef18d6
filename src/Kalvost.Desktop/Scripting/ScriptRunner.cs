using System.Numerics;

namespace Kalvost.Desktop.Scripting;

/// <summary>
/// Plays a parsed script one frame at a time. Call <see cref="Step"/> once before each frame;
/// waits count frames, taps and clicks hold for one frame, failures throw <see cref="ScriptException"/>.
/// </summary>
public sealed class ScriptRunner
{
    public const int SceneTimeoutFrames = 600;

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private int _next;
    private int _waitFrames;
    private string? _releaseKey;
    private bool _releaseButton;
    private int _sceneWait = -1;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands) => _commands = commands;

    public bool Finished => _next >= _commands.Count && _waitFrames == 0 && _releaseKey is null && !_releaseButton && _sceneWait < 0;

    public void Step(IScriptHost host)
    {
        if (_releaseKey is not null) { host.SetKey(_releaseKey, false); _releaseKey = null; }
        if (_releaseButton) { host.SetPointerButton(false); _releaseButton = false; }
        if (_waitFrames > 0) { _waitFrames--; return; }
        if (_sceneWait >= 0)
        {
            var cmd = _commands[_next - 1];
            if (host.ActiveSceneName == cmd.Text) _sceneWait = -1;
            else if (++_sceneWait >= SceneTimeoutFrames) throw new ScriptException(cmd.Line, $"scene '{cmd.Text}' was not reached within {SceneTimeoutFrames} frames (active: '{host.ActiveSceneName}')");
            else return;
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
                case ScriptOp.WaitScene:
                    if (host.ActiveSceneName == c.Text) break;
                    _sceneWait = 0;
                    return;
                case ScriptOp.Screenshot:
                    // the shot shows what the commands before it led to: what follows starts next frame
                    host.RequestScreenshot(c.Text);
                    return;
                case ScriptOp.Quit:
                    host.RequestQuit();
                    _next = _commands.Count;
                    return;
            }
        }
    }

    private void Click(IScriptHost host, Vector2 at)
    {
        host.MovePointer(at);
        host.SetPointerButton(true);
        _releaseButton = true;
    }
}
