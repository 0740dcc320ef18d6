namespace Kalvost.Engine.Input;

/// <summary>State of one named button: fed by its bound keys and by on-screen controls.</summary>
internal sealed class VirtualButton
{
    public VirtualButton(string name) => Name = name;

    public string Name { get; }

    public KeyCode[] Keys = Array.Empty<KeyCode>();
    public bool Registered;     // an on-screen control declared or drove it
    public bool VirtualHeld;
    public bool VirtualPressLatch;
    public bool VirtualReleaseLatch;
    public bool Held, Down, Up;

    public void SetVirtual(bool held)
    {
        Registered = true;
        if (held && !VirtualHeld) VirtualPressLatch = true;
        if (!held && VirtualHeld) VirtualReleaseLatch = true;
        VirtualHeld = held;
    }
}
