/*
 * Creates a level's HUD and overlay panels in code and stores their objects in the controller's
 * fields, so the controller can later switch them on and off and write to them. Build makes one
 * canvas and hangs the HUD object and the panels side by side under it, so hiding the HUD leaves
 * the panels alone. Private helpers build the pieces; most return an object that starts hidden.
 * Clicks travel the other way, as delegates to controller methods, often with a button number.
 * Coordinates assume a layout 1280 wide. Saved settings are read once, while building, to set the
 * starting marks.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Menu;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Cameras;
using Kalvost.Toolkit.Localization;
using Kalvost.Toolkit.Menus;

namespace Kalvost.Game.Content;

/// <summary>The HUD and the full-screen panels of a story level, wired to its level controller (either kind).</summary>
public static class LevelHud
{
    /// <summary>
    /// Fills the controller's fields as it goes, so the controller must exist first and should not
    /// rely on these fields before Build returns. The order matters in places: a few steps read
    /// back what an earlier one stored, such as the timer label and the refill panels. The type of
    /// the controller decides the optional parts: door and weapon buttons need
    /// ILevelButtonForwards, while abilities and the language chooser need a gamecontroller.
    /// </summary>
    public static void Build(SceneBuildContext ctx, ILevelController c, bool hasNextLevel, LevelAbilities abilities = LevelAbilities.None)
    {
        var w = ctx.World;
        var canvas = Ui.Canvas(w, "HUD Canvas", 10);
        canvas.FitAlignment = new Vector2(0.5f, 0f); // the HUD's top row stays on the window's top edge
        var root = canvas.Transform;

        // in-game HUD (hidden while a panel is open)
        var hud = w.CreateObject("HUD", root);
        c.text = Ui.Label(w, hud.Transform, "Timer", "0:0", new Vector2(560, 12), new Vector2(160, 40), 26, Color.White, TextAnchor.MiddleCenter);
        Ui.Label(w, hud.Transform, "HealthLabel", "HP", new Vector2(740, 12), new Vector2(50, 40), 22, Ui.LabelLight);
        var health = Ui.Label(w, hud.Transform, "Health", "", new Vector2(790, 12), new Vector2(120, 40), 26, new Color(0.6f, 1f, 0.6f));
        Ui.Label(w, hud.Transform, "KillsLabel", "Kills", new Vector2(920, 12), new Vector2(70, 40), 22, Ui.LabelLight);
        var kills = Ui.Label(w, hud.Transform, "Kills", "", new Vector2(990, 12), new Vector2(100, 40), 26, Ui.Gold);
        // Reads c.text back, so the timer label above has to be assigned before this component is
        // added.
        hud.AddComponent<Timerandhealth>(t =>
        {
            t.timer = c.text;
            t.Phealth = health;
            t.enemy = kills;
        });
        Ui.Button(w, hud.Transform, "PauseButton", "II", new Vector2(1200, 12), new Vector2(60, 50), c.pause, Ui.ButtonAltColor, 26);
        // A controller without these forwards gets neither the door button nor the weapon button,
        // nor the ability meters that WeaponButton creates. The door button starts hidden, so
        // something else has to show it when a door is in question.
        if (c is ILevelButtonForwards forwards)
        {
            var open = Ui.Button(w, hud.Transform, "OpenDoorButton", "O  Open", new Vector2(1100, 540), new Vector2(120, 50), forwards.OpenDoor, Ui.ButtonAltColor, 22).GameObject;
            open.AddComponent<ActionShortcut>(k => k.Action = InputActions.OpenDoor);
            open.SetActive(false);
            WeaponButton(w, hud, forwards);
        }
        PowerUpButtons(w, hud.Transform, c);
        AmmoReadout(w, hud.Transform);
        if (c is gamecontroller story) AbilityButtons.Build(w, hud.Transform, story, abilities);
        // Kept in a local because the cursor rule below asks it again whenever KeepFree is called,
        // rather than taking its state once now.
        var touch = OnScreenControls.Build(w, hud.Transform, c);
        // mouse look while playing; the pointer is free while paused and with touch controls
        hud.AddComponent<CursorCaptureWhilePlaying>(k => k.KeepFree = () => touch.ShouldShow || Kalvost.Game.Player.Manager.inventoryOpen);
        // Only the HUD object is listed. The message line and the panels are its siblings, so they
        // stay usable while it is off.
        c.ObjectsToOff = new[] { hud };

        // message line
        var errorBox = w.CreateObject("ErrorLine", root);
        // Two fields with nearly the same name: errorLinee is the containing object, errorLine the
        // label inside it. The label stays active but starts with alpha 0, so showing a message
        // means raising the CanvasGroup's alpha as well as setting the text.
        c.errorLinee = errorBox;
        c.errorLine = Ui.Label(w, errorBox.Transform, "ErrorText", "", new Vector2(240, 90), new Vector2(800, 50), 28, new Color(1f, 0.4f, 0.3f), TextAnchor.MiddleCenter);
        c.errorLine.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;

        c.pauseMenuPanel = PausePanel(w, root, c);
        c.SettingsPanel = SettingsPanel(w, root, c);
        c.controllsPanel = ControlsPanel(w, root, c);
        // The numbers are the codes GameOverbutton receives, 1 for Retry and 2 for Main menu; they
        // are not positions in the row.
        c.gameoverPanel = Modal(w, root, "GameOverPanel", "YOU DIED", new Color(0.8f, 0.15f, 0.1f),
            ("Retry", () => c.GameOverbutton(1)), ("Main menu", () => c.GameOverbutton(2)));
        // Collected in a list because Next is left out when no level follows. The codes stay fixed
        // either way, so Replay sends 1 even when it is the first button, and Modal centres
        // whatever number of buttons it gets.
        var clearButtons = new List<(string, Action)>();
        if (hasNextLevel) clearButtons.Add(("Next", () => c.LevelClearButton(0)));
        clearButtons.Add(("Replay", () => c.LevelClearButton(1)));
        clearButtons.Add(("Main menu", () => c.LevelClearButton(2)));
        c.LevelClearPanel = Modal(w, root, "LevelClearPanel", "LEVEL CLEAR", Ui.Gold, clearButtons.ToArray());
        c.LevelClearPanel.AddComponent<openlevel>(); // Next marks the level it opens as played
        // The amount is put into the text once, here, so c.coins must already hold the level's
        // reward when Build runs; a later change does not reach this label.
        Ui.Label(w, c.LevelClearPanel.Transform, "Reward", "Reward: " + c.coins + " cash", new Vector2(0, 290), new Vector2(1280, 50), 30, Color.White, TextAnchor.MiddleCenter);
        // A null action is Modal's signal for a button that merely closes its own panel, which is
        // why OK and Close need no controller method.
        c.noAdsPanel = Modal(w, root, "NoAdsPanel", "No video available right now", Color.White, ("OK", null!));
        c.AdPanel = Modal(w, root, "BulletRefillPanel", "No charges left. Watch a video for one?", Color.White, ("Watch", c.BulletCountRewardAd), ("Close", null!));
        c.AdPanelhealth = Modal(w, root, "HealthRefillPanel", "No charges left. Watch a video for one?", Color.White, ("Watch", c.healthCountRewardAd), ("Close", null!));
        // Second names for the two refill panels made just above, not new objects: hiding one
        // through either field hides it for both.
        c.bulletAdsPanel = c.AdPanel;
        c.healthAdsPanel = c.AdPanelhealth;

        var loading = Ui.Panel(w, root, "LoadingScreen", new Color(0.05f, 0.04f, 0.06f)).GameObject;
        Ui.Label(w, loading.Transform, "Loading", "Loading...", new Vector2(0, 300), new Vector2(1280, 60), 40, Ui.Gold, TextAnchor.MiddleCenter);
        loading.SetActive(false);
        c.LoadingScreen = loading;
        // The bar is a sibling of the loading screen, not a child, so activating LoadingScreen
        // does not bring it up; it has to be activated separately.
        c.ProgressBar = Ui.Bar(w, root, "ProgressBar", new Vector2(340, 400), new Vector2(600, 24), Ui.Gold);
        c.ProgressBar.GameObject.SetActive(false);

        InventoryPanel.Build(w, root, c, new[] { hud });
    }

    /// <summary>
    /// The two power-up buttons (keys 1 and 2, for when the pointer is captured for mouse look), their
    /// charge read-outs, the icon and countdown of a running power-up and the mark shown once one started.
    /// </summary>
    private static void PowerUpButtons(World w, Transform hud, ILevelController c)
    {
        var ammo = Ui.Button(w, hud, "BulletCheatButton", "1  ∞ Ammo", new Vector2(20, 70), new Vector2(140, 44), c.BulletCheat, Ui.ButtonAltColor, 22);
        ammo.GameObject.AddComponent<ButtonShortcut>(k => k.Key = KeyCode.Alpha1);
        var health = Ui.Button(w, hud, "HealthCheatButton", "2  ∞ Health", new Vector2(20, 122), new Vector2(140, 44), c.HealthCheat, Ui.ButtonAltColor, 22);
        health.GameObject.AddComponent<ButtonShortcut>(k => k.Key = KeyCode.Alpha2);
        c.BulletCheatButton = ammo.GameObject;
        // The marks are children of their buttons, so they move and disappear with them. The
        // read-outs below are placed on the HUD instead, in the same two rows (y about 70 and
        // 122): charges at x 170, icon at 230, countdown at 276.
        c.BulletCheatActvated = ActiveMark(w, ammo.Transform);
        c.HealthCheatActvated = ActiveMark(w, health.Transform);
        c.BulletCheatCounterText = Ui.Label(w, hud, "BulletCharges", "", new Vector2(170, 70), new Vector2(60, 44), 22);
        c.HealthCheatCounterText = Ui.Label(w, hud, "HealthCharges", "", new Vector2(170, 122), new Vector2(60, 44), 22);
        c.IconCheatBullet = PowerUpIcon(w, hud, "IconCheatBullet", "∞A", new Vector2(230, 72), new Color(0.95f, 0.75f, 0.2f));
        c.IconCheatHealth = PowerUpIcon(w, hud, "IconCheatHealth", "∞H", new Vector2(230, 124), new Color(0.4f, 0.9f, 0.45f));
        c.Cheattext = Ui.Label(w, hud, "BulletTime", "", new Vector2(276, 70), new Vector2(200, 44), 22, Ui.Gold);
        c.HealthCheattext = Ui.Label(w, hud, "HealthTime", "", new Vector2(276, 122), new Vector2(200, 44), 22, Ui.Gold);
        // the refill videos are served by one component for the whole run
        Kalvost.Game.Shop.RefillVideoAds.InstanceIn(w);
    }

    /// <summary>Rounds in the clip over the reserve, bottom right, while a firearm is in hand.</summary>
    private static void AmmoReadout(World w, Transform hud)
    {
        var group = w.CreateObject("AmmoCounter", hud);
        var clip = Ui.Label(w, group.Transform, "Clip", "", new Vector2(1060, 590), new Vector2(90, 56), 40, Color.White, TextAnchor.MiddleRight);
        var slash = Ui.Label(w, group.Transform, "Slash", "/", new Vector2(1152, 598), new Vector2(20, 44), 28, Ui.LabelLight, TextAnchor.MiddleCenter);
        var reserve = Ui.Label(w, group.Transform, "Reserve", "", new Vector2(1174, 598), new Vector2(90, 44), 28, Ui.LabelLight);
        // Numbers and a slash are not phrases to look up, so translation is switched off for all
        // three labels.
        clip.Translate = slash.Translate = reserve.Translate = false;
        clip.RaycastTarget = slash.RaycastTarget = reserve.RaycastTarget = false;
        // The component sits on the HUD and not on the group it controls, so hiding the group does
        // not deactivate the object that has to show it again.
        hud.GameObject.AddComponent<AmmoCounter>(a =>
        {
            a.clip = clip;
            a.reserve = reserve;
            a.group = group;
        });
        group.SetActive(false);
    }

    /// <summary>
    /// Tints a power-up button while hidden or shown by the controller. It ignores raycasts,
    /// otherwise the mark lying on the button would take the clicks meant for it.
    /// </summary>
    private static GameObject ActiveMark(World w, Transform button)
    {
        var mark = Ui.Panel(w, button, "Activated", new Color(1f, 0.82f, 0.3f, 0.25f));
        mark.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    /// <summary>
    /// The glyph is a child of the icon, so switching the returned object shows or hides both
    /// together. Neither part takes clicks.
    /// </summary>
    private static GameObject PowerUpIcon(World w, Transform hud, string name, string glyph, Vector2 pos, Color color)
    {
        var icon = Ui.Panel(w, hud, name, color.WithAlpha(0.85f), pos, new Vector2(40, 40));
        icon.RaycastTarget = false;
        var label = Ui.Label(w, icon.Transform, "Glyph", glyph, Vector2.Zero, new Vector2(40, 40), 18, Color.Black, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        icon.GameObject.SetActive(false);
        return icon.GameObject;
    }

    private static GameObject PausePanel(World w, Transform root, ILevelController c)
    {
        var panel = Ui.Panel(w, root, "PausePanel", new Color(0f, 0f, 0f, 0.7f)).GameObject;
        Ui.Label(w, panel.Transform, "Title", "PAUSED", new Vector2(0, 140), new Vector2(1280, 80), 60, Ui.Gold, TextAnchor.MiddleCenter);
        // The position in this array is the code sent to PauseMenuButton: Resume 0, Restart 1,
        // Main menu 2, Settings 3, Controls 4. Inserting or reordering a label changes those
        // codes, so the controller has to change with it.
        string[] labels = { "Resume", "Restart", "Main menu", "Settings", "Controls" };
        var buttons = new List<GameObject>();
        for (int i = 0; i < labels.Length; i++)
        {
            // A copy for each pass. The lambda would otherwise capture the single loop variable,
            // and every button would send 5, its value after the loop.
            int b = i;
            buttons.Add(Ui.Button(w, panel.Transform, labels[i], labels[i], new Vector2(490, 250 + i * 70), new Vector2(300, 56), () => c.PauseMenuButton(b)).GameObject);
        }
        // Holds the five buttons without the title or backdrop, so the controller can switch the
        // buttons off and leave the rest of the panel up.
        c.controllMenuButtonsOff = buttons.ToArray();
        panel.SetActive(false);
        return panel;
    }

    private static GameObject SettingsPanel(World w, Transform root, ILevelController c)
    {
        var panel = Ui.Panel(w, root, "SettingsPanel", new Color(0f, 0f, 0f, 0.75f)).GameObject;
        Ui.Label(w, panel.Transform, "Title", "Graphics", new Vector2(0, 160), new Vector2(1280, 60), 44, Ui.Gold, TextAnchor.MiddleCenter);
        (string Label, int Button)[] presets = { ("Low", 0), ("Medium", 1), ("High", 2), ("Lowest", 4) };
        // The column comes from the index but the code from the tuple, and they differ for the
        // last entry: Lowest stands at index 3, x 280 + 3 * 185 = 835, and sends 4.
        for (int i = 0; i < presets.Length; i++)
        {
            var p = presets[i];
            var b = Ui.Button(w, panel.Transform, "Preset" + p.Label, p.Label, new Vector2(280 + i * 185, 260), new Vector2(170, 56), () => c.SettingsButton(p.Button), Ui.ButtonAltColor, 24);
            // Each mark comes back hidden and none is lit here, so the controller has to show the
            // one for the current preset.
            var mark = Indicator(w, b.Transform);
            // Chosen by code, not by position. The final else takes every code other than 0, 1 and
            // 2, so a further preset would overwrite c.lowest unless it gets its own branch.
            if (p.Button == 0) c.low = mark;
            else if (p.Button == 1) c.medium = mark;
            else if (p.Button == 2) c.high = mark;
            else c.lowest = mark;
        }
        EffectSwitches(w, panel.Transform, c);
        FrameRateAndSound(w, panel.Transform, c);
        // Handled here without the controller: it swaps this panel for the pause panel. The field
        // is read at the click, so it follows whatever pauseMenuPanel holds then, and a null
        // simply leaves nothing to reopen.
        Ui.Button(w, panel.Transform, "Back", "Back", new Vector2(560, 500), new Vector2(160, 56), () =>
        {
            panel.SetActive(false);
            c.pauseMenuPanel?.SetActive(true);
        });
        // The language fields are set through the concrete type, so any other kind of controller
        // gets a settings panel without a chooser.
        if (c is gamecontroller story)
        {
            var language = LanguageChooser.Build(w, panel.Transform, root, new Vector2(760, 500), story.LangCheck);
            story.LanguagePanel = language.LanguagePanel;
            story.FlagImage = language.FlagImage;
            story.en = LanguageChoice.FlagOf(Language.English);
            story.ch = LanguageChoice.FlagOf(Language.Chinese);
            story.jb = LanguageChoice.FlagOf(Language.Japanese);
            story.Fr = LanguageChoice.FlagOf(Language.French);
            story.Ger = LanguageChoice.FlagOf(Language.German);
            story.Itl = LanguageChoice.FlagOf(Language.Italian);
            story.Br = LanguageChoice.FlagOf(Language.Portuguese);
        }
        OptionsPanel.Build(w, panel.Transform, root, new Vector2(300, 500), new Vector2(240, 56));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The six effect switches; each "on" mark starts from the saved key, as in the menu.</summary>
    private static void EffectSwitches(World w, Transform panel, ILevelController c)
    {
        var effects = GraphicsEffects.Switches;
        // Columns are 160 apart and 150 wide. With six switches they run from x 165 to 965 + 150 =
        // 1115, leaving 165 on both sides; another switch would need a new start or spacing.
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            var b = Ui.Button(w, panel, "Effect" + i, e.Label, new Vector2(165 + i * 160, 340), new Vector2(150, 56), () => c.FlipEffect(e), Ui.ButtonAltColor, 20);
            var on = OnMark(w, b.Transform);
            // OnMark returns a visible mark, so it must be set either way. Only a stored 1 counts
            // as on.
            on.SetActive(w.Prefs.GetInt(e.PrefKey) == 1);
            c.SetEffectIndicator(e, on);
        }
    }

    /// <summary>The frame-rate buttons and the sound switch (two buttons in one place; the visible one names the current state).</summary>
    private static void FrameRateAndSound(World w, Transform panel, ILevelController c)
    {
        var fps60 = Ui.Button(w, panel, "Fps60", "60 FPS", new Vector2(325, 420), new Vector2(170, 56), c.fpsHigh, Ui.ButtonAltColor, 24);
        var fps30 = Ui.Button(w, panel, "Fps30", "30 FPS", new Vector2(510, 420), new Vector2(170, 56), c.fpsLow, Ui.ButtonAltColor, 24);
        c.highFps = OnMark(w, fps60.Transform);
        c.LowFps = OnMark(w, fps30.Transform);
        // Only a stored 30 selects the low rate; any other value lights the 60 mark, so exactly
        // one of the two is lit at the start.
        bool thirty = w.Prefs.GetInt(PrefKeys.FPS) == 30;
        c.highFps.SetActive(!thirty);
        c.LowFps.SetActive(thirty);

        // The label tells the state and the click reverses it, hence the crossed names: "Sound:
        // on" calls SoundOff, and the other button calls SoundOn.
        c.SoundOnn = Ui.Button(w, panel, "SoundOn", "Sound: on", new Vector2(755, 420), new Vector2(200, 56), c.SoundOff, Ui.ButtonAltColor, 22).GameObject;
        c.SoundOfff = Ui.Button(w, panel, "SoundOff", "Sound: off", new Vector2(755, 420), new Vector2(200, 56), c.SoundOn, Ui.ButtonAltColor, 22).GameObject;
        // The key stores muting, so 1 means silent. The two buttons share one place, and opposite
        // values keep exactly one of them visible.
        bool muted = w.Prefs.GetInt(PrefKeys.Sound) == 1;
        c.SoundOnn.SetActive(!muted);
        c.SoundOfff.SetActive(muted);
    }

    /// <summary>
    /// Unlike ActiveMark and Indicator, this mark is returned active, so each caller has to set its
    /// starting state.
    /// </summary>
    private static GameObject OnMark(World w, Transform button)
    {
        var on = Ui.Panel(w, button, "On", new Color(0.3f, 0.9f, 0.4f, 0.35f));
        on.RaycastTarget = false;
        return on.GameObject;
    }

    private static GameObject ControlsPanel(World w, Transform root, ILevelController c)
    {
        var panel = w.CreateObject("ControlsPanel", root);
        Ui.Panel(w, panel.Transform, "Frame", new Color(0f, 0f, 0f, 0.6f), new Vector2(340, 120), new Vector2(600, 460));
        // Fixed text, not read from the key bindings: when a shortcut changes, such as 1 and 2 in
        // PowerUpButtons, this list has to be edited too.
        Ui.Label(w, panel.Transform, "Help",
            "Move  W A S D\nLook  mouse\nAttack  left click    Strong attack  F\nBlock / aim  right click    Lock on  T\nSprint  Shift    Jump  X    Roll  Alt\nInteract  E    Inventory  Tab    Switch weapon  V\nOpen door  O    Power-ups  1  2    Pause  Esc\nLook at enemy  Y    Rage  B    Combo  Q    Force  H\nFire  3    Poison  4    Dragon  5    Shock  6\nUpgrade  U    Skip cutscene  K\nPad: left shoulder + a button",
            new Vector2(370, 130), new Vector2(560, 360), 22, Color.White, TextAnchor.UpperLeft);
        Ui.Button(w, panel.Transform, "Back", "Back", new Vector2(560, 505), new Vector2(160, 56), () => c.ControllsButton(1));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The weapon button: the icon of the weapon in hand, pressed by the switch key too.</summary>
    private static void WeaponButton(World w, GameObject hud, ILevelButtonForwards forwards)
    {
        var button = Ui.Button(w, hud.Transform, "ChangeWeaponButton", "V", new Vector2(20, 174), new Vector2(140, 56), forwards.ChangeWeapon, Ui.ButtonAltColor, 22);
        button.GameObject.AddComponent<ChangeWeaponShortcut>();
        // Placed inside the button's right part: x 84 to 128 of 140, y 6 to 50 of 56, which leaves
        // room for the V caption. No sprite is set here; the icon is handed to ImagesPlaceHolder
        // below.
        var icon = w.CreateObject("SwordChangeImage", button.Transform).AddComponent<Image>();
        icon.Color = Ui.LabelLight;
        icon.RaycastTarget = false;
        icon.SetTopLeft(new Vector2(84, 6), new Vector2(44, 44));
        // the ability meters are filled by the ability components, which show the group when a level has abilities
        var meters = w.CreateObject("AbilityMeters", hud.Transform);
        // Hidden as a group while each meter inside stays active, so one switch on the group
        // reveals all four.
        meters.SetActive(false);
        hud.AddComponent<ImagesPlaceHolder>(p =>
        {
            p.SwordChangeImage = icon;
            p.RageMeterImage = Meter(w, meters.Transform, "Rage", 0, new Color(0.95f, 0.3f, 0.2f));
            p.FireMeterImage = Meter(w, meters.Transform, "Fire", 1, new Color(1f, 0.6f, 0.15f));
            p.PoisonMeterImage = Meter(w, meters.Transform, "Poison", 2, new Color(0.45f, 0.9f, 0.3f));
            p.DragonMeterImage = Meter(w, meters.Transform, "Dragon", 3, new Color(0.4f, 0.7f, 1f));
        });
    }

    /// <summary>One captioned bar of the ability meters, empty until its ability fills it.</summary>
    private static Image Meter(World w, Transform parent, string name, int row, Color color)
    {
        // Rows are 30 apart from y 244, just below the weapon button, which ends at 174 + 56 =
        // 230. Row 3, Dragon, lies at 334.
        float y = 244 + row * 30;
        Ui.Label(w, parent, name + "Label", name, new Vector2(20, y), new Vector2(70, 24), 18, Ui.LabelLight);
        // The dark track has the same rectangle as the fill and is created before it, so the
        // unfilled part of the bar remains visible.
        Ui.Panel(w, parent, name + "Back", new Color(0f, 0f, 0f, 0.55f), new Vector2(90, y + 4), new Vector2(120, 16)).RaycastTarget = false;
        var fill = w.CreateObject(name + "Meter", parent).AddComponent<Image>();
        fill.SetTopLeft(new Vector2(90, y + 4), new Vector2(120, 16));
        fill.Color = color;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Selection mark for a graphics preset. It starts hidden and lets clicks through to the button
    /// beneath.
    /// </summary>
    private static GameObject Indicator(World w, Transform parent)
    {
        var on = Ui.Panel(w, parent, "Selected", new Color(1f, 0.82f, 0.3f, 0.35f));
        on.RaycastTarget = false;
        on.GameObject.SetActive(false);
        return on.GameObject;
    }

    /// <summary>
    /// Builds a hidden panel with a title and one centred row of buttons. A button whose action is
    /// null closes the panel; one with an action only runs it, so that action has to close the
    /// panel itself if it should go away.
    /// </summary>
    private static GameObject Modal(World w, Transform root, string name, string title, Color titleColor, params (string Label, Action Click)[] buttons)
    {
        var panel = Ui.Panel(w, root, name, new Color(0f, 0f, 0f, 0.75f)).GameObject;
        // Titles over 20 characters drop to size 34 to fit the line: "YOU DIED" (8) is drawn at
        // 64, "No video available right now" (28) at 34.
        Ui.Label(w, panel.Transform, "Title", title, new Vector2(0, 200), new Vector2(1280, 80), title.Length > 20 ? 34 : 64, titleColor, TextAnchor.MiddleCenter);
        // Each button takes 200 plus a gap of 20, and the last gap is dropped. Three buttons give
        // 640 and start at x 320; two give 420 and start at 430; one gives 200 and starts at 540.
        float total = buttons.Length * 220 - 20;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, click) = buttons[i];
            Action action = click ?? (() => panel.SetActive(false));
            Ui.Button(w, panel.Transform, label, label, new Vector2(640 - total / 2 + i * 220, 380), new Vector2(200, 60), action);
        }
        panel.SetActive(false);
        return panel;
    }
}
