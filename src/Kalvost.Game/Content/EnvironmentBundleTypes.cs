/*
 * Fills a registry with the component types an environment bundle may use, pairing each with a
 * name and the members it may set. Register does this in one pass over a registry that must not be
 * null, and keeps no state of its own.
 */
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Content;

/// <summary>
/// What a downloaded level environment may create: drawn and solid geometry, scenery props, lights,
/// fire, the low-preset markers and the scene activator, each with the fields an environment sets. Nothing
/// else can be named by a bundle.
/// </summary>
public static class EnvironmentBundleTypes
{
    public static void Register(BundleTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // Engine types are registered under literal names, so renaming such a class leaves the
        // bundle's name for it as it was. The member names come from nameof and do follow a
        // rename.
        types.Register<MeshRenderer>("MeshRenderer", nameof(MeshRenderer.Shape), nameof(MeshRenderer.Material), nameof(MeshRenderer.IsStatic), nameof(MeshRenderer.CastShadows));
        types.Register<BoxCollider>("BoxCollider", nameof(BoxCollider.Center), nameof(BoxCollider.Size), nameof(BoxCollider.IsTrigger));
        types.Register<CapsuleCollider>("CapsuleCollider", nameof(CapsuleCollider.Center), nameof(CapsuleCollider.Radius), nameof(CapsuleCollider.Height),
            nameof(CapsuleCollider.Direction), nameof(CapsuleCollider.IsTrigger));
        // Here the registered name itself comes from nameof, so renaming the class changes the
        // name a bundle has to use.
        types.Register<SceneryProp>(nameof(SceneryProp), nameof(SceneryProp.Kind));
        types.Register<LevelNavigation>(nameof(LevelNavigation), nameof(LevelNavigation.HalfSize));
        types.Register<Light>("Light", nameof(Light.Kind), nameof(Light.Color), nameof(Light.Intensity), nameof(Light.Range), nameof(Light.CastShadows));
        types.Register<ParticleEmitter>("ParticleEmitter", nameof(ParticleEmitter.Preset), nameof(ParticleEmitter.Rate), nameof(ParticleEmitter.Lifetime),
            nameof(ParticleEmitter.StartSpeed), nameof(ParticleEmitter.StartSize), nameof(ParticleEmitter.EndSize), nameof(ParticleEmitter.StartColor));
        types.Register<TorchFlicker>(nameof(TorchFlicker), nameof(TorchFlicker.lamp), nameof(TorchFlicker.baseIntensity), nameof(TorchFlicker.amount), nameof(TorchFlicker.speed));
        // Low and Potato are registered with no member names: a bundle can attach them as markers
        // but has nothing to set on them.
        types.Register<Low>(nameof(Low));
        types.Register<Potato>(nameof(Potato));
        types.Register<samuraienvi>(nameof(samuraienvi), nameof(samuraienvi.levlname));
    }
}
