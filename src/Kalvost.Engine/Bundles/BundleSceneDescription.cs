using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// A bundle's scene, parsed and checked against a world's tags, layers and bundle types (see
/// <see cref="BundleSceneParser"/> for the JSON). Immutable; <see cref="Instantiate"/> builds it.
/// </summary>
public sealed class BundleSceneDescription
{
    private readonly BundleObjectDescription[] _objects;

    internal BundleSceneDescription(string name, string path, BundleObjectDescription[] objects)
    {
        Name = name;
        Path = path;
        _objects = objects;
    }

    public string Name { get; }

    /// <summary>The entry the description came from.</summary>
    public string Path { get; }

    public IReadOnlyList<BundleObjectDescription> Objects => _objects;

    /// <summary>Creates the objects in <paramref name="world"/> (in the scene being built, if any); Awake runs once all exist.</summary>
    public GameObject[] Instantiate(World world)
    {
        var created = new GameObject[_objects.Length];
        using (world.DeferActivation())
        {
            for (int i = 0; i < _objects.Length; i++)
            {
                var d = _objects[i];
                var go = world.CreateObject(d.Name, d.ParentIndex >= 0 ? created[d.ParentIndex].Transform : null);
                go.Tag = d.Tag;
                go.Layer = d.Layer;
                go.Transform.LocalPosition = d.LocalPosition;
                go.Transform.LocalRotation = d.LocalRotation;
                go.Transform.LocalScale = d.LocalScale;
                foreach (var c in d.Components)
                    go.AddComponent(c.Type.Create(), component =>
                    {
                        foreach (var (field, value) in c.Values) field.Set(component, value);
                    });
                created[i] = go;
            }
            for (int i = 0; i < _objects.Length; i++)
                if (!_objects[i].Active) created[i].SetActive(false);
        }
        return created;
    }
}
