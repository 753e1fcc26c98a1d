using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The panels that open over the menu: settings, the surprise chest and its prize. Each lies over a
/// backdrop that takes every touch, so only the topmost open panel takes input; its close button is registered
/// with the menu, whose Escape presses it.</summary>
internal static class MenuPanels
{
    private static readonly Color Card = Color.Hex("263044");
    private static readonly Color Row = Color.Hex("313C55");
    private static readonly Color Soft = Color.Hex("C9D3E6");

    /// <summary>The settings rows, top to bottom under the title: the switches, then the sliders, then the chosen
    /// language, the game service and the comfort switches; the card grows with the rows.</summary>
    private const float TitleSpace = 200, SwitchStep = 140, SliderStep = 170, LanguageStep = 140, ServiceStep = 140, BottomSpace = 50;

    /// <summary>Slider ranges by position: the track-count setting keeps 3 to 15 pieces; the music and effects
    /// volumes go from 0 to 100.</summary>
    private static readonly (float Min, float Max, bool Whole)[] SliderRanges = [(MainGameScript.MinTrackCount, 15, true), (0, 100, true), (0, 100, true)];

    public static void Settings(SceneObject canvas, Main_menu mm, MenuTexts texts)
    {
        var switches = mm.default_settings_bools.Length;
        var sliderCount = mm.default_settings_floats.Length;
        var height = TitleSpace + switches * SwitchStep + sliderCount * SliderStep + LanguageStep + ServiceStep + ComfortRows.Length * SwitchStep + BottomSpace;
        var (panel, card) = Panel(canvas, "Settings panel", 940, height, MenuAnimations.Panel("Settings panel"));
        mm.SettingsPanel = panel;
        var top = height / 2;
        texts.Settings_title = Title(card, "Title", top - 100, "");
        Close(card, "Settings close button", 940, height, mm, mm.CloseSettingsPanel);

        var y = top - TitleSpace - SwitchStep / 2 + 10;
        var toggles = new List<SceneObject>();
        for (var i = 0; i < switches; i++, y -= SwitchStep)
        {
            var index = i;
            toggles.Add(Switch(card, "Switch " + i, y, () => mm.SettingBoolClick(index)));
        }
        mm.SettingsToggles = toggles.ToArray();

        y += SwitchStep / 2 - SliderStep / 2 - 5;
        var sliders = new List<SceneObject>();
        for (var i = 0; i < sliderCount; i++, y -= SliderStep)
            sliders.Add(SliderRow(card, i, y, i < SliderRanges.Length ? SliderRanges[i] : (0, 100, true), mm));
        mm.SettingsSliders = sliders.ToArray();

        y += SliderStep / 2 - LanguageStep / 2 - 5;
        // The chosen language; the row looks like the switches above it and, like them, answers a tap: it moves on to
        // the next language, as the menu's language button does.
        var language = Ui.Panel(card, "Language row", 0, y, 840, 120, Row, radius: 30);
        language.RaycastTarget = true;
        mm.Language_row_button = language.GameObject.AddComponent(new Button());
        mm.Language_row_button.OnClick.AddListener(mm.Choose_language);
        texts.Language_caption = Ui.Label(language.GameObject, "Caption", -200, 0, 400, 90, "", 40, Soft, align: TextAlign.Left);
        mm.Choosed_language_text = Ui.Label(language.GameObject, "Chosen language", 160, 0, 380, 90, "", 44, Ui.Paper, bold: true, align: TextAlign.Right);
        Ui.Label(language.GameObject, "Next", 385, 0, 50, 90, "▶", 34, Soft, bold: true);

        // The game service: who is signed in, and the button that signs in or out.
        y -= LanguageStep;
        var service = Ui.Panel(card, "Game service row", 0, y, 840, 120, Row, radius: 30).GameObject;
        mm.Game_service_row_text = Ui.Label(service, "Status", -140, 0, 520, 100, "", 38, Ui.Paper, align: TextAlign.Left);
        mm.Game_service_row_text.Wrap = false; // one line, smaller for a long name
        mm.Game_service_row_button = Ui.Button(service, "Game service button", 285, 0, 240, 90, Ui.Accent, "", 38, mm.Game_service_row_click);

        // The comfort settings, kept by the host apart from the progress: reduced motion and full screen.
        var comfort = new List<SceneObject>();
        for (var i = 0; i < ComfortRows.Length; i++)
        {
            y -= i == 0 ? ServiceStep / 2 + SwitchStep / 2 : SwitchStep;
            var index = i;
            comfort.Add(Switch(card, ComfortRows[i], y, () => mm.ComfortClick(index)));
        }
        mm.Comfort_toggles = comfort.ToArray();
    }

