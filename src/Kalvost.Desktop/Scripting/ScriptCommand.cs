namespace Kalvost.Desktop.Scripting;

/// <summary>One parsed script line: the operation, its arguments and the line it came from.</summary>
public sealed record ScriptCommand(int Line, ScriptOp Op, int Frames = 0, string Text = "", float X = 0, float Y = 0);
