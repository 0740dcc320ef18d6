using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>Hides an objective object on a scene event; the player walking in removes this volume 3 s later.</summary>
public class ObjectiveOff : Behaviour
{
    public GameObject? Object;

    public void Off() => Object?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) Destroy(GameObject, 3f);
    }
}
