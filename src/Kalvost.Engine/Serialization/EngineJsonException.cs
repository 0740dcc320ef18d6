namespace Kalvost.Engine.Serialization;

/// <summary>JSON text that could not be turned into a value (or a value that could not be written as JSON).</summary>
public sealed class EngineJsonException : Exception
{
    public EngineJsonException(string message)
        : base(message)
    {
    }

    public EngineJsonException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
