using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>
/// A pickup taken by walking over it: the player entering its trigger raises <see cref="OnPickedUp"/>
/// once, shows <see cref="Notice"/> on the player's info line and removes the pickup. A gunner in a
/// fight picks rounds up on the run, without the inventory's preview pausing the level.
/// </summary>
public sealed class WalkOverPickup : Behaviour
{
    public SceneEvent OnPickedUp = new();
    public string Notice = string.Empty;

    private bool _taken;

    public bool Taken => _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || !other.IsAlive() || !other.CompareTag(GameTags.Player)) return;
        _taken = true;
        OnPickedUp.Invoke();
        if (Notice.Length > 0) other.Transform.Root.GameObject.SendMessage("ShowTextInfo", Notice);
        Destroy(GameObject);
    }
}
