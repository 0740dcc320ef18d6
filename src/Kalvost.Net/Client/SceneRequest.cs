namespace Kalvost.Net.Client;

/// <summary>A scene the room's master client asked every peer to load: by build index (Name null) or by name (Index -1).</summary>
public readonly record struct SceneRequest(int Index, string? Name)
{
    public bool ByName => Name is not null;

    public override string ToString() => Name ?? Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