    /// <summary>The comfort switches' names, by <see cref="Main_menu.ComfortClick"/>'s index.</summary>
    private static readonly string[] ComfortRows = ["Reduced motion switch", "Full screen switch"];

    /// <summary>A switch row: its label first (the menu's label is the row's first text), then the switch track with
    /// its knob, which the row's animator slides on "On" and "Off".</summary>
    private static SceneObject Switch(SceneObject card, string name, float y, Action click)
    {
        var row = Ui.Element(card, name, 0, y, 840, 120);
        row.AddComponent(new Image { Color = Row, Shape = ImageShape.RoundedRectangle, CornerRadius = 30, RaycastTarget = true });
        row.AddComponent(new Button()).OnClick.AddListener(click);
        Ui.Label(row, "Label", -90, 0, 620, 110, "", 36, Ui.Paper, align: TextAlign.Left);
        var track = Ui.Panel(row, "Switch", 320, 0, 150, 76, Color.Hex("56617A"), radius: 38);
        Ui.Panel(track.GameObject, "Knob", MenuAnimations.KnobOff, 0, 64, 64, Ui.Paper, ImageShape.Circle);
        row.AddComponent(new Animator { Controller = MenuAnimations.Toggle() });
        return row;
    }

    /// <summary>Slider <paramref name="index"/>: its label first, then the slider with its value text.</summary>
    private static SceneObject SliderRow(SceneObject card, int index, float y, (float Min, float Max, bool Whole) range, Main_menu mm)
    {
        var row = Ui.Panel(card, "Slider row " + index, 0, y, 840, 150, Row, radius: 30).GameObject;
        Ui.Label(row, "Label", 0, 38, 780, 60, "", 36, Ui.Paper, align: TextAlign.Left);
        var control = Ui.Element(row, "Slider " + index, -70, -30, 600, 50);
        var slider = control.AddComponent(new Slider { MinValue = range.Min, MaxValue = range.Max, WholeNumbers = range.Whole, FillColor = Ui.Good });
        slider.OnValueChanged.AddListener(_ => mm.SettingsSliderValueChange(index));
        Ui.Label(control, "Value", 370, 0, 120, 70, "", 44, Ui.Gold, bold: true);
        return row;
    }

    /// <summary>The chest panel: the chest, the number owned, and the button that opens one.</summary>
    public static void Chest(SceneObject canvas, Main_menu mm, MenuTexts texts)
    {
        var (panel, card) = Panel(canvas, "Chest panel", 820, 960, MenuAnimations.ChestPanel());
        mm.SurpriseChestPanel = panel;
        texts.Chest_title = Title(card, "Title", 380, "");
        Close(card, "Chest close button", 820, 960, mm, mm.CloseSurpriseChestPanel);
        // The flash of light the lid bursts open in, behind the chest.
        var glow = Ui.Panel(card, "Glow", 0, 90, 420, 420, Ui.Gold.WithAlpha(0.55f), ImageShape.Circle);
        glow.GameObject.AddComponent(new CanvasGroup { Alpha = 0 });
        MenuIcons.Chest(card, "Chest", 0, 40, 1.3f);
        var badge = Ui.Panel(card, "Count badge", 150, 170, 120, 120, Ui.Danger, ImageShape.Circle);
        badge.Border = Ui.Paper;
        mm.SurpriseChestsCount = Ui.Label(badge.GameObject, "Count", 0, 0, 110, 90, "0", 60, Ui.Paper, bold: true);
        mm.SurpriseChestOpenChestButton = Ui.Button(card, "Open chest button", 0, -320, 460, 150, Ui.Good, "", 64, mm.OpenChest);
    }

    /// <summary>The prize panel: what the chest held, and the button that collects it.</summary>
    public static void Prize(SceneObject canvas, Main_menu mm, MenuTexts texts)
    {
        var (panel, card) = Panel(canvas, "Prize panel", 780, 640, MenuAnimations.PrizePanel());
        panel.AddComponent(new For_animator { MM = mm });
        mm.SurpriseChestPanelPrise = panel;
        // A shine behind the prize's picture, swelling out as it comes up.
        var shine = Ui.Panel(card, "Shine", 0, 170, 300, 300, Ui.Gold.WithAlpha(0.2f), ImageShape.Circle);
        Ui.Panel(shine.GameObject, "Core", 0, 0, 190, 190, Ui.Gold.WithAlpha(0.28f), ImageShape.Circle);
        mm.SurpriseChestPrizePicture = PrizePicture(card);
        mm.SurpriseChestPanelPriseText = Ui.Label(card, "Prize text", 0, 0, 700, 180, "", 60, Ui.Paper, bold: true);
        var collect = Ui.Button(card, "Prize close button", 0, -210, 420, 140, Ui.Accent, "", 56, mm.CloseSurpriseChestPanelPrise);
        texts.Prize_button = Ui.LabelOf(collect);
        mm.Close_buttons.Add(collect);
    }

