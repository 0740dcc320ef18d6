namespace Kalvost.Desktop.Scripting;

/// <summary>A script that cannot be parsed or that failed while running, with the offending line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string reason) : base($"script line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    public int Line { get; }

    public string Reason { get; }
}
