/*
 * Lays out a language button and a hidden full-screen panel with one button per supported
 * language, and connects both to a LanguageChoice component. That component sits on its own holder
 * beside the button, so hiding the panel does not deactivate it. Build creates it first, since the
 * buttons bind to its Open, Choose and Close methods, and hands it the flag, caption and panel as
 * they are made.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Menu;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Content;

/// <summary>Builds a settings screen's language button and the panel of the seven languages it opens.</summary>
public static class LanguageChooser
{
    /// <summary>
    /// Also serves as the panel's title.
    /// </summary>
    public const string ButtonLabel = "Language";

    /// <summary>The button at <paramref name="topLeft"/> (300×56) and the panel, a child of <paramref name="root"/> drawn over everything built before it.</summary>
    public static LanguageChoice Build(World w, Transform button, Transform root, Vector2 topLeft, Action? flagCheck = null)
    {
        var holder = w.CreateObject("LanguageChoice", button);
        var choice = holder.AddComponent<LanguageChoice>();
        choice.FlagCheck = flagCheck;
        var open = Ui.Button(w, button, "LanguageButton", "", topLeft, new Vector2(300, 56), choice.Open, Ui.ButtonAltColor, 24);
        choice.FlagImage = Flag(w, open.Transform, new Vector2(12, 10), new Vector2(54, 36));
        var caption = open.GetComponentInChildren<Text>(includeInactive: true)!;
        // Language names must appear as given, so automatic translation is off. The text starts at
        // 76, clear of the flag that ends at 66.
        caption.Translate = false;
        caption.SetTopLeft(new Vector2(76, 0), new Vector2(214, 56));
        choice.Caption = caption;

        var panel = Ui.Panel(w, root, "LanguagePanel", new Color(0f, 0f, 0f, 0.85f)).GameObject;
        Ui.Panel(w, panel.Transform, "Frame", Ui.PanelColor.WithAlpha(1f), new Vector2(290, 150), new Vector2(700, 440));
        Ui.Label(w, panel.Transform, "Title", ButtonLabel, new Vector2(290, 160), new Vector2(700, 56), 36, Ui.Gold, TextAnchor.MiddleCenter);
        var all = TextLocalization.All;
        for (int i = 0; i < all.Count; i++)
        {
            // A fresh local per pass, so each click handler keeps its own language; capturing i
            // would leave every handler reading its final value.
            var language = all[i];
            // Two columns filled row by row: index 3 lands at (650, 304). Index 9 would land at
            // (650, 526), exactly on the Back button, so the layout holds nine languages.
            var pos = new Vector2(320 + (i % 2) * 330, 230 + (i / 2) * 74);
            var b = Ui.Button(w, panel.Transform, "Language" + language, LanguageChoice.OwnName(language), pos, new Vector2(310, 62), () => choice.Choose(language), Ui.ButtonAltColor, 26);
            var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
            label.Translate = false; // every language by its own name
            label.SetTopLeft(new Vector2(84, 0), new Vector2(216, 62));
            label.Alignment = TextAnchor.MiddleLeft;
            Flag(w, b.Transform, new Vector2(12, 10), new Vector2(63, 42)).Sprite = LanguageChoice.FlagOf(language);
        }
        Ui.Button(w, panel.Transform, "Back", "Back", new Vector2(650, 526), new Vector2(310, 56), choice.Close, Ui.ButtonColor, 26);
        panel.SetActive(false);
        // Open is bound to the button earlier but runs on a click, so assigning the panel last is
        // enough.
        choice.LanguagePanel = panel;
        return choice;
    }

    /// <summary>
    /// Creates the image without a sprite, which the caller or LanguageChoice supplies. Raycasts
    /// are off so a press on the flag reaches the button beneath.
    /// </summary>
    private static Image Flag(World w, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var flag = w.CreateObject("Flag", parent).AddComponent<Image>();
        flag.SetTopLeft(topLeft, size);
        flag.Color = Color.White;
        flag.RaycastTarget = false;
        return flag;
    }
}
