using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Input;

/// <summary>
/// Reads movement and locomotion buttons from an <see cref="ICharacterInputSource"/> every frame and
/// drives the <see cref="ThirdPersonController"/> on the same object. The names it reads come from
/// <see cref="Names"/>. Disabled by actions that take the body (ladders).
/// </summary>
public class ThirdPersonInput : Behaviour
{
    /// <summary>The input names this component reads (the game's, set where it builds the character).</summary>
    public CharacterInputNames Names = new();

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
        var n = Names;
        c.Input = new Vector2(s.GetAxis(n.Horizontal), s.GetAxis(n.Vertical));
        c.Sprint(s.GetButton(n.Sprint));
        if (s.GetButtonDown(n.Crouch)) c.Crouch();
        if (s.GetButtonDown(n.Strafe)) c.Strafe();
        if (s.GetButtonDown(n.Jump)) c.Jump(JumpConsumesStamina);
        if (s.GetButtonDown(n.Roll)) c.Roll();
    }

    protected override void OnDisable()
    {
        if (Controller is { IsDestroyed: false } c) c.Input = Vector2.Zero;
    }
}
