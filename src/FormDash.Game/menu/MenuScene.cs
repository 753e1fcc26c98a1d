using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Scene 0, the menu: the totals at the top, the title, the surprise chest and the offer, one large Play
/// button and a row of icon buttons (shop, challenges, settings, leaderboard, achievements, language, track
/// viewer), the panels that open over it, the front panel that covers it while it is prepared, and the transition
/// panel that covers the switch to the game; behind it all, the attract scene (<see cref="AttractRun"/>).</summary>
public static class MenuScene
{
    public const int Index = 0;
    public const string Name = "Menu";

    /// <summary>The scene's switches and sliders, by position (the labels come from the language file).</summary>
    public static readonly bool[] DefaultSettingsBools = [true, true, true];
    public static readonly float[] DefaultSettingsFloats = [GameScene.DefaultTrackCount, SoundSettings.DefaultMusic, SoundSettings.DefaultEffects];

    /// <summary>Height of the icon row and its buttons' size and spacing.</summary>
    private const float RowY = -600, IconSize = 128, IconStep = 146;

    /// <summary>The offer's place, right of the body running behind the menu.</summary>
    public const float OfferX = 300;

    public static IEnumerable<float> Build(Scene scene)
    {
        var runtime = scene.Runtime;
        scene.Background = Palette.Sky;
        var root = scene.Create("Menu");
        var mm = root.AddComponent(new Main_menu
        {
            sl = root.AddComponent(new SaveLoad(runtime.Random, runtime.Storage, runtime.Log, runtime.Device)),
            languages = root.AddComponent(new Languages { Lang = Languages.Packaged() }),
            default_settings_bools = (bool[])DefaultSettingsBools.Clone(),
            default_settings_floats = (float[])DefaultSettingsFloats.Clone(),
            Achivements = MenuAchivements.Definitions(),
        });
        var texts = mm.Menu_texts = root.AddComponent(new MenuTexts());
        mm.sp = root.AddComponent(new ShopPanel { MM = mm, Items_ = ShopItems.Catalogue() });
        mm.cp = root.AddComponent(new ChallengePanel { MM = mm });
        yield return 0.2f;

        // The menu's canvas lies over the attract scene, which shows through everywhere between its controls.
        var canvas = Ui.Canvas(scene, "Canvas", sortOrder: 0);
        Totals(canvas, mm, texts);
        Title(canvas, mm, texts);
        ChestAndOffer(canvas, mm);
        PlayButton(canvas, mm, texts);
        IconRow(canvas, mm);
        Ui.Panel(canvas, "Keys backdrop", 0, -760, 760, 72, Ui.Paper.WithAlpha(0.78f), radius: 36);
        texts.Keys = Ui.Label(canvas, "Keys", 0, -760, 720, 60, BuiltInLanguage.English.Menu_keys_hint, 36, Color.Hex("3B4660"));
        texts.No_save = Ui.Warning(canvas, "No save", 0, -850, 960, 70, "", 36);
        mm.No_save_text = texts.No_save;
        texts.No_save.GameObject.SetActive(false);
        var dev = Ui.Button(canvas, "Save and load button", -300, -900, 440, 90, Color.Hex("56617A"), "DEV  save & load ×1000", 32, mm.SaveAndLoad);
        mm.Developer_control = dev.GameObject;
        dev.GameObject.SetActive(false);
        yield return 0.6f;

        var panels = Ui.Canvas(scene, "Panels canvas", sortOrder: 10);
        MenuPanels.Settings(panels, mm, texts);
        MenuPanels.Chest(panels, mm, texts);
        MenuPanels.Prize(panels, mm, texts);
        MenuPanels.SaveNotice(panels, mm, texts);
        ShopPanelBuilder.Build(panels, mm, mm.sp);
        if (mm.cp is not null)
        {
            var question = Ui.Canvas(scene, "Question canvas", sortOrder: 20);
            ChallengePanelBuilder.Build(panels, mm.cp, NotifierBuilder.Build(question, mm.Close_buttons), mm.Close_buttons);
            mm.cp.n!.MGS = mm.cp;
        }
        DailyMenuBuilder.Build(scene, canvas, panels, mm);
        yield return 0.8f;

        mm.Burst = UiBurst.Build(Ui.Canvas(scene, "Burst canvas", sortOrder: 30));

        var cover = Ui.Canvas(scene, "Cover canvas", sortOrder: 100);
        FrontPanel(cover, mm);
        Transition(cover, mm, texts);
        MenuKeys.Bind(scene, mm);
        // Behind it all, the body runs a looping stretch of track.
        AttractRun.Build(scene, canvas);
        yield return 1f;
    }

