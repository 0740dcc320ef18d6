/*
 * Unlocks the level list from the saved preferences and passes the chosen level on to the main
 * menu. Awake hides the lock of each level whose stored value is above zero. SelectLevel then
 * keeps the choice in temp, and LoadLevel hands it to MainMenuScript.LevelButton, which starts the
 * loading.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Menu;

/// <summary>The level list: shows which levels are unlocked and starts the chosen one.</summary>
public class LevelController : Behaviour
{
    /// <summary>One level button's record.</summary>
    public sealed class LevelDetail
    {
        public string levelIndex = "";
        public GameObject? imgLock;
        public Image? imgOpen;
        public GameObject? imgGlow;
    }

    public LevelDetail[] levelDetail = Array.Empty<LevelDetail>();
    public MainMenuScript? mainMenuScript;
    public GameObject[] levelbuttons = Array.Empty<GameObject>();
    public int temp;
    public GameObject? nextb;

    protected override void Awake()
    {
        var prefs = World.Prefs;
        // Written on every Awake, so the first level is open even on an empty store.
        if (levelDetail.Length > 0) prefs.SetInt(levelDetail[0].levelIndex, 1);
        foreach (var d in levelDetail)
        {
            if (!prefs.HasKey(d.levelIndex)) prefs.SetInt(d.levelIndex, 0);
            if (prefs.GetInt(d.levelIndex) > 0) d.imgLock?.SetActive(false);
        }
    }

    public void SelectLevel(int index)
    {
        temp = index;
        nextb?.SetActive(true);
        foreach (var b in levelbuttons) b?.SetActive(false);
    }

    public void LoadLevel() => mainMenuScript?.LevelButton(temp);
}
