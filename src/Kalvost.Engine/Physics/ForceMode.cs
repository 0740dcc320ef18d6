namespace Kalvost.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next fixed step (divided by mass).</summary>
    Force,
    /// <summary>m/s², applied over the next fixed step (ignores mass).</summary>
    Acceleration,
    /// <summary>N·s, an instant change of momentum (divided by mass).</summary>
    Impulse,
    /// <summary>m/s, an instant change of velocity (ignores mass).</summary>
    VelocityChange,
}
