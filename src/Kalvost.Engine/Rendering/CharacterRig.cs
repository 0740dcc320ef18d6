using System.Numerics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// Marks an object as a procedural humanoid drawn at its transform (feet at the origin, facing
/// +Z). The animator writes <see cref="Pose"/> each frame; weapons hang off the hand sockets.
/// </summary>
public sealed class CharacterRig : RenderBehaviour
{
    private CharacterBuild _build = CharacterBuild.Default;

    public CharacterBuild Build
    {
        get => _build;
        set => _build = value ?? CharacterBuild.Default;
    }

    public CharacterPose Pose { get; } = new();

    /// <summary>
    /// Optional bone objects of the upper body: their local rotations turn the drawn spine, chest,
    /// neck and head on top of the pose (how replicated or scripted bone rotations show).
    /// </summary>
    public Objects.Transform? SpineBone { get; set; }

    public Objects.Transform? ChestBone { get; set; }

    public Objects.Transform? NeckBone { get; set; }

    public Objects.Transform? HeadBone { get; set; }

    /// <summary>What the right hand holds, drawn by the renderer (None, Sword, Gun…); free text the renderer maps.</summary>
    public string? RightHandItem { get; set; }

    public string? LeftHandItem { get; set; }

    /// <summary>World positions of the hand sockets, written by the renderer after posing (for effects and tests).</summary>
    public Vector3 RightHandSocket { get; set; }

    public Vector3 LeftHandSocket { get; set; }

    private float _hitFlash;

    /// <summary>0..1: how strongly the body glows from a hit this frame (the renderer adds it as emission).</summary>
    public float HitFlash
    {
        get => _hitFlash;
        set => _hitFlash = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _hitFlash;
    }

    private protected override void Register(RenderScene scene) => scene.Add(this);

    private protected override void Unregister(RenderScene scene) => scene.Remove(this);
}
