using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// Draws a body whose brain switched its animator off (a collapsed zombie, a dead gunman) falling
/// into <see cref="PoseName"/> over <see cref="Seconds"/> and lying there until the animator is back.
/// </summary>
public sealed class LimpBodyPose : Behaviour
{
    public Animator? Animator;
    public CharacterRig? Rig;
    public string PoseName = PoseNames.KnockDown;
    public float Seconds = 0.8f;

    private float _limpFor;

    public bool Limp => _limpFor > 0f;

    protected override void LateUpdate()
    {
        if (Animator is null || Rig is null) return;
        if (Animator.Enabled)
        {
            _limpFor = 0f;
            return;
        }
        _limpFor += Time.DeltaTime;
        float t = Seconds > 0f ? Math.Min(1f, _limpFor / Seconds) : 1f;
        Rig.Pose.Set(PoseName, t);
    }
}
