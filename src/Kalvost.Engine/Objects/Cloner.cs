/*
 * Copies a game object and its descendants, pointing references between them at the copies. Clone
 * works in three passes: CopyTree builds the new hierarchy and records source-to-copy pairs in a
 * shared map, Remap rewrites each component copy's fields through that map, and only then are the
 * components attached. A field may refer to an object copied later, and attaching can start
 * lifecycle callbacks that need remapped references, so the passes cannot be merged.
 */
using System.Collections;

namespace Kalvost.Engine.Objects;

/// <summary>Member-wise deep copy of an object hierarchy with references remapped into the copy.</summary>
internal static class Cloner
{
    public static GameObject Clone(World world, GameObject template, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyTree(world, template, parent, map, copies, isRoot: true);
        foreach (var (src, copy) in copies) Remap(world, src, copy, map);
        foreach (var (_, copy) in copies)
        {
            // The owner must be read before AttachForClone(null) clears it; AddComponent then
            // makes the real attachment.
            var owner = copy.CloneOwner!;
            copy.AttachForClone(null);
            owner.AddComponent(copy);
        }
        return root;
    }

    private static GameObject CopyTree(World world, GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component Source, Component Copy)> copies, bool isRoot)
    {
        var go = world.CreateObject(isRoot ? src.Name + "(Clone)" : src.Name, parent);
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        // Set before any component copy is attached, so behaviours join an object that is already
        // inactive.
        if (!src.ActiveSelf) go.SetActive(false);
        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // CreateObject already supplied a Transform, and AddComponent rejects another.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneUnattached();
            map[c] = copy;
            copy.AttachForClone(go);
            copies.Add((c, copy));
        }
        var kids = src.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) CopyTree(world, kids[i].GameObject, go.Transform, map, copies, isRoot: false);
        return go;
    }

    private static void Remap(World world, Component source, Component copy, Dictionary<object, object> map)
    {
        var fields = world.CloneFields.Of(copy.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var value = f.GetValue(copy);
            if (value is null) continue;
            var remapped = RemapValue(value, map);
            if (!ReferenceEquals(remapped, value)) f.SetValue(copy, remapped);
        }
        // The copy is still unattached here, so an override that reads GameObject or World throws.
        // An exception is logged and cloning continues.
        try { copy.OnCloned(source); }
        catch (Exception ex) { world.Log.Write($"Exception in {copy.GetType().Name}.OnCloned: {ex}"); }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case EngineObject eo:
                // An object outside the cloned hierarchy has no map entry, so the copy keeps
                // referring to the original.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr when arr.Rank == 1:
            {
                // The member-wise copy still shares the source's array; without a new one, writing
                // remapped elements would change the source too.
                var copyArr = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (!et.IsValueType)
                    for (int i = 0; i < copyArr.Length; i++)
                    {
                        var el = copyArr.GetValue(i);
                        if (el is EngineObject e && map.TryGetValue(e, out var me)) copyArr.SetValue(me, i);
                    }
                return copyArr;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // A list of [child, outsider, null] becomes a new list of [child's copy, outsider,
                // null]; a list nested inside it stays shared.
                var copyList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var el in list)
                    copyList.Add(el is EngineObject e && map.TryGetValue(e, out var me) ? me : el);
                return copyList;
            }
            default:
                return value;
        }
    }
}
