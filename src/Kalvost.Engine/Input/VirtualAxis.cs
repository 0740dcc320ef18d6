namespace Kalvost.Engine.Input;

/// <summary>State of one named axis: the bound keys' smoothed value and an on-screen control's value.</summary>
internal sealed class VirtualAxis
{
    public VirtualAxis(string name) => Name = name;

    public string Name { get; }

    public AxisBinding? Binding;
    public bool Registered;
    public float Virtual;
    public float Smoothed;
    public float KeySmoothed;
    public float Raw;
}
