namespace Kalvost.Desktop.Scripting;

/// <summary>The commands an input script can hold.</summary>
public enum ScriptOp
{
    Wait, KeyDown, KeyUp, Tap, Mouse, Click, ClickText, WaitScene, Screenshot, Quit,
    Place, FaceNearest, WaitUntilActive, WaitUntilText, FightUntilKills, FightUntilActive,
    ApproachEnemy, FightUntilText, SendMessage,
}
