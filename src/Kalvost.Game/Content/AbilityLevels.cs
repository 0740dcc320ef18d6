using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Game.Core;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content;

/// <summary>The scenery of the ability levels: the burning village (level 6) and the dragon's pass (level 8).</summary>
public static class AbilityLevels
{
    /// <summary>Huts along the road, some burning; the west barns behind a fence with a gap at z 0..6.</summary>
    public static void BurningVillage(SceneBuildContext ctx)
    {
        var thatch = new Color(0.6f, 0.48f, 0.25f);
        var wood = new Color(0.42f, 0.28f, 0.16f);
        var charred = new Color(0.18f, 0.15f, 0.13f);
        for (int k = 0; k < 8; k++)
        {
            float x = k % 2 == 0 ? -9f : 9f;
            float z = -22 + k * 6.5f;
            bool burnt = k % 3 == 1;
            var hut = Props.Block(ctx, "Hut" + k, new Vector3(x, 1.5f, z), new Vector3(5, 3, 4), burnt ? charred : wood);
            Props.Block(ctx, "Roof" + k, new Vector3(x, 3.4f, z), new Vector3(5.6f, 0.8f, 4.6f), burnt ? charred : thatch, hut.Transform.Parent);
            if (burnt) Flames(ctx, "HutFire" + k, new Vector3(x, 3.8f, z));
            if (k % 4 == 3) hut.AddComponent<Low>();
        }
        Props.Block(ctx, "Well", new Vector3(0, 0.5f, 12), new Vector3(2, 1, 2), new Color(0.5f, 0.5f, 0.52f));
        Props.Block(ctx, "FenceSouth", new Vector3(-21, 1f, -17.5f), new Vector3(1, 2, 35), wood);
        Props.Block(ctx, "FenceNorth", new Vector3(-21, 1f, 20.5f), new Vector3(1, 2, 29), wood);
        for (int k = 0; k < 2; k++)
            Props.Block(ctx, "Barn" + k, new Vector3(-31, 2f, -16 + k * 30), new Vector3(6, 4, 8), new Color(0.5f, 0.18f, 0.12f));
        Lamp(ctx, new Color(1f, 0.55f, 0.25f));
    }

    /// <summary>Cliffs on both sides of the climb, boulders, the eastern ledge behind a rock wall with a gap at z -12..-6, and the dragon's summit.</summary>
    public static void DragonsPass(SceneBuildContext ctx)
    {
        var rock = new Color(0.45f, 0.43f, 0.42f);
        var snow = new Color(0.92f, 0.94f, 0.98f);
        for (int k = 0; k < 7; k++)
        {
            float z = -24 + k * 8f;
            Props.Block(ctx, "CliffWest" + k, new Vector3(-14, 4f, z), new Vector3(6, 8 + (k % 3), 7), rock);
            Props.Block(ctx, "SnowWest" + k, new Vector3(-14, 8.3f + (k % 3) * 0.5f, z), new Vector3(6.2f, 0.6f, 7.2f), snow).AddComponent<Potato>();
        }
        for (int k = 0; k < 5; k++)
            Props.Block(ctx, "Boulder" + k, new Vector3(-6 + (k * 5 % 11), 0.7f, -14 + k * 9), new Vector3(1.6f, 1.4f, 1.8f), rock).AddComponent<Low>();
        Props.Block(ctx, "LedgeWallSouth", new Vector3(19, 2, -23.5f), new Vector3(1, 4, 23), rock);
        Props.Block(ctx, "LedgeWallNorth", new Vector3(19, 2, 14.5f), new Vector3(1, 4, 41), rock);
        Props.Block(ctx, "Summit", new Vector3(0, 0.4f, 33), new Vector3(12, 0.8f, 4), snow);
        Lamp(ctx, new Color(0.75f, 0.82f, 1f));
    }

    private static void Flames(SceneBuildContext ctx, string name, Vector3 at)
    {
        var fire = ctx.CreateObject(name);
        fire.Transform.Position = at;
        fire.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 50f;
            e.Lifetime = 0.9f;
            e.StartSpeed = 1.6f;
            e.StartSize = 0.7f;
            e.EndSize = 0.1f;
            e.StartColor = new Color(1f, 0.55f, 0.12f);
        });
        fire.AddComponent<Potato>();
    }

    private static void Lamp(SceneBuildContext ctx, Color color)
    {
        var lampGo = ctx.CreateObject("Lamp");
        lampGo.Transform.Position = new Vector3(0, 5, 0);
        var lamp = lampGo.AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Color = color;
        lamp.Range = 16f;
        lamp.Intensity = 1.4f;
    }
}