    /// <summary>The prize's picture over its text: a coin, a star, a big star in its glow, or the booster won on a
    /// button like the run's.</summary>
    private static PrizePicture PrizePicture(SceneObject card)
    {
        var picture = Ui.Element(card, "Picture", 0, 170, 200, 160);
        var look = picture.AddComponent(new PrizePicture());
        look.Coin = Ui.Element(picture, "Coin", 0, 0, 120, 120);
        MenuIcons.Coin(look.Coin, 0, 110);
        look.Star = Ui.Label(picture, "Star", 0, 0, 200, 160, "★", 140, Palette.Star, bold: true).GameObject;
        look.BigStar = Ui.Element(picture, "Big star", 0, 0, 200, 160);
        Ui.Panel(look.BigStar, "Glow", 0, 0, 150, 150, Palette.Star.WithAlpha(0.25f), ImageShape.Circle);
        Ui.Label(look.BigStar, "Star", 0, 4, 200, 170, "★", 160, Palette.Star, bold: true, outline: true);
        look.Booster = Ui.Panel(picture, "Booster", 0, 0, 150, 150, Ui.Shade, radius: 36).GameObject;
        var icon = Ui.Element(look.Booster, "Icon", 0, 0, 88, 88);
        icon.Transform.LocalScale = new System.Numerics.Vector3(1.5f, 1.5f, 1);
        look.BoosterLook = icon.AddComponent(new BoosterIcon());
        BoosterPictures.Boosters(icon, look.BoosterLook);
        look.Show(1);
        return look;
    }

    /// <summary>The notice that a damaged save file was mended: a title, the text (filled when it opens) and the button
    /// that closes it, registered for Escape.</summary>
    public static void SaveNotice(SceneObject canvas, Main_menu mm, MenuTexts texts)
    {
        const float width = 900, height = 660;
        var (panel, card) = Panel(canvas, "Save notice panel", width, height, MenuAnimations.Panel("Save notice panel"));
        mm.Save_notice_panel = panel;
        texts.Save_notice_title = Ui.Label(card, "Title", 0, height / 2 - 100, width - 80, 110, BuiltInLanguage.English.Save_notice_title, 60, Ui.Gold, bold: true);
        texts.Save_notice_title.Wrap = false;
        mm.Save_notice_text = Ui.Label(card, "Text", 0, 20, width - 100, 330, "", 44, Ui.Paper);
        var ok = Ui.Button(card, "Save notice button", 0, -height / 2 + 110, 360, 130, Ui.Accent, BuiltInLanguage.English.Save_notice_button, 56, mm.CloseSaveNotice);
        texts.Save_notice_button = Ui.LabelOf(ok);
        mm.Close_buttons.Add(ok);
    }

    /// <summary>A panel root (faded by its animator through a canvas group), a backdrop that takes every touch, and
    /// a card named "Card" that its animations scale.</summary>
    private static (SceneObject Panel, SceneObject Card) Panel(SceneObject canvas, string name, float width, float height, AnimatorController controller)
    {
        var panel = Ui.Cover(canvas, name);
        panel.AddComponent(new CanvasGroup { Alpha = 0 });
        Ui.Backdrop(panel, "Backdrop", Color.Hex("10141FB8"));
        var card = Ui.Panel(panel, "Card", 0, 0, width, height, Card, radius: 48, blocksTouches: true);
        panel.AddComponent(new Animator { Controller = controller });
        return (panel, card.GameObject);
    }

    /// <summary>The card's title, kept clear of the close button in the top right corner.</summary>
    private static Text Title(SceneObject card, string name, float y, string text)
    {
        var width = card.GetComponent<UiRect>()!.Size.X - 300;
        var title = Ui.Label(card, name, 0, y, width, 110, text, 64, Ui.Paper, bold: true);
        title.Wrap = false; // one line, smaller when a language's title is long
        return title;
    }

    /// <summary>The card's close button in its top right corner, registered for Escape.</summary>
    private static void Close(SceneObject card, string name, float width, float height, Main_menu mm, Action close)
    {
        var button = Ui.Button(card, name, width / 2 - 80, height / 2 - 80, 104, 104, Color.Hex("3A4660"), "×", 64, close);
        mm.Close_buttons.Add(button);
    }
}
