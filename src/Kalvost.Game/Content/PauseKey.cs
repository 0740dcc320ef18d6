using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Content;

/// <summary>The pause key of a story level: opens the pause panel while playing, resumes from it.</summary>
public sealed class PauseKey : Behaviour
{
    public string ButtonName = InputActions.Pause;
    public ILevelController? Controller;

    protected override void Update()
    {
        var c = Controller;
        if (c is null || c.IsDead || !World.GetOrAddSystem<InputState>().GetButtonDown(ButtonName)) return;
        if (c.LoadingScreen is { ActiveSelf: true }) return; // a load is under way: no resuming into it
        if (c.pauseMenuPanel is { ActiveSelf: true }) c.PauseMenuButton(0);
        else if (Time.TimeScale > 0f) c.pause();
    }
}
