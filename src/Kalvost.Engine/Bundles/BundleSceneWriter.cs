/*
 * Flattens the given hierarchies into one list, gives each object a unique id, and then writes the
 * objects before the materials table, although the table comes first in the output. Materials are
 * discovered only while component fields are written: WriteObject compares each field with a fresh
 * instance and passes the differing ones to WriteValue, which adds unseen materials to the shared
 * dictionaries. Write then emits the filled table and splices the buffered objects in behind it.
 * The lookup tables live for one call and are passed down, so nothing is kept between calls.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// Writes built objects as a bundle scene description that <see cref="BundleSceneParser"/> reads
/// back into the same objects: hierarchy, pose, tag, layer, active flag, and every registered
/// component with its declared fields (only values that differ from a fresh instance). Materials
/// go into the scene's "materials" table, one entry per instance; references are written as ids.
/// A component whose type is not registered cannot travel in a bundle and is an error.
/// </summary>
public static class BundleSceneWriter
{
    /// <summary>The description of <paramref name="roots"/> and everything under them, in hierarchy order.</summary>
    public static string Write(IEnumerable<GameObject> roots, BundleTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(roots);
        ArgumentNullException.ThrowIfNull(types);
        var objects = new List<GameObject>();
        // No root may lie under another or appear twice: its objects would be collected twice and
        // ids.Add would throw on the repeat.
        foreach (var root in roots) Collect(root, objects);
        var ids = new Dictionary<GameObject, string>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var go in objects)
        {
            string id = go.Name;
            // Repeated names get a numbered suffix in hierarchy order: three objects named Crate
            // become Crate, Crate#2 and Crate#3. A candidate already taken, for instance by an
            // object really named Crate#2, is skipped for the next number.
            for (int n = 2; !used.Add(id); n++) id = $"{go.Name}#{n}";
            // Every id must exist before the first object is written, because a field may refer to
            // an object later in the list.
            ids.Add(go, id);
        }
        // Keyed by instance, so two materials with equal values stay separate entries and sharing
        // is preserved.
        var materials = new Dictionary<Material, string>(ReferenceEqualityComparer.Instance);
        var materialNames = new HashSet<string>(StringComparer.Ordinal);
        // One untouched instance per component type, created when first needed and used only for
        // comparing field values.
        var defaults = new Dictionary<BundleComponentType, Component>();

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            // objects first into a buffer: the materials table is known only after them
            using var objectStream = new MemoryStream();
            // The inner writer must be disposed before the buffer is read below, since disposal
            // flushes its pending bytes into the stream.
            using (var ow = new Utf8JsonWriter(objectStream, new JsonWriterOptions { Indented = true }))
            {
                ow.WriteStartArray();
                foreach (var go in objects) WriteObject(ow, go, ids, types, materials, materialNames, defaults);
                ow.WriteEndArray();
            }
            w.WriteStartObject();
            if (materials.Count > 0)
            {
                w.WriteStartObject("materials");
                foreach (var (material, name) in materials)
                {
                    w.WriteStartObject(name);
                    WriteColor(w, "color", material.Color);
                    if (material.Emission != default) WriteColor(w, "emission", material.Emission);
                    if (material.TextureName is { } texture) w.WriteString("texture", texture);
                    w.WriteNumber("smoothness", material.Smoothness);
                    // only what the reader would not derive by itself
                    string? ownNormal = material.TextureName is null ? null : material.TextureName + Material.NormalSuffix;
                    // A normal map named as the texture name plus NormalSuffix is left out.
                    // Without a texture there is nothing to derive from, so any normal map is
                    // written.
                    if (material.NormalTextureName is { } normal && normal != ownNormal) w.WriteString("normal", normal);
                    if (material.TextureScale != Material.DefaultTextureScale) w.WriteNumber("textureScale", material.TextureScale);
                    if (material.NormalStrength != 1f) w.WriteNumber("normalStrength", material.NormalStrength);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WritePropertyName("objects");
            // The buffer already holds one complete JSON array from the inner writer, so it goes
            // in without being validated again.
            w.WriteRawValue(objectStream.ToArray(), skipInputValidation: true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        // Adding the object before its children puts parents ahead of their descendants in the
        // output.
        into.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, into);
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go, Dictionary<GameObject, string> ids, BundleTypeRegistry types,
        Dictionary<Material, string> materials, HashSet<string> materialNames, Dictionary<BundleComponentType, Component> defaults)
    {
        w.WriteStartObject();
        w.WriteString("name", go.Name);
        // Only renamed duplicates carry an id; the second Crate is written with name Crate and id
        // Crate#2.
        if (ids[go] != go.Name) w.WriteString("id", ids[go]);
        // A root whose parent is not being written gets no parent entry, yet its pose is still
        // written relative to that parent.
        if (go.Transform.Parent is { } parent && ids.TryGetValue(parent.GameObject, out var parentId)) w.WriteString("parent", parentId);
        if (go.Tag != TagRegistry.Untagged) w.WriteString("tag", go.Tag);
        if (go.Layer != 0) w.WriteNumber("layer", go.Layer);
        if (!go.ActiveSelf) w.WriteBoolean("active", false);
        var t = go.Transform;
        if (t.LocalPosition != Vector3.Zero) WriteNumbers(w, "position", t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        if (t.LocalRotation != Quaternion.Identity) WriteNumbers(w, "rotation", t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W);
        if (t.LocalScale != Vector3.One) WriteNumbers(w, "scale", t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        var components = go.GetComponents<Component>();
        bool open = false;
        foreach (var c in components)
        {
            // The pose is already written above, and the registry refuses Transform, so the lookup
            // below would throw for it.
            if (c is Transform) continue;
            // The lookup matches the exact type, so a subclass of a registered component also ends
            // here.
            if (!types.TryGetByType(c.GetType(), out var type))
                throw new InvalidOperationException($"Object '{go.Name}' has a {c.GetType().Name}, which is not registered for bundles.");
            if (!open) { w.WriteStartArray("components"); open = true; }
            if (!defaults.TryGetValue(type, out var fresh)) defaults[type] = fresh = type.CreateDefault();
            // Written even when no field differs, so that the component itself is not lost.
            w.WriteStartObject();
            w.WriteString("type", type.Name);
            bool fieldsOpen = false;
            foreach (var field in type.Fields)
            {
                var value = field.Get(c);
                // Compares boxed values by content. A null is therefore written only where the
                // fresh instance holds something else.
                if (Equals(value, field.Get(fresh))) continue;
                if (!fieldsOpen) { w.WriteStartObject("fields"); fieldsOpen = true; }
                w.WritePropertyName(field.Name);
                WriteValue(w, field, value, go, ids, materials, materialNames);
            }
            if (fieldsOpen) w.WriteEndObject();
            w.WriteEndObject();
        }
        if (open) w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, BundleField field, object? value, GameObject owner, Dictionary<GameObject, string> ids,
        Dictionary<Material, string> materials, HashSet<string> materialNames)
    {
        // Chooses by the runtime type of the value. A boxed enum does not match the int case, so
        // it reaches the Enum case and is written by name.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case int i: w.WriteNumberValue(i); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case Vector2 v: Numbers(w, v.X, v.Y); return;
            case Vector3 v: Numbers(w, v.X, v.Y, v.Z); return;
            case Vector4 v: Numbers(w, v.X, v.Y, v.Z, v.W); return;
            case Quaternion q: Numbers(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: Numbers(w, c.R, c.G, c.B, c.A); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Material m:
                // The first use of a material names it and adds it to the table; later uses write
                // the same name. A second instance named Stone becomes Stone#2.
                if (!materials.TryGetValue(m, out var name))
                {
                    name = m.Name;
                    for (int n = 2; !materialNames.Add(name); n++) name = $"{m.Name}#{n}";
                    materials.Add(m, name);
                }
                w.WriteStringValue(name);
                return;
        }
        // A component reference is reduced to the id of its object; which component was meant is
        // not recorded in the value.
        var target = value switch
        {
            GameObject go => go,
            Component component => component.GameObject,
            _ => throw new InvalidOperationException($"Object '{owner.Name}': field '{field.Name}' holds a {value.GetType().Name}, which bundles cannot write."),
        };
        if (target is null || !ids.TryGetValue(target, out var id))
            throw new InvalidOperationException($"Object '{owner.Name}': field '{field.Name}' refers to an object outside the written scene.");
        w.WriteStringValue(id);
    }

    private static void WriteColor(Utf8JsonWriter w, string name, Color c) => WriteNumbers(w, name, c.R, c.G, c.B, c.A);

    private static void WriteNumbers(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WritePropertyName(name);
        Numbers(w, values);
    }

    private static void Numbers(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        // The JSON writer throws on NaN and infinity, so a non-finite component stops the whole
        // write.
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
