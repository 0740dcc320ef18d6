using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;

namespace Kalvost.Game.Player;

public partial class vSimpleDoor1
{
    protected override void OnTriggerEnter(Collider other)
    {
        // a door without its hinge still hears its trigger (disabled behaviours do): it never moves
        if (pivot is null || !other.IsAlive()) return;
        if (autoOpen && !isOpen && IsOpener(other))
        {
            forwardDotVelocity = OpenerAngle(other);
            OpenButton?.SetActive(true);
            if (gameController is { IsDestroyed: false } c) c.Door = this;
        }
        if (IsEnemyOpener(other))
        {
            forwardDotVelocity = OpenerAngle(other);
            OpenDoorZombie();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (pivot is null || !other.IsAlive()) return;
        bool opener = IsOpener(other);
        if (autoClose && isOpen && opener) StartClosing();
        // an enemy leaving closes even a closed door: the routine just ends after its wait
        if (IsEnemyOpener(other)) StartClosing();
        if (opener) OpenButton?.SetActive(false);
    }

    private bool IsOpener(Collider other)
    {
        string tag = other.Tag;
        for (int i = 0; i < tagsToOpen.Count; i++)
            if (string.Equals(tagsToOpen[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool IsEnemyOpener(Collider other) => other.CompareTag(GameTags.DoorOpenEnemy) || other.CompareTag(GameTags.Ai);
}
