/*
 * Listens for the controller's death event while enabled and schedules Respawn by name after the
 * delay. Respawn then ends the ragdoll, moves the character and refills health and stamina. The
 * controller must be known by OnEnable, because one assigned later is not subscribed until the
 * next enable.
 */
using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Sandbox;

/// <summary>Brings the character back at its spawn point <see cref="Delay"/> seconds after it dies.</summary>
public sealed class SandboxRespawn : Behaviour
{
    public float Delay = 3f;
    public Vector3 SpawnPoint;
    public ThirdPersonController? Controller;

    public int Respawns { get; private set; }

    private Action? _onDead;

    protected override void Awake() => Controller ??= GetComponent<ThirdPersonController>();

    protected override void OnEnable()
    {
        // The delegate is kept so OnDisable can remove the same instance that was added.
        _onDead ??= () => Invoke(nameof(Respawn), Delay);
        Controller?.OnDead.AddListener(_onDead);
    }

    protected override void OnDisable()
    {
        if (_onDead is not null) Controller?.OnDead.RemoveListener(_onDead);
    }

    public void Respawn()
    {
        if (Controller is not { } c) return;
        GetComponent<CharacterRagdoll>()?.GetUp();
        Transform.SetPositionAndRotation(SpawnPoint, Quaternion.Identity);
        c.ResetHealth();
        c.CurrentStamina = c.MaxStamina;
        Respawns++;
    }
}
