namespace Kalvost.Desktop.Scripting;

/// <summary>
/// One parsed script line: the operation, its arguments and the line it came from. X and Y are a
/// pointer position in reference pixels, or for <see cref="ScriptOp.Place"/> the ground's X and Z;
/// Value is the text a wait expects (or the method a message calls), Count the kills a fight waits for;
/// Heading a place's facing in degrees (NaN: unchanged); Argument the number a message carries.
/// </summary>
public sealed record ScriptCommand(int Line, ScriptOp Op, int Frames = 0, string Text = "", float X = 0, float Y = 0, string Value = "", int Count = 0, float Heading = float.NaN, int? Argument = null);
