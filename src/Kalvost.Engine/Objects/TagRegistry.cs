namespace Kalvost.Engine.Objects;

/// <summary>The world's list of tags. Using a tag that is not registered is an error, not a silent miss.</summary>
public sealed class TagRegistry
{
    public const string Untagged = "Untagged";

    private readonly HashSet<string> _tags = new(StringComparer.Ordinal)
    {
        Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController",
    };

    public IReadOnlyCollection<string> All => _tags;

    public void Register(params string[] tags)
    {
        foreach (var t in tags)
        {
            if (string.IsNullOrEmpty(t)) throw new ArgumentException("A tag must not be empty.");
            _tags.Add(t);
        }
    }

    public bool IsRegistered(string tag) => tag is not null && _tags.Contains(tag);

    public void EnsureRegistered(string tag)
    {
        if (!IsRegistered(tag)) throw new UnknownTagException(tag);
    }
}

/// <summary>Thrown when an object is given, or searched by, a tag the world does not know.</summary>
public sealed class UnknownTagException : ArgumentException
{
    public UnknownTagException(string? tag) : base($"Tag '{tag}' is not registered in the world's tag list.") => Tag = tag;

    public string? Tag { get; }
}
