using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>The player walking in fades the current objective out and shows the continue panel, once.</summary>
public class nextObjetive : Behaviour
{
    public GameObject? Ui;
    public GameObject? continuePanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        var group = Ui?.GetComponent<CanvasGroup>();
        if (group is not null) group.Alpha = 0f;
        continuePanel?.SetActive(true);
        GameObject.SetActive(false);
    }
}
