using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Input;

/// <summary>
/// Reads movement and locomotion buttons from an <see cref="ICharacterInputSource"/> every frame and
/// drives the <see cref="ThirdPersonController"/> on the same object. Button and axis names are fields
/// so a scene can rebind them. Disabled by actions that take the body (ladders).
/// </summary>
public class ThirdPersonInput : Behaviour
{
    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    public string JumpButton = "Jump";
    public string RollButton = "Roll";
    public string SprintButton = "Sprint";
    public string CrouchButton = "Crouch";
    public string StrafeButton = "Strafe";

    /// <summary>Jumps cost stamina.</summary>
    public bool JumpConsumesStamina = true;

    public ICharacterInputSource? Source;

    public ThirdPersonController? Controller;

    protected override void Awake() => Controller ??= GetComponent<ThirdPersonController>();

    protected override void Update()
    {
        var c = Controller;
        var s = Source;
        if (c is null || s is null) return;
        if (c.LockMovement || c.IsDead)
        {
            c.Input = Vector2.Zero;
            c.Sprint(false);
            return;
        }
        c.Input = new Vector2(s.GetAxis(HorizontalAxis), s.GetAxis(VerticalAxis));
        c.Sprint(s.GetButton(SprintButton));
        if (s.GetButtonDown(CrouchButton)) c.Crouch();
        if (s.GetButtonDown(StrafeButton)) c.Strafe();
        if (s.GetButtonDown(JumpButton)) c.Jump(JumpConsumesStamina);
        if (s.GetButtonDown(RollButton)) c.Roll();
    }

    protected override void OnDisable()
    {
        if (Controller is { IsDestroyed: false } c) c.Input = Vector2.Zero;
    }
}
