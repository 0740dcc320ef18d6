using System.Collections;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scheduling;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Level;

/// <summary>
/// An objective volume: what carries <see cref="Tag"/> walking in raises <see cref="onTriggerEnter"/>,
/// walking out raises <see cref="onTriggerExit"/>. With <see cref="DestroyOnTrigger"/> it fires once;
/// a level-ending one (<see cref="w"/>) shows <see cref="text1"/> and clears the level 5 s later,
/// once however often it is entered meanwhile.
/// </summary>
public class Objectivetrigger : Behaviour
{
    /// <summary>Seconds between entering a level-ending volume and the level clear.</summary>
    public const float EndingDelay = 5f;

    public bool DestroyOnTrigger;
    /// <summary>The tag that fires the volume (not the volume's own tag).</summary>
    public new string Tag = GameTags.Player;
    /// <summary>The level's pickup handler; found as the volume starts when unset.</summary>
    public Pick_Item? pickItem;
    public SceneEvent onTriggerEnter = new();
    public SceneEvent onTriggerExit = new();
    public bool w;
    public Text? text1;
    public gamecontroller? cntrlr;

    private bool _ending;

    protected override void Start() => pickItem ??= World.FindObjectOfType<Pick_Item>(includeInactive: true);

    /// <summary>Raises <see cref="onTriggerEnter"/> as if entered.</summary>
    public void trigger() => onTriggerEnter.Invoke();

    /// <summary>
    /// The pick-up button of an item whose reach is this volume: the item is the volume's parent,
    /// handed to the pickup handler as the object its generic operations consume.
    /// </summary>
    public void ItemObjectOnButtonPress()
    {
        if (pickItem is null || pickItem.IsDestroyed || Transform.Parent is not { } parent) return;
        pickItem.gameObjectToDestroy = parent.GameObject;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tag)) return;
        onTriggerEnter.Invoke();
        if (!DestroyOnTrigger) return;
        if (!w)
        {
            Destroy(GameObject);
            return;
        }
        // a second entry during the wait would pay the level twice
        if (_ending) return;
        _ending = true;
        if (text1 is not null)
        {
            text1.Enabled = true;
            text1.GameObject.SetActive(true);
        }
        StartCoroutine(Ending());
        GetComponent<ParticleEmitter>()?.Stop();
        World.Log.Write("detected");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tag)) onTriggerExit.Invoke();
    }

    private IEnumerator Ending()
    {
        yield return new WaitForSeconds(EndingDelay);
        Destroy(GameObject);
        cntrlr?.LevelClear();
    }
}
