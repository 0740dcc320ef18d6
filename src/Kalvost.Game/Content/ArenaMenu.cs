/*
 * Adds a hidden arena panel beside the main panel and a button on the main panel that swaps the
 * two. A record button stores its index in the preferences and then asks the menu to load the
 * arena scene, so the preference is what carries the choice across the load.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Content;

/// <summary>The main menu's arena list: one button per arena record, which writes "levelIndex" and starts the arena.</summary>
public static class ArenaMenu
{
    public static void Build(World w, Transform root, MainMenuScript menu, GameObject mainPanel, Vector2 buttonAt, Vector2 buttonSize)
    {
        var panel = w.CreateObject("ArenaPanel", root);
        Ui.Button(w, mainPanel.Transform, "Arena", "Arena", buttonAt, buttonSize, () => { mainPanel.SetActive(false); panel.SetActive(true); }, Ui.ButtonAltColor);
        Ui.Panel(w, panel.Transform, "Frame", Ui.PanelColor, new Vector2(290, 220), new Vector2(700, 440));
        Ui.Label(w, panel.Transform, "Heading", "The Gladiator Arena", new Vector2(290, 235), new Vector2(700, 50), 36, Ui.Gold, TextAnchor.MiddleCenter);
        var records = GladiatorArenaScene.Records;
        for (int i = 0; i < records.Count; i++)
        {
            // The for loop has one i shared by all its closures; without this copy each click
            // would store records.Count.
            int index = i;
            var (title, kinds, _) = records[i];
            var label = $"{i + 1}. {title}  ({kinds.Length} foes)";
            // Rows step by 80 from y 300, so the third ends at 524; a fourth would span 540 to 604
            // and run into Back at 580.
            Ui.Button(w, panel.Transform, "Record" + i, label, new Vector2(340, 300 + i * 80), new Vector2(600, 64), () =>
            {
                w.Prefs.SetInt(PrefKeys.LevelIndex, index);
                menu.LevelButton(SceneIndex.GladiatorArena);
            }, i == 0 ? Ui.ButtonColor : Ui.ButtonAltColor, 26);
        }
        Ui.Button(w, panel.Transform, "Back", "Back", new Vector2(560, 580), new Vector2(160, 60), () => { panel.SetActive(false); mainPanel.SetActive(true); });
        panel.SetActive(false);
    }
}
