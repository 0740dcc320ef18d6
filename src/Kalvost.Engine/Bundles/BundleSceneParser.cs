/*
 * Turns the JSON of a bundle scene into a BundleSceneDescription, or throws a BundleException at
 * the first value it refuses. Parse reads the materials table first, then the objects in order,
 * then resolves references, which may point forward and so must wait until each object is known.
 * ParseObject and ParseComponents walk the structure, while the nested Context converts single
 * values and holds what the steps share: ids, materials and waiting references. A new Context is
 * made for each call, so nothing carries over from one scene to the next. No game object is
 * created here; BundleSceneDescription.Instantiate does that.
 */
using System.Numerics;
using System.Text.Json;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// Reads a bundle scene description and checks every value before anything is created:
/// <code>
/// { "objects": [
///   { "id": "grove", "name": "Grove", "tag": "Untagged", "layer": 0, "active": true,
///     "position": [0, 0, 5], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///     "components": [ { "type": "Light", "fields": { "intensity": 1.5, "color": "#ffeecc" } } ] },
///   { "name": "Tree", "parent": "grove", "position": [2, 0, 0] } ] }
/// </code>
/// "id" defaults to the name; "parent" names the id of an earlier object; "layer" is a number or a
/// registered layer name; "rotation" is Euler degrees (or a quaternion of four numbers). Unknown
/// properties, unregistered tags, layers or component types, undeclared fields and values of the
/// wrong kind are refused with a <see cref="BundleException"/> that names the object. An optional
/// top-level "materials" table names materials that Material fields refer to by name; Reference
/// fields name another object's id (see <see cref="BundleFieldKind"/>).
/// </summary>
public static class BundleSceneParser
{
    /// <summary>
    /// The deepest valid value, a color array inside a material written in a component's fields,
    /// sits 8 levels down, so 16 leaves room. Parent and child objects are linked by id in a flat
    /// list, so a deep hierarchy does not use up this depth.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    public static BundleSceneDescription Parse(string path, ReadOnlyMemory<byte> json, BundleTypeRegistry types, TagRegistry tags, LayerRegistry layers, BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        // The scene takes its name from the entry path, not from the JSON, so a path without a
        // usable name is refused before parsing.
        string sceneName = ContentBundle.SceneNameOf(path);
        if (string.IsNullOrWhiteSpace(sceneName))
            throw new BundleException(BundleErrorKind.InvalidScene, $"Scene \"{BundlePath.Printable(path)}\" has no name before its extension.");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { throw new BundleException(BundleErrorKind.InvalidScene, $"Scene \"{path}\" is not valid JSON: {ex.Message}", ex); }
        // JsonElement values are only valid until the document is disposed, so the description
        // must hold converted values and never an element.
        using (doc)
        {
            var ctx = new Context(path, types, tags, layers, limits);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw ctx.Fail(null, "the top level must be an object");
            JsonElement? objects = null, materials = null;
            // The two tables are only noted in this loop. Their order in the file is free, but
            // material fields look names up while objects are parsed, so materials must be read
            // first even when written last.
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("objects" or "materials")) throw ctx.Fail(null, $"unknown property \"{BundlePath.Printable(p.Name)}\"");
                // EnumerateObject returns repeated properties one by one, so without this test a
                // second "objects" would silently replace the first.
                if ((p.Name == "objects" ? objects : materials) is not null) throw ctx.Fail(null, $"\"{p.Name}\" is given twice");
                if (p.Name == "objects") objects = p.Value;
                else materials = p.Value;
            }
            if (materials is not null) ParseMaterials(ctx, materials.Value);
            // This also catches a missing or null "objects". An empty array passes and gives a
            // scene without objects.
            if (objects is not { ValueKind: JsonValueKind.Array } list) throw ctx.Fail(null, "\"objects\" must be an array");
            int count = list.GetArrayLength();
            if (count > limits.MaxSceneObjects) throw ctx.Fail(null, $"it has {count} objects, more than the limit of {limits.MaxSceneObjects}");
            var result = new BundleObjectDescription[count];
            // Holds each object's depth below its root, 0 for a root. ParseObject fills it in
            // order, so a parent's depth is known before its children need it.
            var depths = new int[count];
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                result[index] = ParseObject(ctx, item, index, depths);
                index++;
            }
            // Must run before the description is returned: until then each reference has Index -1,
            // which Instantiate would use to index its array.
            ResolveReferences(ctx, result);
            return new BundleSceneDescription(sceneName, path, result);
        }
    }

    /// <summary>"materials": { "stone": { "color": "#8a8580", "emission": "#000000", "texture": "rock", "smoothness": 0.3, "textureScale": 3 } }.</summary>
    private static void ParseMaterials(Context ctx, JsonElement table)
    {
        if (table.ValueKind != JsonValueKind.Object) throw ctx.Fail(null, "\"materials\" must be an object of named materials");
        foreach (var p in table.EnumerateObject())
        {
            // Tested before adding, so a limit of 2 lets two materials in and refuses the third.
            if (ctx.Materials.Count >= ctx.Limits.MaxSceneMaterials) throw ctx.Fail(null, $"it has more than {ctx.Limits.MaxSceneMaterials} materials");
            if (ctx.Materials.ContainsKey(p.Name)) throw ctx.Fail(null, $"material \"{BundlePath.Printable(p.Name)}\" is given twice");
            ctx.Materials.Add(p.Name, ctx.Material(p.Name, p.Value, $"material \"{BundlePath.Printable(p.Name)}\""));
        }
    }

    /// <summary>Every reference names exactly one object of the scene, holding what the field's type asks for.</summary>
    private static void ResolveReferences(Context ctx, BundleObjectDescription[] objects)
    {
        foreach (var (reference, field, where, what) in ctx.References)
        {
            // Runs after the last object, so an id that was unique when the reference was read may
            // have become shared since; -1 marks that case.
            if (!ctx.Ids.TryGetValue(reference.Id, out int target)) throw ctx.Fail(where, $"\"{what}\" names \"{BundlePath.Printable(reference.Id)}\", which is no object's id in this scene");
            if (target < 0) throw ctx.Fail(where, $"\"{what}\" names \"{BundlePath.Printable(reference.Id)}\", which more than one object is called; give them distinct ids");
            var type = field.ValueType;
            // Instantiate takes the GameObject and its Transform straight from the target, so only
            // other field types need a matching component.
            if (type != typeof(GameObject) && type != typeof(Transform))
            {
                bool found = false;
                foreach (var c in objects[target].Components)
                    if (type.IsAssignableFrom(c.Type.Type)) { found = true; break; }
                if (!found) throw ctx.Fail(where, $"\"{what}\" names \"{BundlePath.Printable(reference.Id)}\", which has no {type.Name}");
            }
            // The same BundleReference instance is already stored among the component's values, so
            // setting Index here completes the description.
            reference.Index = target;
        }
    }

    private static BundleObjectDescription ParseObject(Context ctx, JsonElement item, int index, int[] depths)
    {
        // Names the object in error messages: "#3" until the name is read, then "Tree" (#3).
        // Errors in properties written before "name" therefore show only the number.
        string where = $"#{index}";
        if (item.ValueKind != JsonValueKind.Object) throw ctx.Fail(where, "each object must be a JSON object");
        string? name = null, id = null, tag = null, parentId = null;
        int layer = 0;
        bool active = true;
        Vector3 position = Vector3.Zero, scale = Vector3.One;
        Quaternion rotation = Quaternion.Identity;
        JsonElement? components = null;
        // Catches repeated properties, and later tells an "id" that was written from one taken
        // over from the name.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in item.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw ctx.Fail(where, $"property \"{BundlePath.Printable(p.Name)}\" is given twice");
            var v = p.Value;
            switch (p.Name)
            {
                case "name": name = ctx.Text(v, where, "name"); where = $"\"{BundlePath.Printable(name)}\" (#{index})"; break;
                case "id": id = ctx.Text(v, where, "id"); break;
                case "tag": tag = ctx.Text(v, where, "tag"); break;
                // A null parent means the same as none: the object is a root.
                case "parent": parentId = v.ValueKind == JsonValueKind.Null ? null : ctx.Text(v, where, "parent"); break;
                case "layer": layer = ctx.Layer(v, where); break;
                case "active": active = ctx.Bool(v, where, "active"); break;
                case "position": position = ctx.Vector3(v, where, "position"); break;
                case "rotation": rotation = ctx.Rotation(v, where, "rotation"); break;
                case "scale": scale = ctx.Vector3(v, where, "scale"); break;
                // Kept for after the loop, so that errors in components can name the object even
                // if "name" comes last.
                case "components": components = v; break;
                default: throw ctx.Fail(where, $"unknown property \"{BundlePath.Printable(p.Name)}\"");
            }
        }
        if (name is null) throw ctx.Fail(where, "\"name\" is missing");
        id ??= name;
        if (tag is not null && !ctx.Tags.IsRegistered(tag)) throw ctx.Fail(where, $"tag \"{BundlePath.Printable(tag)}\" is not registered");

        int parent = -1;
        if (parentId is not null)
        {
            // The object's own id is added further down, so only earlier objects are found. That
            // rules out cycles and an object being its own parent, and keeps ParentIndex below the
            // object's own index.
            if (!ctx.Ids.TryGetValue(parentId, out parent)) throw ctx.Fail(where, $"parent \"{BundlePath.Printable(parentId)}\" is not an earlier object's id");
            // Must come before the depth lookup, which would otherwise index the array with -1.
            if (parent < 0) throw ctx.Fail(where, $"parent \"{BundlePath.Printable(parentId)}\" names more than one object; give them distinct ids");
            // With "grove" as a root at depth 0, its child "Tree" gets depth 1. A limit of 3 thus
            // allows three levels below the root.
            depths[index] = depths[parent] + 1;
            if (depths[index] > ctx.Limits.MaxHierarchyDepth) throw ctx.Fail(where, $"it is nested deeper than {ctx.Limits.MaxHierarchyDepth} levels");
        }
        bool explicitId = seen.Contains("id");
        // Two objects named "Tree" without ids may coexist: the second sets the entry to -1, and
        // later parents or references naming "Tree" are refused. A child read between the two
        // keeps the first as its parent. If either object wrote the id out, the clash is an error,
        // whichever comes first.
        if (ctx.Ids.TryGetValue(id, out _))
        {
            if (explicitId || ctx.ExplicitIds.Contains(id)) throw ctx.Fail(where, $"id \"{BundlePath.Printable(id)}\" is used twice");
            ctx.Ids[id] = -1; // two unnamed-id objects share a name: fine until a child refers to it
        }
        else ctx.Ids.Add(id, index);
        if (explicitId) ctx.ExplicitIds.Add(id);

        return new BundleObjectDescription
        {
            Id = id,
            Name = name,
            Tag = tag ?? TagRegistry.Untagged,
            Layer = layer,
            Active = active,
            ParentIndex = parent,
            LocalPosition = position,
            LocalRotation = rotation,
            LocalScale = scale,
            Components = components is null ? Array.Empty<BundleComponentDescription>() : ParseComponents(ctx, components.Value, where),
        };
    }

    /// <summary>
    /// Checks one object's component list and converts the field values. Reference fields are also
    /// queued in the Context for ResolveReferences.
    /// </summary>
    private static BundleComponentDescription[] ParseComponents(Context ctx, JsonElement list, string where)
    {
        if (list.ValueKind != JsonValueKind.Array) throw ctx.Fail(where, "\"components\" must be an array");
        int count = list.GetArrayLength();
        if (count > ctx.Limits.MaxComponentsPerObject) throw ctx.Fail(where, $"it has {count} components, more than the limit of {ctx.Limits.MaxComponentsPerObject}");
        var result = new BundleComponentDescription[count];
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw ctx.Fail(where, "each component must be a JSON object");
            string? typeName = null;
            JsonElement? fields = null;
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    // The guards make a second "type" or "fields" fall through to the default
                    // case, which is why one message covers both unknown and repeated properties.
                    case "type" when typeName is null: typeName = ctx.Text(p.Value, where, "type"); break;
                    case "fields" when fields is null: fields = p.Value; break;
                    default: throw ctx.Fail(where, $"component property \"{BundlePath.Printable(p.Name)}\" is unknown or given twice");
                }
            }
            if (typeName is null) throw ctx.Fail(where, "a component has no \"type\"");
            if (!ctx.Types.TryGet(typeName, out var type)) throw ctx.Fail(where, $"component type \"{BundlePath.Printable(typeName)}\" is not registered for bundles");
            var values = new List<KeyValuePair<BundleField, object>>();
            // Fields are converted only after the type is known, since the type declares which
            // fields exist and of what kind; "fields" may therefore come before "type" in the
            // JSON. Leaving it out gives no values, but null is refused.
            if (fields is not null)
            {
                if (fields.Value.ValueKind != JsonValueKind.Object) throw ctx.Fail(where, $"the fields of \"{typeName}\" must be an object");
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in fields.Value.EnumerateObject())
                {
                    if (!type.TryGetField(p.Name, out var field)) throw ctx.Fail(where, $"field \"{BundlePath.Printable(p.Name)}\" is not declared for bundle type \"{typeName}\"");
                    if (!seen.Add(p.Name)) throw ctx.Fail(where, $"field \"{typeName}.{p.Name}\" is given twice");
                    // Values keep the order of the JSON, and Instantiate sets them in that order,
                    // except references, which it sets last.
                    values.Add(new(field, ctx.Value(field, p.Value, where, $"{typeName}.{p.Name}")));
                }
            }
            result[i++] = new BundleComponentDescription(type, values.ToArray());
        }
        return result;
    }

    /// <summary>
    /// Carries the registries, limits and growing tables of one Parse call, together with the
    /// converters that check single JSON values against them.
    /// </summary>
    private sealed class Context
    {
        public Context(string path, BundleTypeRegistry types, TagRegistry tags, LayerRegistry layers, BundleLimits limits)
        {
            Path = path;
            Types = types;
            Tags = tags;
            Layers = layers;
            Limits = limits;
        }

        public string Path { get; }
        public BundleTypeRegistry Types { get; }
        public TagRegistry Tags { get; }
        public LayerRegistry Layers { get; }
        public BundleLimits Limits { get; }
        /// <summary>
        /// Maps an id to its object's index, or to -1 once several objects without a written id
        /// share the name.
        /// </summary>
        public Dictionary<string, int> Ids { get; } = new(StringComparer.Ordinal);
        /// <summary>
        /// Ids that were written out, as opposed to taken from a name; such an id may not be
        /// shared.
        /// </summary>
        public HashSet<string> ExplicitIds { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, Rendering.Material> Materials { get; } = new(StringComparer.Ordinal);
        /// <summary>
        /// References waiting for the last object, each with the texts needed to report an error
        /// about it later.
        /// </summary>
        public List<(BundleReference Reference, BundleField Field, string Where, string What)> References { get; } = new();

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw" themselves and
        /// can use it inside expressions. A null where means the fault concerns the whole scene.
        /// </summary>
        public BundleException Fail(string? where, string what)
            => new(BundleErrorKind.InvalidScene, where is null ? $"Scene \"{Path}\" is refused: {what}." : $"Scene \"{Path}\", object {where}, is refused: {what}.");

        public string Text(JsonElement v, string where, string what)
        {
            if (v.ValueKind != JsonValueKind.String) throw Fail(where, $"\"{what}\" must be text");
            var s = v.GetString()!;
            if (s.Length > Limits.MaxStringLength) throw Fail(where, $"\"{what}\" is longer than {Limits.MaxStringLength} characters");
            return s;
        }

        public bool Bool(JsonElement v, string where, string what)
            => v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(where, $"\"{what}\" must be true or false"),
            };

        public double Number(JsonElement v, string where, string what)
        {
            // The kind is tested first because TryGetDouble throws on anything but a number. A
            // number such as 1e999 is valid JSON but too large for a double, and is refused.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) throw Fail(where, $"\"{what}\" must be a finite number");
            return d;
        }

        public float Float(JsonElement v, string where, string what)
        {
            double d = Number(v, where, what);
            // A number such as 1e39 is a finite double but would turn into infinity when cast to
            // float, so it is refused first.
            if (Math.Abs(d) > float.MaxValue) throw Fail(where, $"\"{what}\" is out of range");
            return (float)d;
        }

        public int Layer(JsonElement v, string where)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                // Text is always looked up as a name, so "3" in quotes means a layer called 3, not
                // layer 3. A negative result means the name is unknown.
                int named = Layers.NameToLayer(v.GetString()!);
                return named >= 0 ? named : throw Fail(where, $"layer \"{BundlePath.Printable(v.GetString())}\" is not registered");
            }
            // The cast to uint tests both ends at once: -1 becomes 4294967295 and fails the test
            // against 31.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && (uint)n <= 31) return n;
            throw Fail(where, "\"layer\" must be 0..31 or a registered layer name");
        }

        /// <summary>
        /// Reads an array of min to max numbers. The messages say "min or max", which is accurate
        /// only while max is at most one more than min, as in the calls here.
        /// </summary>
        public float[] Numbers(JsonElement v, string where, string what, int min, int max)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(where, $"\"{what}\" must be an array of {min}{(max > min ? $" or {max}" : "")} numbers");
            int n = v.GetArrayLength();
            if (n < min || n > max) throw Fail(where, $"\"{what}\" must have {min}{(max > min ? $" or {max}" : "")} numbers, not {n}");
            var result = new float[n];
            int i = 0;
            foreach (var e in v.EnumerateArray()) result[i++] = Float(e, where, what);
            return result;
        }

        public Vector3 Vector3(JsonElement v, string where, string what)
        {
            var a = Numbers(v, where, what, 3, 3);
            return new Vector3(a[0], a[1], a[2]);
        }

        public Quaternion Rotation(JsonElement v, string where, string what)
        {
            var a = Numbers(v, where, what, 3, 4);
            // Three numbers are Euler angles; four are x, y, z, w of a quaternion.
            if (a.Length == 3) return MathUtil.Euler(a[0], a[1], a[2]);
            var q = new Quaternion(a[0], a[1], a[2], a[3]);
            float len = q.Length();
            // Normalizing divides by the length, so a quaternion near zero has no usable
            // direction. Other lengths are accepted and scaled: [0, 0, 0, 2] becomes [0, 0, 0, 1].
            if (len < 1e-6f) throw Fail(where, $"\"{what}\" is a zero quaternion");
            return Quaternion.Normalize(q);
        }

        public Color Color(JsonElement v, string where, string what)
        {
            // The type is qualified because inside this class the plain name Color means this
            // method.
            if (v.ValueKind == JsonValueKind.String)
                return Mathematics.Color.TryParseHex(v.GetString(), out var c) ? c : throw Fail(where, $"\"{what}\" must be \"#rrggbb\" or \"#rrggbbaa\"");
            var a = Numbers(v, where, what, 3, 4);
            // Alpha is 1 when only three numbers are given. Array values are passed on without
            // clamping.
            return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }

        /// <summary>
        /// Converts a field's JSON to an object of the type its kind calls for. The result is never
        /// null; a cleared reference is returned as NoReference instead.
        /// </summary>
        public object Value(BundleField field, JsonElement v, string where, string what)
        {
            switch (field.Kind)
            {
                case BundleFieldKind.Int:
                    // A fraction such as 1.5 or a number outside the int range makes TryGetInt32
                    // return false and is refused, not rounded.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
                    throw Fail(where, $"\"{what}\" must be a whole number");
                case BundleFieldKind.Float: return Float(v, where, what);
                case BundleFieldKind.Double: return Number(v, where, what);
                case BundleFieldKind.Bool: return Bool(v, where, what);
                case BundleFieldKind.String: return Text(v, where, what);
                case BundleFieldKind.Vector2: { var a = Numbers(v, where, what, 2, 2); return new Vector2(a[0], a[1]); }
                case BundleFieldKind.Vector3: return Vector3(v, where, what);
                case BundleFieldKind.Vector4: { var a = Numbers(v, where, what, 4, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
                case BundleFieldKind.Quaternion: return Rotation(v, where, what);
                case BundleFieldKind.Color: return Color(v, where, what);
                case BundleFieldKind.Enum: return EnumValue(field.ValueType, v, where, what);
                case BundleFieldKind.Material:
                    // Text picks a material from the scene's table, and fields naming the same one
                    // share a single Material object. An object written in place builds a new
                    // material named after the component type and field.
                    if (v.ValueKind == JsonValueKind.String)
                        return Materials.TryGetValue(v.GetString()!, out var shared) ? shared : throw Fail(where, $"\"{what}\" names material \"{BundlePath.Printable(v.GetString())}\", which is not in the scene's \"materials\"");
                    return Material(what, v, $"{where}, \"{what}\"");
                case BundleFieldKind.Reference:
                    if (v.ValueKind == JsonValueKind.Null) return NoReference;
                    var reference = new BundleReference(Text(v, where, what));
                    // The id cannot be checked yet, as its object may come later. The reference is
                    // queued and also returned, so both places hold the same instance.
                    References.Add((reference, field, where, what));
                    return reference;
                default: throw Fail(where, $"\"{what}\" has an unsupported kind");
            }
        }

        /// <summary>A field value that clears a reference (JSON null).</summary>
        public static readonly object NoReference = new();

        /// <summary>
        /// Builds a material for the scene's table or for a single field; where names whichever it
        /// is in error messages.
        /// </summary>
        public Rendering.Material Material(string name, JsonElement v, string where)
        {
            if (v.ValueKind != JsonValueKind.Object) throw Fail(where, "a material must be an object with \"color\" and optional \"emission\", \"texture\", \"smoothness\", \"normal\", \"textureScale\", \"normalStrength\"");
            // Nullable so that a missing color can be told from a given one; the other properties
            // have defaults.
            Color? color = null;
            Color emission = default;
            string? texture = null;
            float smoothness = 0.3f;
            string? normal = null;
            float textureScale = Rendering.Material.DefaultTextureScale, normalStrength = 1f;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in v.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw Fail(where, $"material property \"{BundlePath.Printable(p.Name)}\" is given twice");
                switch (p.Name)
                {
                    case "color": color = Color(p.Value, where, "color"); break;
                    case "emission": emission = Color(p.Value, where, "emission"); break;
                    case "texture": texture = Text(p.Value, where, "texture"); break;
                    // Out-of-range smoothness is clamped, not refused: 1.7 becomes 1. The texture
                    // scale and normal strength only have to be finite floats.
                    case "smoothness": smoothness = Math.Clamp(Float(p.Value, where, "smoothness"), 0f, 1f); break;
                    case "normal": normal = Text(p.Value, where, "normal"); break;
                    case "textureScale": textureScale = Float(p.Value, where, "textureScale"); break;
                    case "normalStrength": normalStrength = Float(p.Value, where, "normalStrength"); break;
                    default: throw Fail(where, $"unknown material property \"{BundlePath.Printable(p.Name)}\"");
                }
            }
            if (color is null) throw Fail(where, "a material needs a \"color\"");
            // A name from the materials table is a JSON property name that has not passed through
            // Text, so its length is checked here.
            if (string.IsNullOrWhiteSpace(name) || name.Length > Limits.MaxStringLength) throw Fail(where, "a material needs a name");
            return new Rendering.Material(name, color.Value, emission, texture, smoothness, normal, textureScale, normalStrength);
        }

        private object EnumValue(Type type, JsonElement v, string where, string what)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString()!;
                // Names are compared exactly first because Enum.Parse on its own would also accept
                // digits such as "3" and comma-separated lists.
                foreach (var n in Enum.GetNames(type))
                    if (n == s) return Enum.Parse(type, s);
                throw Fail(where, $"\"{what}\" must be one of {string.Join(", ", Enum.GetNames(type))}");
            }
            // Only defined values pass: if an enum defines 1 and 2 but not 3, the number 3 is
            // refused, even for a flags enum.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n2) && Enum.IsDefined(type, n2)) return Enum.ToObject(type, n2);
            throw Fail(where, $"\"{what}\" must be one of {string.Join(", ", Enum.GetNames(type))}");
        }
    }
}
