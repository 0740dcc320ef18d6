using Kalvost.Engine.Input;

namespace Kalvost.Desktop.Scripting;

/// <summary>Key names in scripts are read by the engine's one parser, as key-map entries are.</summary>
public static class ScriptKeys
{
    public static bool IsKnown(string name) => KeyCodeNames.TryParse(name, out _);
}