    /// <summary>Stars and coins in the run's counter pills at the top corners.</summary>
    private static void Totals(SceneObject canvas, Main_menu mm, MenuTexts texts)
    {
        SceneObject Pill(string name, float x, System.Numerics.Vector2 corner) =>
            Ui.Anchored(Ui.Panel(canvas, name, x, 850, 420, 120, Ui.Shade, radius: 60).GameObject, corner);
        var stars = Pill("Stars panel", -250, UiAnchor.TopLeft);
        MenuIcons.Star(stars, -150, 80);
        mm.Stars = Ui.Label(stars, "Stars", 50, 0, 280, 100, "0", 64, Ui.Paper, bold: true, align: TextAlign.Left);
        var coins = Pill("Coins panel", 250, UiAnchor.TopRight);
        MenuIcons.Coin(coins, -150, 74);
        mm.Coins = Ui.Label(coins, "Coins", 50, 0, 280, 100, "0", 64, Ui.Paper, bold: true, align: TextAlign.Left);
        coins.AddComponent(new Animator { Controller = ChallengeAnimations.CoinsShort() });
        // At the top right, under the coins, while the sound is muted.
        Ui.Anchored(MuteSign.Build(canvas, 480, 740), UiAnchor.TopRight);
        _ = texts;
    }

    /// <summary>The title, the tagline, the record and the three forms.</summary>
    private static void Title(SceneObject canvas, Main_menu mm, MenuTexts texts)
    {
        Ui.Label(canvas, "Title", 0, 600, 980, 220, "FormDash", 170, Ui.Paper, bold: true, outline: true);
        // Texts over the attract scene stand on a backing of their own (cheaper to draw than an outline).
        Ui.Panel(canvas, "Tagline backdrop", 0, 470, 900, 84, Ui.Shade.WithAlpha(0.6f), radius: 42);
        texts.Tagline = Ui.Label(canvas, "Tagline", 0, 470, 860, 80, BuiltInLanguage.English.Menu_subtitle, 52, Ui.Paper, bold: true);
        var best = Ui.Label(canvas, "Best", -160, 380, 300, 70, BuiltInLanguage.English.Best_text, 44, Ui.Gold, bold: true, align: TextAlign.Right, outline: true);
        mm.Record = Ui.Label(canvas, "Record", 160, 380, 300, 76, "", 60, Ui.Paper, bold: true, align: TextAlign.Left, outline: true);
        best.GameObject.AddComponent(new CompanionLabel { Target = mm.Record });
        texts.Best = best;
    }

    /// <summary>The surprise chest button with its picture on the left, the offer's text and button beside it.</summary>
    private static void ChestAndOffer(SceneObject canvas, Main_menu mm)
    {
        var chest = Ui.Button(canvas, "Chest button", -400, -80, 200, 200, Ui.Shade, "", 10, mm.OpenSurpriseChestPanel);
        mm.SurpriseChestsButton = chest.GameObject;
        mm.SurpriseChest = MenuIcons.Chest(canvas, "Chest picture", -400, -90, 0.7f);
        // The number of chests owned, on a badge at the picture's corner.
        var badge = Ui.Panel(mm.SurpriseChest, "Badge", 70, 70, 74, 74, Ui.Danger, ImageShape.Circle);
        badge.Border = Ui.Paper;
        mm.Chests_badge_text = Ui.Label(badge.GameObject, "Count", 0, 0, 70, 60, "", 40, Ui.Paper, bold: true);

        // The offer stands at the right, clear of the body that runs behind the menu (left of the middle, over Play).
        Ui.Panel(canvas, "Offer backdrop", OfferX, -60, 440, 118, Ui.Shade.WithAlpha(0.6f), radius: 30);
        mm.Offer_text = Ui.Label(canvas, "Offer text", OfferX, -60, 410, 110, "", 36, Ui.Paper, bold: true);
        mm.Offer_button = Ui.Button(canvas, "Offer button", OfferX, -172, 320, 96, Color.Hex("8E5CF0"), "Watch", 44, mm.Accept_offer);
    }

    /// <summary>The large Play button, and over it the game scene's load progress once it is pressed.</summary>
    private static void PlayButton(SceneObject canvas, Main_menu mm, MenuTexts texts)
    {
        var play = Ui.Button(canvas, "Play button", 0, -340, 640, 220, Ui.Good, MenuTexts.PlayLabel(BuiltInLanguage.English.Play_button), 92, mm.Start_game);
        play.GameObject.AddComponent(new Animator { Controller = MenuAnimations.PlayButton() });
        texts.Play = Ui.LabelOf(play);

        // A little larger than the button, which breathes under it.
        var loading = Ui.Panel(canvas, "Loading", 0, -340, 672, 232, Color.Hex("1E2433"), radius: 70, blocksTouches: true).GameObject;
        Ui.Panel(loading, "Bar background", 0, -50, 540, 36, Color.Hex("3B4660"), radius: 18);
        mm.LoadProgressBar = Ui.Panel(loading, "Bar", 0, -50, 540, 36, Ui.Gold, radius: 18);
        mm.LoadProgressBar.FillMethod = FillMethod.Horizontal;
        mm.LoadProgressBar.FillAmount = 0;
        mm.LoadProgressText = Ui.Label(loading, "Percent", 0, 30, 540, 90, "0%", 64, Ui.Paper, bold: true);
        loading.SetActive(false);
    }

