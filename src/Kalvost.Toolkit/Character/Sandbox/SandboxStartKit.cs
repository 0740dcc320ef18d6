using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Sandbox;

/// <summary>Gives the sandbox player its sword, pistol and spare rounds at start, sword in hand.</summary>
public sealed class SandboxStartKit : Behaviour
{
    public SandboxControls? Controls;

    /// <summary>Ammunition items (a clip each) put in the reserve.</summary>
    public int StartRounds = 2;

    protected override void Start()
    {
        if (Controls?.Items is not { } items) return;
        items.AddItem(Controls.SwordId);
        items.AddItem(Controls.PistolId);
        if (StartRounds > 0) items.AddItem(Controls.AmmoId, StartRounds);
        Controls.Equip(Controls.SwordId);
    }
}
