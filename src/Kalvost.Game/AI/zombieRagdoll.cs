using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>A spawned ragdoll body: plays its death sound once at full volume.</summary>
public sealed class zombieRagdoll : Behaviour
{
    public AudioSource? deathSound;

    protected override void Awake()
    {
        var s = deathSound ??= GetComponent<AudioSource>();
        if (s is null) return;
        s.Volume = 1f;
        s.Play();
    }
}
