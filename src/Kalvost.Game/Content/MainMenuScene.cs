/*
 * Builds the main menu in one pass through Build, which creates the buttons, the level list, the
 * store, the settings and the loading screen and hands the pieces to MainMenuScript and mainmenu,
 * whose methods most buttons call. The level list and the store need each other: BuildLevelList
 * runs first and returns the controller that MenuStorePanels.Build takes, while its Start button
 * reaches the store through a delegate. The locals store, storeFromMain and language are captured
 * by click handlers and live on after Build returns. Siblings made later are drawn on top, so the
 * order of creation matters.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Content;

/// <summary>The main menu: title, play (level list), online, settings, sound, exit, the cash read-out and the loading screen.</summary>
public static class MainMenuScene
{
    /// <summary>The main menu's line once the last story level is cleared.</summary>
    public const string StoryCompleteText = "The story is complete";

    public static SceneDefinition Definition { get; } = new(SceneIndex.MainMenuName, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var w = ctx.World;
        // Taken before anything else is created, so it reflects the prefs as they stood when the
        // build began. It is used near the end to decide whether the graphics dialog is built.
        bool firstRun = !w.Prefs.HasKey(PrefKeys.First);

        var cameraGo = ctx.CreateObject("Main Camera");
        cameraGo.Tag = GameTags.MainCamera;
        var camera = cameraGo.AddComponent<Camera>();
        camera.ClearColor = new Color(0.09f, 0.08f, 0.12f);

        // the backdrop on a canvas of its own that is not fitted: it fills the window at any shape,
        // while the fitted canvas keeps the whole 1280x720 layout in view
        var background = Ui.Canvas(w, "Background", sortOrder: -1);
        background.FitReference = false;
        var backdrop = Ui.Panel(w, background.Transform, "Backdrop", new Color(0.22f, 0.17f, 0.18f));
        // a dim brick wall, repeated at the texture's own size whatever the window's
        backdrop.Sprite = Surfaces.Brick.TextureName;
        backdrop.Type = ImageType.Tiled;
        var canvas = Ui.Canvas(w, "Canvas");
        var root = canvas.Transform;
        Ui.Panel(w, root, "Banner", new Color(0.45f, 0.1f, 0.08f, 0.85f), new Vector2(0, 60), new Vector2(1280, 140));
        Ui.Label(w, root, "Title", "KALVOST", new Vector2(0, 70), new Vector2(1280, 90), 84, Ui.Gold, TextAnchor.MiddleCenter);
        Ui.Label(w, root, "Subtitle", "Blades of the Empire", new Vector2(0, 150), new Vector2(1280, 40), 28, Color.White, TextAnchor.MiddleCenter);

        AdObjects.Build(ctx);
        var menuGo = ctx.CreateObject("MainMenu");
        var menu = menuGo.AddComponent<MainMenuScript>();
        Ui.Label(w, root, "CashIcon", "CASH", new Vector2(960, 20), new Vector2(130, 40), 24, Ui.Gold);
        menu.coinss = Ui.Label(w, root, "Cash", "0", new Vector2(1090, 20), new Vector2(170, 40), 30, Color.White);

        // main buttons
        var mainPanel = w.CreateObject("MainPanel", root);
        var levelPanel = w.CreateObject("LevelPanel", root);
        var settingsPanel = w.CreateObject("SettingsPanel", root);
        // The main panel stays active while the other two are hidden, so one of the three shows
        // when the menu opens.
        levelPanel.SetActive(false);
        settingsPanel.SetActive(false);

        var panels = menuGo.AddComponent<mainmenu>();
        panels.mainpanel = mainPanel;
        panels.levelpanel = levelPanel;
        // the last level's clear is saved: the story has been played through
        if (w.Prefs.GetInt(PrefKeys.StoryComplete) == 1)
            Ui.Label(w, mainPanel.Transform, "StoryComplete", StoryCompleteText, new Vector2(40, 580), new Vector2(420, 40), 26, Ui.Gold);
        // True from the moment the Store button opens the armoury without a level until the
        // store's Back or Fight button clears it. The store gets a reader and a writer instead of
        // the value, because both sides must work on this one variable; a plain bool argument
        // would be a copy frozen at false.
        bool storeFromMain = false;
        // Each button sits at col plus a multiple of step: 56 high in steps of 64 leaves gaps of
        // 8. Play is at y = 218, the arena entry takes the first step at 282, and Exit, six steps
        // down, is at 602 and ends at 658.
        var col = new Vector2(490, 218);
        var size = new Vector2(300, 56);
        var step = new Vector2(0, 64);
        // Null until MenuStorePanels.Build has run further down. The handlers capture the variable
        // and not its present value, so store! holds as long as nothing calls them during the
        // build.
        MenuStorePanels.Built? store = null;
        Ui.Button(w, mainPanel.Transform, "Play", "Play", col, size, () =>
        {
            panels.play();
            menu.updateLevels();
        });
        ArenaMenu.Build(w, root, menu, mainPanel, col + step, size);
        Ui.Button(w, mainPanel.Transform, "Store", MenuStorePanels.StoreLabel, col + step * 2, size, () =>
        {
            // the armoury without a chosen level: its Fight button leads to the level list
            storeFromMain = true;
            // Opens the store directly, where the level list's Start goes through panels.next. The
            // panels are swapped first, then sword0 is called, the same method the first weapon's
            // list entry calls, and the store is reset.
            mainPanel.SetActive(false);
            store!.SwordSelection.SetActive(true);
            panels.sword0();
            store.Store.WeaponReset();
        });
        Ui.Button(w, mainPanel.Transform, "Coins", MenuStorePanels.CoinsLabel, col + step * 3, size, panels.tocoinfrommain, Ui.ButtonAltColor);
        Ui.Button(w, mainPanel.Transform, "Online", "Online", col + step * 4, size, () => menu.LevelButton(SceneIndex.Lobby), Ui.ButtonAltColor);
        // Assigned after the settings panel has been filled, and captured by the Settings handler
        // below, which closes the chooser on each visit. The null check covers the time before
        // that assignment.
        LanguageChoice? language = null;
        Ui.Button(w, mainPanel.Transform, "Settings", "Settings", col + step * 5, size, () =>
        {
            mainPanel.SetActive(false);
            settingsPanel.SetActive(true);
            language?.Close();
        }, Ui.ButtonAltColor);
        Ui.Button(w, mainPanel.Transform, "Exit", "Exit", col + step * 6, size, menu.Exit, Ui.ButtonAltColor);

        // sound switch
        var soundOn = Ui.Button(w, root, "SoundOn", "Sound: on", new Vector2(40, 640), new Vector2(200, 50), menu.SoundOff, Ui.ButtonAltColor, 22).GameObject;
        var soundOff = Ui.Button(w, root, "SoundOff", "Sound: off", new Vector2(40, 640), new Vector2(200, 50), menu.SoundOn, Ui.ButtonAltColor, 22).GameObject;
        // the maker's other games and the social page, opened in the system's browser
        Ui.Button(w, mainPanel.Transform, "MoreGames", "More games", new Vector2(820, 640), new Vector2(200, 50), menu.MoreGamesButton, Ui.ButtonAltColor, 22);
        // The address is looked up inside the handler, so it is read at the click and not while
        // the menu is being built.
        Ui.Button(w, mainPanel.Transform, "Community", "Community", new Vector2(1040, 640), new Vector2(200, 50), () => menu.facebookButton(w.GetOrAddSystem<ExternalLinks>().Social), Ui.ButtonAltColor, 22);
        var music = w.CreateObject("MenuMusic").AddComponent<Kalvost.Engine.Audio.AudioSource>(a =>
        {
            a.Clip = w.Session<MusicThemes.Library>().Get(MusicThemes.Menu).Base;
            a.Loop = true;
            a.Volume = 0.35f;
        });
        MusicThemes.Attach(w, music.GameObject, music, MusicThemes.Menu);
        menu.SoundOnn = soundOn;
        menu.SoundOfff = soundOff;
        // The captions tell the present state and a click does the opposite, so "Sound: on" calls
        // SoundOff. Both buttons share one spot and one of them is active: a saved 1 means muted,
        // any other value shows sound on.
        bool muted = w.Prefs.GetInt(PrefKeys.Sound) == 1;
        soundOn.SetActive(!muted);
        soundOff.SetActive(muted);

        var levels = BuildLevelList(ctx, levelPanel.Transform, menu, panels, () => store!);
        store = MenuStorePanels.Build(ctx, root, menu, panels, levels, () => storeFromMain, v => storeFromMain = v);
        // MenuStorePanels.Build fills this array, so the line has to follow it. The object is the
        // parent of both price lines and both buy buttons, not a single button.
        panels.buybutton = store.Store.hideOnBuy[0];
        panels.p1 = store.Store.BoughtMoneyMsg;
        BuildSettings(ctx, settingsPanel.Transform, menu, mainPanel, settingsPanel);
        language = LanguageChooser.Build(w, settingsPanel.Transform, root, new Vector2(700, 480));
        QualityPanel.Build(w, settingsPanel.Transform, root, new Vector2(280, 580));
        OptionsPanel.Build(w, settingsPanel.Transform, root, new Vector2(780, 580), new Vector2(240, 60));
        if (firstRun) BuildFirstRunDialog(ctx, root, menu);

        // loading screen on top
        var loading = Ui.Panel(w, root, "LoadingScreen", new Color(0.05f, 0.04f, 0.06f)).GameObject;
        Ui.Label(w, loading.Transform, "Loading", "Loading...", new Vector2(0, 300), new Vector2(1280, 60), 40, Ui.Gold, TextAnchor.MiddleCenter);
        // A child of root and not of the loading panel, so hiding the panel does not hide the bar:
        // the two are switched separately. Made after the panel, it is drawn over it.
        var bar = Ui.Bar(w, root, "ProgressBar", new Vector2(340, 400), new Vector2(600, 24), Ui.Gold);
        loading.SetActive(false);
        bar.GameObject.SetActive(false);
        menu.LoadingScreen = loading;
        menu.ProgressBar = bar;
    }

    /// <summary>Levels per carousel page and the number of pages (the plan in docs/levels.md).</summary>
    private const int PerPage = 2;
    /// <summary>
    /// Both constants drive the loops: 5 times 2 gives ten cards, so SceneRoster.StoryLevel has to
    /// answer for 1 to 10, and CarouselAnimator makes one state per page. A third card per page
    /// would start at x = 990 and end at 1280, past the frame's right edge at 1090.
    /// </summary>
    private const int Pages = 5;

    /// <summary>
    /// One card per story level of the roster. The lock (or "coming soon") covers the whole card
    /// button as a sibling drawn on top, so a locked card takes no click; a placeholder's card has
    /// no click target at all.
    /// </summary>
    private static LevelController BuildLevelList(SceneBuildContext ctx, Transform panel, MainMenuScript menu, mainmenu panels, Func<MenuStorePanels.Built> store)
    {
        var w = ctx.World;
        panels.image = Ui.Panel(w, panel, "Frame", Ui.PanelColor, new Vector2(190, 220), new Vector2(900, 440)).GameObject;
        panels.background = Ui.Label(w, panel, "Heading", "Choose a level", new Vector2(190, 230), new Vector2(900, 50), 34, Ui.Gold, TextAnchor.MiddleCenter).GameObject;
        var controller = ctx.CreateObject("LevelList").AddComponent<LevelController>();
        controller.mainMenuScript = menu;
        // Declared ahead of the cards because their click handlers write to it, but created later
        // as a child of Start, hence the null check there.
        Text? chosen = null;
        // cards gets an entry for each of the ten levels, details and locks one for each playable
        // level. An index therefore means the same level in details and locks but not in cards:
        // were level 2 a placeholder, locks[1] would belong to level 3 and cards[1] to level 2.
        var details = new List<LevelController.LevelDetail>();
        var cards = new List<GameObject>();
        var locks = new List<GameObject>();
        var pages = new GameObject[Pages];
        for (int p = 0; p < Pages; p++) pages[p] = w.CreateObject("Page" + p, panel);
        var cardSize = new Vector2(290, 220);
        for (int n = 1; n <= Pages * PerPage; n++)
        {
            var row = SceneRoster.StoryLevel(n);
            int buildIndex = row.BuildIndex;
            bool playable = row.IsPlayableStoryLevel;
            // n counts from 1, hence n - 1: level 5 goes to page 4 / 2 = 2, column 4 % 2 = 0, at x
            // = 330, and level 6 to the same page, column 1, at x = 660.
            var pos = new Vector2(330 + ((n - 1) % PerPage) * 330, 290);
            string caption = $"Level {n}: {row.Title}";
            // A transparent holder that keeps the button and its lock together as siblings, so
            // hiding this one object hides the whole card.
            var card = Ui.Panel(w, pages[(n - 1) / PerPage].Transform, "Level" + n, new Color(0f, 0f, 0f, 0f), pos, cardSize);
            card.RaycastTarget = false;
            var b = Ui.Button(w, card.Transform, "Card", "Level " + n, Vector2.Zero, cardSize, playable ? () =>
            {
                controller.SelectLevel(buildIndex);
                if (chosen is not null) chosen.Content = caption;
            } : null, Ui.ButtonAltColor, 34);
            b.GameObject.AddComponent<UIbuttonThreshold>(); // the whole card takes the press, not only its drawn pixels
            Ui.Label(w, b.Transform, "Name", row.Title, new Vector2(0, 150), new Vector2(290, 40), 22, Ui.Gold, TextAnchor.MiddleCenter).RaycastTarget = false;
            // Created after the button so that it lies over it. Its raycast setting is left alone,
            // unlike the labels', since it has to take the press on a locked card. It is not
            // hidden here; the controller and the menu script both receive this same object below.
            var lockPanel = Ui.Panel(w, card.Transform, "Lock", new Color(0f, 0f, 0f, 0.75f), Vector2.Zero, cardSize);
            Ui.Label(w, lockPanel.Transform, "LockText", playable ? "LOCKED" : "COMING SOON", new Vector2(0, 180), new Vector2(290, 36), 22, Color.Gray, TextAnchor.MiddleCenter).RaycastTarget = false;
            cards.Add(card.GameObject);
            if (!playable)
            {
                b.Interactable = false;
                // A placeholder's lock enters neither locks nor details, so code that walks those
                // lists cannot lift it and the card stays covered.
                continue;
            }
            locks.Add(lockPanel.GameObject);
            details.Add(new LevelController.LevelDetail { levelIndex = PrefKeys.Number(buildIndex), imgLock = lockPanel.GameObject });
        }
        controller.levelDetail = details.ToArray();
        controller.levelbuttons = cards.ToArray();
        menu.LevelLocks = locks.ToArray();

        var carousel = ctx.CreateObject("Carousel", panel);
        var animator = carousel.AddComponent<Kalvost.Engine.Animation.Animator>();
        animator.Controller = CarouselAnimator();
        // Both arrows are made without an action, because LevelHolder takes their objects and so
        // comes after them; its methods are attached as listeners once it exists.
        var forward = Ui.Button(w, panel, "Forward", ">", new Vector2(1010, 370), new Vector2(60, 80), null, Ui.ButtonAltColor, 36);
        var back = Ui.Button(w, panel, "Backward", "<", new Vector2(210, 370), new Vector2(60, 80), null, Ui.ButtonAltColor, 36);
        var holder = carousel.AddComponent<LevelHolder>(h =>
        {
            h.anim = animator;
            h.frwrd = forward.GameObject;
            h.bkwrd = back.GameObject;
        });
        forward.OnClick.AddListener(holder.ForwardBtn);
        back.OnClick.AddListener(holder.BackwardBtn);
        // pages[p] carries the same number as the animator state "Page" + p, so the array has to
        // stay in page order.
        carousel.AddComponent<CarouselPages>().Pages = pages;

        panels.forwardb = forward.GameObject;
        panels.backwrdb = back.GameObject;
        // Start leads to the sword selection; its Fight button loads the chosen level
        var start = Ui.Button(w, panel, "Start", "Start", new Vector2(540, 560), new Vector2(200, 64), () =>
        {
            panels.next();
            // The delegate is called at the click. During the build it would still yield null,
            // since the store is made after this method has returned.
            store().Store.WeaponReset();
        });
        // the level cards hide once one is chosen: the choice is named above Start, shown and hidden with it
        chosen = Ui.Label(w, start.Transform, "Chosen", "", new Vector2(-350, -230), new Vector2(900, 60), 36, Ui.Gold, TextAnchor.MiddleCenter);
        // The offset counts from Start, so the label lies at (540 - 350, 560 - 230) = (190, 330),
        // spans the frame's 900 width and ends at y = 390. That overlaps the top of both arrows,
        // which begin at 370, and the label would otherwise catch presses meant for them.
        chosen.RaycastTarget = false;
        // Nothing is chosen at first, so Start is hidden. The controller and mainmenu both receive
        // this object, so a change by either affects the same button.
        start.GameObject.SetActive(false);
        controller.nextb = start.GameObject;
        panels.nextb = start.GameObject;
        panels.cross = Ui.Button(w, panel, "Back", "Back", new Vector2(230, 560), new Vector2(160, 64), () =>
        {
            panels.backoflevels();
            // Choosing a level hides the cards, so leaving the list turns all of them back on,
            // placeholders included; otherwise the next visit would find it empty.
            foreach (var card in cards) card.SetActive(true);
        }, Ui.ButtonAltColor).GameObject;
        return controller;
    }

    /// <summary>The carousel's controller: an integer "num" selects the page state.</summary>
    private static Kalvost.Engine.Animation.AnimatorController CarouselAnimator()
    {
        var b = new Kalvost.Engine.Animation.AnimatorControllerBuilder("LevelCarousel").Int("num");
        b.Layer("Pages", l =>
        {
            l.DefaultState("Page0");
            for (int p = 0; p < Pages; p++)
            {
                // The transition lambda reads this copy, so each state compares num with its own
                // page number no matter when the builder runs the lambda. With num at 3, Page3 is
                // entered from whichever state is current.
                int page = p;
                l.State("Page" + p, s => s.Length(0.25f));
                l.AnyState("Page" + p, t => t.IfEquals("num", page).Duration(0.15f));
            }
        });
        return b.Build();
    }

    private static void BuildSettings(SceneBuildContext ctx, Transform panel, MainMenuScript menu, GameObject mainPanel, GameObject settingsPanel)
    {
        var w = ctx.World;
        Ui.Panel(w, panel, "Frame", Ui.PanelColor, new Vector2(240, 220), new Vector2(800, 440));
        Ui.Label(w, panel, "Heading", "Graphics", new Vector2(240, 230), new Vector2(800, 50), 34, Ui.Gold, TextAnchor.MiddleCenter);
        string[] presets = { "Low", "Medium", "High", "Lowest" };
        var indicators = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            int button = i;
            var pos = new Vector2(280 + i * 185, 300);
            var b = Ui.Button(w, panel, "Preset" + presets[i], presets[i], pos, new Vector2(170, 56), () => menu.SettingsButton(button), Ui.ButtonAltColor, 24);
            indicators[i] = Ui.Panel(w, b.Transform, "Selected", new Color(1f, 0.82f, 0.3f, 0.35f)).GameObject;
            // The marker covers its whole button, so it must let presses through or the selected
            // preset could not be clicked.
            indicators[i].GetComponent<Panel>()!.RaycastTarget = false;
        }
        int saved = w.Prefs.GetInt(PrefKeys.QualitySettings);
        // The saved number is the button's position plus one: 1 lights Low, 2 Medium, 3 High and 4
        // Lowest. Any other value, such as 0, lights none.
        for (int i = 0; i < 4; i++) indicators[i].SetActive(saved == i + 1);
        menu.low = indicators[0];
        menu.medium = indicators[1];
        menu.high = indicators[2];
        menu.patato = indicators[3];

        var effects = GraphicsEffects.Switches;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            // Buttons 125 wide in steps of 130 fit six across the frame: the sixth runs from 903
            // to 1028, before the edge at 1040. A seventh would end at 1158, outside it.
            var pos = new Vector2(253 + i * 130, 390);
            var b = Ui.Button(w, panel, "Effect" + i, e.Label, pos, new Vector2(125, 56), () => menu.FlipEffect(e), Ui.ButtonAltColor, 20);
            var on = Ui.Panel(w, b.Transform, "On", new Color(0.3f, 0.9f, 0.4f, 0.35f)).GameObject;
            on.GetComponent<Panel>()!.RaycastTarget = false;
            on.SetActive(w.Prefs.GetInt(e.PrefKey) == 1);
            // The menu script gets the marker together with its effect, so a flip of that effect
            // can find the marker to switch.
            menu.SetEffectIndicator(e, on);
        }
        var fps60 = Ui.Button(w, panel, "Fps60", "60 FPS", new Vector2(280, 480), new Vector2(170, 56), menu.fpsHigh, Ui.ButtonAltColor, 24);
        var fps30 = Ui.Button(w, panel, "Fps30", "30 FPS", new Vector2(465, 480), new Vector2(170, 56), menu.fpsLow, Ui.ButtonAltColor, 24);
        menu.highFps = Ui.Panel(w, fps60.Transform, "On", new Color(0.3f, 0.9f, 0.4f, 0.35f)).GameObject;
        menu.LowFps = Ui.Panel(w, fps30.Transform, "On", new Color(0.3f, 0.9f, 0.4f, 0.35f)).GameObject;
        menu.highFps.GetComponent<Panel>()!.RaycastTarget = false;
        menu.LowFps.GetComponent<Panel>()!.RaycastTarget = false;
        // The two tests are opposites, so one button is lit: a saved 30 marks 30 FPS and any other
        // value marks 60 FPS.
        menu.highFps.SetActive(w.Prefs.GetInt(PrefKeys.FPS) != 30);
        menu.LowFps.SetActive(w.Prefs.GetInt(PrefKeys.FPS) == 30);
        Ui.Button(w, panel, "Back", "Back", new Vector2(560, 580), new Vector2(160, 60), () => { settingsPanel.SetActive(false); mainPanel.SetActive(true); });
    }

    private static void BuildFirstRunDialog(SceneBuildContext ctx, Transform root, MainMenuScript menu)
    {
        var w = ctx.World;
        // Covers the whole canvas and has no close button, so one of the four choices has to be
        // pressed to reach the menu.
        var dialog = Ui.Panel(w, root, "FirstRunDialog", new Color(0f, 0f, 0f, 0.9f)).GameObject;
        Ui.Panel(w, dialog.Transform, "Frame", Ui.PanelColor.WithAlpha(1f), new Vector2(290, 220), new Vector2(700, 300));
        Ui.Label(w, dialog.Transform, "Question", "Choose your graphics", new Vector2(290, 240), new Vector2(700, 60), 34, Ui.Gold, TextAnchor.MiddleCenter);
        (string Label, int Button)[] choices = { ("Low", 0), ("Medium", 1), ("High", 2), ("Lowest", 4) };
        for (int i = 0; i < choices.Length; i++)
        {
            // The handler passes the number from the pair and not the button's position: the
            // fourth button sends 4. The pair is copied within the pass, so each handler keeps its
            // own.
            var c = choices[i];
            Ui.Button(w, dialog.Transform, "First" + c.Label, c.Label, new Vector2(320 + i * 165, 360), new Vector2(150, 60), () =>
            {
                menu.FirstTimeQualityButtons(c.Button);
                dialog.SetActive(false);
            }, Ui.ButtonAltColor, 24);
        }
    }
}
