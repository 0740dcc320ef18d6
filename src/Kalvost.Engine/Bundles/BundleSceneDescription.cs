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
        var references = new List<(Component Component, BundleField Field, object Value)>();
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
                        foreach (var (field, value) in c.Values)
                        {
                            // references may point at objects not created yet: set once all exist, still before Awake
                            if (field.Kind == BundleFieldKind.Reference) references.Add((component, field, value));
                            else field.Set(component, value);
                        }
                    });
                created[i] = go;
            }
            foreach (var (component, field, value) in references)
                field.Set(component, value is BundleReference r ? Target(created[r.Index], field.ValueType) : null);
            for (int i = 0; i < _objects.Length; i++)
                if (!_objects[i].Active) created[i].SetActive(false);
        }
        return created;
    }

    private static object? Target(GameObject go, Type type)
    {
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        foreach (var c in go.GetComponents<Component>())
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }
}
