using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The shop panel of the menu: a card with the shop's title and close button over a list of slots that
/// scrolls (wheel or drag), built from slot 0; each slot shows the item's title, its price with the currency's
/// icon, the threshold and ownership line, an info button and the Buy button. The info view opens over the card.
/// The menu's star and coin counters stay in sight above the card and pulse when a price is out of reach.</summary>
internal static class ShopPanelBuilder
{
    private static readonly Color Card = Color.Hex("263044");
    private static readonly Color Row = Color.Hex("313C55");
    private static readonly Color Soft = Color.Hex("C9D3E6");

    /// <summary>The card: top edge below the menu's counters, bottom near the screen's edge.</summary>
    private const float CardTop = 770, CardBottom = -900, CardWidth = 1010;

    /// <summary>The slot list inside the card, and one slot.</summary>
    private const float ListTop = 640, ListBottom = -870, SlotWidth = 930, SlotHeight = 226;

    public static void Build(SceneObject canvas, Main_menu mm, ShopPanel sp)
    {
        var panel = Ui.Cover(canvas, "Shop panel");
        panel.AddComponent(new CanvasGroup { Alpha = 0 });
        // Touches stop at the panel everywhere; the strip over the counters is clear, so they stay in sight. The
        // card stays in the middle of a larger screen: the strips between it and the edges reach out to them (an edge
        // moves by half the screen's growth, the strip's middle by a quarter).
        var counters = Canvas.ReferenceHeight / 2 - CardTop;
        Reach(Ui.Panel(panel, "Counters blocker", 0, CardTop + counters / 2, Canvas.ReferenceWidth, counters, Color.Clear, ImageShape.Rectangle, blocksTouches: true),
            new Vector2(0, 0.25f), new Vector2(1, 0.5f));
        // The dimmed backdrop is drawn only where the card does not cover it: to its sides and below it.
        var shade = Color.Hex("10141FB8");
        var below = CardTop + Canvas.ReferenceHeight / 2;
        var side = (Canvas.ReferenceWidth - CardWidth) / 2;
        Reach(Ui.Panel(panel, "Backdrop left", -(Canvas.ReferenceWidth - side) / 2, CardTop - below / 2, side, below, shade, ImageShape.Rectangle, blocksTouches: true),
            new Vector2(-0.25f, -0.25f), new Vector2(0.5f, 0.5f));
        Reach(Ui.Panel(panel, "Backdrop right", (Canvas.ReferenceWidth - side) / 2, CardTop - below / 2, side, below, shade, ImageShape.Rectangle, blocksTouches: true),
            new Vector2(0.25f, -0.25f), new Vector2(0.5f, 0.5f));
        var under = CardBottom + Canvas.ReferenceHeight / 2;
        Reach(Ui.Panel(panel, "Backdrop below", 0, CardBottom - under / 2, CardWidth, under, shade, ImageShape.Rectangle, blocksTouches: true),
            new Vector2(0, -0.25f), new Vector2(0, 0.5f));
        // Behind the card's rounded corners, so no touch slips through them.
        Ui.Panel(panel, "Backdrop behind", 0, (CardTop + CardBottom) / 2, CardWidth, CardTop - CardBottom, Color.Clear, ImageShape.Rectangle, blocksTouches: true);
        var card = Ui.Panel(panel, "Card", 0, (CardTop + CardBottom) / 2, CardWidth, CardTop - CardBottom, Card, radius: 48, blocksTouches: true);
        card.Border = Color.Hex("FFFFFF30");
        var cardObj = card.GameObject;
        var cardY = (CardTop + CardBottom) / 2;

        var title = Ui.Label(cardObj, "Title", -60, CardTop - 70 - cardY, 700, 100, BuiltInLanguage.English.Shop_panel_title, 64, Ui.Paper, bold: true);
        var notSaved = Ui.Label(cardObj, "Not saved", 0, ListTop + 6 - cardY, 900, 40, BuiltInLanguage.English.Shop_panel_not_saved_text, 30, Ui.Danger, bold: true);
        notSaved.GameObject.SetActive(false);
        sp.Not_saved_text = notSaved;
        var close = Ui.Button(cardObj, "Shop close button", CardWidth / 2 - 76, CardTop - 70 - cardY, 104, 104, Color.Hex("3A4660"), "×", 64, sp.CloseShopPanel);
        mm.Close_buttons.Add(close);

        var view = Ui.Element(cardObj, "Slots", 0, (ListTop + ListBottom) / 2 - cardY, SlotWidth + 20, ListTop - ListBottom);
        var scroll = view.AddComponent(new ScrollView());
        var content = Ui.Element(view, "Content", 0, 0, SlotWidth + 20, ListTop - ListBottom);
        scroll.Content = content.Transform;
        // The slots hang from the content's top edge, which the shop moves as the list grows.
        var top = content.AddChild("Top");
        var slot0 = Slot(top, 0, -sp.List_margin - SlotHeight / 2);

        sp.Shop_Panel = panel;
        sp.Slots_view = scroll;
        sp.items = [slot0];
        sp.titles = [Child<Text>(slot0, "Title")];
        sp.How_you_have = [Child<Text>(slot0, "You have")];
        sp.prices = [Child<Text>(slot0, "Price")];

        var info = Ui.Cover(panel, "Info view");
        info.AddComponent(new CanvasGroup { Alpha = 0 });
        Ui.Backdrop(info, "Backdrop", Color.Hex("10141F99"));
        var infoCard = Ui.Panel(info, "Card", 0, 0, 860, 720, Row, radius: 44, blocksTouches: true);
        infoCard.Border = Color.Hex("FFFFFF40");
        Ui.Label(infoCard.GameObject, "Mark", -330, 260, 100, 100, "i", 80, Ui.Gold, bold: true);
        sp.Info_title = Ui.Label(infoCard.GameObject, "Info title", 40, 260, 640, 100, "", 56, Ui.Gold, bold: true);
        sp.Info_title.Wrap = false; // one line, smaller for a long title
        sp.infotext = Ui.Label(infoCard.GameObject, "Info text", 0, 20, 760, 300, "", 46, Ui.Paper);
        var ok = Ui.Button(infoCard.GameObject, "Info close button", 0, -250, 320, 120, Ui.Accent, BuiltInLanguage.English.Shop_panel_info_close_button, 52, sp.CloseInfo);
        mm.Close_buttons.Add(ok);

        panel.AddComponent(new Animator { Controller = ShopAnimations.Panel() });
        sp.Panel_title = title;
        sp.Info_close_label = Ui.LabelOf(ok);

        // The counters pulse when a price is out of reach.
        foreach (var counter in new[] { mm.Coins, mm.Stars })
        {
            var pill = counter?.Transform.Parent?.GameObject;
            if (pill is null || pill.GetComponent<Animator>() is not null) continue;
            var rest = pill.GetComponent<Image>()?.Color ?? Ui.Shade;
            pill.AddComponent(new Animator { Controller = ShopAnimations.Size(rest) });
        }
    }

