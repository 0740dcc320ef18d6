namespace Kalvost.Engine.Objects;

/// <summary>
/// A named object template built by code. <see cref="World.Instantiate(Prefab, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>
/// runs the factory with Awake held back, so the factory can set fields before the copy wakes.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Func<World, GameObject> build)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A prefab needs a name.", nameof(name));
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public Func<World, GameObject> Build { get; }

    public override string ToString() => $"Prefab {Name}";
}
