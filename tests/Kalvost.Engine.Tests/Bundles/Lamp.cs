using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Bundles;

public enum LampMode
{
    Off,
    Steady,
    Flicker,
}

/// <summary>A component with one member of every kind bundles may set, and a few they may not.</summary>
public sealed class Lamp : Behaviour
{
    public float intensity = 1f;
    public double range;
    public int count;
    public bool castShadows;
    public string label = "";
    public Vector2 uv;
    public Vector3 offset;
    public Vector4 tint4;
    public Quaternion tilt = Quaternion.Identity;
    public Color color = Color.White;
    public LampMode mode;
    public List<int> notAllowed = new();
    public readonly int fixedValue;

    public string Secret { get; private set; } = "";

    public float Brightness { get; set; }

    public float IntensityAtAwake { get; private set; } = -1f;

    protected internal override void Awake() => IntensityAtAwake = intensity;
}

/// <summary>A component with the reference and material kinds.</summary>
public sealed class Wire : Behaviour
{
    public GameObject? target;
    public Transform? anchor;
    public Lamp? lamp;
    public Kalvost.Engine.Rendering.Material? look;

    public bool LampSetAtAwake { get; private set; }

    protected internal override void Awake() => LampSetAtAwake = lamp is not null;
}

/// <summary>A component that exists but is never registered for bundles.</summary>
public sealed class Unregistered : Behaviour
{
}
