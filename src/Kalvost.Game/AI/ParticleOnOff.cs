using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>The player's elemental-power switch (fire, poison, dragon); the powers arrive with the combat abilities.</summary>
public class ParticleOnOff : Behaviour
{
    public virtual void FireOn() => NotYet(nameof(FireOn));

    public virtual void poisonOn() => NotYet(nameof(poisonOn));

    public virtual void Dragon() => NotYet(nameof(Dragon));

    protected void NotYet(string operation) => World.Log.Write($"ParticleOnOff.{operation}: elemental powers are not available yet.");
}
