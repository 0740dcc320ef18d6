/*
 * Flips two object lists to opposite active states and blanks the text, with enabling and direct
 * calls sharing the same gameplay switch.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Level;

/// <summary>Switches a scene between its cutscene objects and its gameplay objects; enabling it switches to gameplay.</summary>
public class RevertToGame : Behaviour
{
    public GameObject[] gameObjectToShow = Array.Empty<GameObject>();
    public GameObject[] gameObjectToHide = Array.Empty<GameObject>();
    public Text? text;

    protected override void OnEnable() => BackToGamePlay();

    public void BackToGamePlay()
    {
        foreach (var o in gameObjectToShow) o?.SetActive(true);
        // Runs second, so an object in both lists ends up hidden; null entries are skipped.
        foreach (var o in gameObjectToHide) o?.SetActive(false);
        if (text is not null) text.Content = "";
    }

    public void BackToScne()
    {
        foreach (var o in gameObjectToShow) o?.SetActive(false);
        // Here an object in both lists ends up shown.
        foreach (var o in gameObjectToHide) o?.SetActive(true);
        if (text is not null) text.Content = "";
    }
}
