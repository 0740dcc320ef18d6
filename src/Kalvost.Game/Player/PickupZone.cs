using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Player;

/// <summary>
/// A pickup's reach: while the player stands in its trigger, the level's interact button presses
/// this object's <see cref="TouchButton"/> (wired to a pickup operation), and <see cref="Hint"/> shows.
/// </summary>
public class PickupZone : Behaviour
{
    public GameObject? Hint;

    private gamecontroller? _controller;

    protected override void Start() => _controller = World.FindObjectOfType<gamecontroller>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player) || _controller is null) return;
        _controller.touchButton = GetComponent<TouchButton>();
        Hint?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) Release();
    }

    // a consumed pickup leaves the button to the next one in reach
    protected override void OnDisable() => Release();

    private void Release()
    {
        if (_controller is not null && _controller.touchButton == GetComponent<TouchButton>()) _controller.touchButton = null;
        if (Hint.IsAlive()) Hint.SetActive(false);
    }
}
