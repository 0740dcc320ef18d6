using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Content.Scenery;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// The scenery part of the content check: each prop's parts use a named surface; a part with a collider is
/// drawn as large as it collides; a part without one hangs above head height or lies on a solid part; a
/// collider without a drawing stays inside what the prop draws; no solid prop stands where a character,
/// an exit, a pickup or another small volume must be reached.
/// </summary>
internal static class SceneryCheck
{
    /// <summary>How far a collider may differ from what is drawn, per face (m).</summary>
    public const float Tolerance = 0.12f;

    /// <summary>Volumes up to this footprint are places to reach (exits, pickups, checkpoints); larger ones are areas.</summary>
    public const float SmallVolume = 6.5f;

    public static void Check(World world, string label, List<string> faults)
    {
        var props = world.FindObjectsOfType<SceneryProp>().Where(p => !p.IsDestroyed).ToArray();
        if (props.Length == 0) return;
        var solids = new List<(Collider Collider, SceneryProp Prop)>();
        foreach (var prop in props)
        {
            string at = $"{label}: prop '{UITesting.PathOf(prop.GameObject)}' ({prop.Kind})";
            float foot = prop.Transform.Position.Y;
            var drawn = prop.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled).ToArray();
            var colliders = prop.GetComponentsInChildren<Collider>().Where(c => c.IsActiveAndEnabled && !c.IsTrigger).ToArray();
            foreach (var c in colliders) solids.Add((c, prop));
            Bounds? union = null;
            foreach (var r in drawn)
            {
                var b = ToBounds(r.WorldBounds);
                union = union is { } u ? u.Encapsulate(b) : b;
            }
            foreach (var r in drawn)
            {
                string part = $"{at} part '{r.GameObject.Name}'";
                if (!Surfaces.All.Any(s => SameSurface(s, r.Material)))
                    faults.Add($"{part}: material '{r.Material.Name}' is not one of the named surfaces");
                var b = ToBounds(r.WorldBounds);
                if (r.GetComponent<Collider>() is { IsTrigger: false } own)
                {
                    if (!Near(own.Bounds, b)) faults.Add($"{part}: collider {own.Bounds} does not match its drawn {b}");
                }
                else if (b.Min.Y < foot + SceneryParts.HeadClearance - 0.01f && !colliders.Any(c => Inside(b, c.Bounds)))
                    faults.Add($"{part}: drawn without a collider below head height ({b.Min.Y - foot:0.00} m) and on no solid part");
            }
            foreach (var c in colliders)
                if (c.GetComponent<MeshRenderer>() is null && (union is not { } u || !Inside(c.Bounds, u)))
                    faults.Add($"{at} collider on '{c.GameObject.Name}': {c.Bounds} reaches beyond what the prop draws");
        }
        foreach (var (name, point) in PlacesToReach(world))
            foreach (var (c, prop) in solids)
                if (Vector3.Distance(c.ClosestPoint(point), point) < 0.3f)
                    faults.Add($"{label}: prop '{UITesting.PathOf(prop.GameObject)}' ({prop.Kind}) blocks '{name}' at {point}");
    }

    /// <summary>Chest height above the floor of each character and each small volume that is not scenery.</summary>
    private static IEnumerable<(string Name, Vector3 Point)> PlacesToReach(World world)
    {
        foreach (var c in world.FindObjectsOfType<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.GetComponentInParent<SceneryProp>() is not null) continue;
            bool character = c is CharacterMover;
            var b = c.Bounds;
            if (!character && (!c.IsTrigger || b.Size.X > SmallVolume || b.Size.Z > SmallVolume)) continue;
            yield return (UITesting.PathOf(c.GameObject), new Vector3(b.Center.X, b.Min.Y + 1.2f, b.Center.Z));
        }
    }

    /// <summary>The surface itself, or a copy of it read back from a bundle (same name, texture and look).</summary>
    public static bool SameSurface(Material surface, Material m) => ReferenceEquals(surface, m)
        || (m.Name == surface.Name && m.TextureName == surface.TextureName && m.NormalTextureName == surface.NormalTextureName
            && m.Color == surface.Color && m.Emission == surface.Emission && m.Smoothness == surface.Smoothness
            && m.TextureScale == surface.TextureScale && m.NormalStrength == surface.NormalStrength);

    private static Bounds ToBounds(RenderBounds r) => new(r.Min, r.Max);

    private static bool Near(Bounds a, Bounds b)
        => MaxAbs(a.Min - b.Min) <= Tolerance && MaxAbs(a.Max - b.Max) <= Tolerance;

    private static bool Inside(Bounds inner, Bounds outer)
    {
        var o = outer.Expanded(Tolerance);
        return inner.Min.X >= o.Min.X && inner.Min.Y >= o.Min.Y && inner.Min.Z >= o.Min.Z
            && inner.Max.X <= o.Max.X && inner.Max.Y <= o.Max.Y && inner.Max.Z <= o.Max.Z;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