    /// <summary>Slot 0 of the list: the item's picture, its title and ownership on the left, price and currency on the right over the info
    /// and Buy buttons.</summary>
    /// <summary>A strip between the card and an edge of the screen, which follows the edge on a larger screen.</summary>
    private static void Reach(Image strip, Vector2 anchor, Vector2 stretch)
    {
        var rect = strip.GameObject.GetComponent<UiRect>()!;
        rect.Anchor = anchor;
        rect.Stretch = stretch;
    }

    private static SceneObject Slot(SceneObject parent, int index, float y)
    {
        var slot = Ui.Panel(parent, "Slot " + index, 0, y, SlotWidth, SlotHeight, Row, radius: 36).GameObject;
        var picture = Ui.Element(slot, "Picture", -392, 0, 88, 88);
        BoosterPictures.Products(picture, slot.AddComponent(new BoosterIcon()));
        Ui.Label(slot, "Title", -85, 58, 510, 72, "", 44, Ui.Paper, bold: true, align: TextAlign.Left);
        var have = Ui.Label(slot, "You have", -85, -42, 510, 112, "", 32, Soft, align: TextAlign.Left);
        have.VerticalAlign = -1;
        Ui.Label(slot, "Price", 258, 68, 200, 64, "", 48, Ui.Gold, bold: true, align: TextAlign.Right);
        MenuIcons.Coin(Ui.Element(slot, "Coin image", 405, 68, 64, 64), 0, 54);
        MenuIcons.Star(Ui.Element(slot, "Star image", 405, 68, 64, 64), 0, 54);
        // How much is missing, while the price is out of reach.
        var missing = Ui.Label(slot, "Short", 270, 16, 360, 34, "", 28, Ui.Danger, bold: true, align: TextAlign.Right);
        missing.Wrap = false;
        Ui.Button(slot, "Info", 190, -58, 96, 92, Color.Hex("3A4660"), "i", 52);
        Ui.Button(slot, "Buy", 350, -58, 200, 92, Ui.Good, BuiltInLanguage.English.Shop_panel_buy_button, 44);
        return slot;
    }

    private static T? Child<T>(SceneObject obj, string name) where T : class =>
        obj.Transform.Find(name)?.GameObject.GetComponent<T>();
}
