using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>The player walking in shows <see cref="effect1"/> and removes this volume (once).</summary>
public class c1 : Behaviour
{
    public GameObject? effect1;

    private bool _fired;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_fired || !other.CompareTag(GameTags.Player)) return;
        _fired = true; // the volume goes at the end of the frame; a second collider this frame must not fire again
        effect1?.SetActive(true);
        Destroy(GameObject);
    }
}