    /// <summary>The icon buttons. <see cref="Main_menu.Buttons"/>: 0 play, 1 shop, 2 challenges, 3 settings,
    /// 4 leaderboard, 5 achievements, 6 track viewer; the language button is one of the other controls.</summary>
    private static void IconRow(SceneObject canvas, Main_menu mm)
    {
        var back = Color.Hex("2F6FD6");
        var x = -3 * IconStep;
        Button Icon(string name, Action onClick, Action<SceneObject> draw, bool dot = false, bool label = false)
        {
            var obj = Ui.Element(canvas, name, x, RowY, IconSize, IconSize);
            x += IconStep;
            obj.AddComponent(new Image { Color = back, Shape = ImageShape.RoundedRectangle, CornerRadius = 34, RaycastTarget = true });
            var button = obj.AddComponent(new Button());
            button.OnClick.AddListener(onClick);
            // A label names the language the button switches to, under the picture; it is the button's first text.
            if (label) Ui.Label(obj, "Text", 0, -44, IconSize - 10, 32, "", 24, Ui.Paper, bold: true);
            draw(Ui.Element(obj, "Icon", 0, label ? 12 : 0, IconSize, IconSize));
            if (dot)
            {
                var d = Ui.Panel(obj, "Dot", IconSize / 2 - 12, IconSize / 2 - 12, 34, 34, Ui.Danger, ImageShape.Circle);
                d.Border = Ui.Paper;
                d.GameObject.AddComponent(new Animator { Controller = MenuAnimations.Dot() });
            }
            return button;
        }
        static SceneObject DotOf(Button b) => b.GameObject.Transform.Find("Dot")!.GameObject;

        var play = canvas.Transform.Find("Play button")!.GameObject.GetComponent<Button>()!;
        var shop = Icon("Shop button", () => mm.sp?.OpenShopPanel(), o => MenuIcons.Shop(o, back), dot: true);
        var challenges = Icon("Challenges button", () => mm.cp?.OpenChallengePanel(), o => MenuIcons.Challenges(o, back), dot: true);
        var settings = Icon("Settings button", mm.OpenSettingsPanel, o => MenuIcons.Settings(o, back));
        var leaderboard = Icon("Leaderboard button", mm.LeaderBoard_panel_open, MenuIcons.Leaderboard, dot: true);
        var achievements = Icon("Achievements button", mm.Achivements_panel_open, MenuIcons.Achievements, dot: true);
        var language = Icon("Language button", mm.Choose_language, o => MenuIcons.Language(o, back), label: true);
        var tracks = Icon("Track viewer button", mm.View_all_tracks, MenuIcons.Tracks);

        mm.Buttons = [play, shop, challenges, settings, leaderboard, achievements, tracks];
        mm.Choose_language_button = language;
        mm.Controll_objects_other = [language.GameObject];
        if (mm.sp is not null) mm.sp.Notifycation = DotOf(shop);
        if (mm.cp is not null) mm.cp.Notification = DotOf(challenges);
        mm.LiderBoard_notification = DotOf(leaderboard);
        mm.Achivements_notification = DotOf(achievements);
    }

    /// <summary>Covers the menu until the start sequence has prepared it. Its blocker takes every touch while it
    /// covers and leaves as the fade begins, so the menu answers at once while the cover fades away.</summary>
    private static void FrontPanel(SceneObject cover, Main_menu mm)
    {
        var front = Ui.Backdrop(cover, "Front panel", Color.Hex("1E2433"), blocksTouches: false).GameObject;
        front.AddComponent(new CanvasGroup());
        Ui.Label(front, "Title", 0, 120, 980, 220, "FormDash", 170, Ui.Paper, bold: true);
        Ui.Backdrop(front, "Blocker", Color.Clear);
        front.AddComponent(new Animator { Controller = MenuAnimations.FrontPanel() });
        mm.Front_panel = front;
    }

    /// <summary>Covers the switch to the game; its animation's end lets the game scene take over.</summary>
    private static void Transition(SceneObject cover, Main_menu mm, MenuTexts texts)
    {
        var panel = Ui.Backdrop(cover, "Transition panel", Color.Hex("1E2433"));
        panel.GameObject.AddComponent(new CanvasGroup { Alpha = 0 });
        texts.Loading = Ui.Label(panel.GameObject, "Loading", 0, 0, 900, 120, "", 64, Ui.Paper, bold: true);
        panel.GameObject.AddComponent(new Animator { Controller = MenuAnimations.Transition() });
        panel.GameObject.AddComponent(new For_animator { MM = mm });
        mm.TransitionPanel = panel;
    }
}
