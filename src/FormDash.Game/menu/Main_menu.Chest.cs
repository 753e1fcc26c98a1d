using FormDash.Engine;

namespace FormDash.Game;

// The surprise chests: opened one at a time on the chest panel, each drawing one of six rewards, saved before the
// prize panel names it.
public partial class Main_menu
{
    /// <summary>The chest panel: "Open", "Close", "Open chest", "Open chest close", "Close when no surprise chests".</summary>
    public SceneObject? SurpriseChestPanel;

    /// <summary>The number of chests owned, on the chest panel.</summary>
    public Text? SurpriseChestsCount;

    /// <summary>Opens one chest.</summary>
    public Button? SurpriseChestOpenChestButton;

    /// <summary>The prize panel: "Open" and "Close"; its animations report their ends through the relay.</summary>
    public SceneObject? SurpriseChestPanelPrise;
    public Text? SurpriseChestPanelPriseText;

    /// <summary>The picture of the prize over its text.</summary>
    public PrizePicture? SurpriseChestPrizePicture;

    /// <summary>The number of chests owned, on the menu's chest picture.</summary>
    public Text? Chests_badge_text;

    /// <summary>On while the prize panel is up; no other chest opens meanwhile.</summary>
    public bool IsSurprisePanelPriseShowing;

    public const string CloseWhenNoSurpriseChests = "Close when no surprise chests";

    /// <summary>The reward tables by kind: coins, stars, big stars, and the three boosters. An amount is drawn from
    /// the table's first entry up to an entry picked at random, so small amounts are common.</summary>
    public static readonly int[][] RewardTables =
    [
        [5, 5, 5, 5, 10, 10, 15, 35, 50],
        [1, 3, 3, 3, 10, 10, 15, 25, 30],
        [1, 1, 1, 1, 1, 1, 1, 1, 1, 3, 6, 10],
        [1, 1, 1, 1, 2, 2, 5],
        [1, 1, 1, 1, 1, 5, 7],
        [1, 1, 1, 1, 1, 1, 2, 3],
    ];

    /// <summary>The owned product each booster kind (3, 4, 5) adds to, and the language's words after its amount.</summary>
    private static readonly int[] BoosterProducts = [0, 3, 4];
    private static readonly Func<Language, string>[] BoosterWords =
    [
        static l => l.Surprise_chest_prize_COTTAW3,
        static l => l.Surprise_chest_prize_OTS1,
        static l => l.Surprise_chest_prize_crystal_breakers,
    ];

    /// <summary>Between a prize's amount and its word, so the two never part at the end of a line.</summary>
    public const string NoBreakSpace = "\u00A0";

    private float ChestsOwned => sl.Get(sl.data.SurpriseChests);

    public void OpenSurpriseChestPanel()
    {
        if (!IsDataLoaded || ChestsOwned <= 0 || SurpriseChestPanel is null) return;
        Runtime.Sounds.Play("button");
        if (SurpriseChestsCount is not null) SurpriseChestsCount.Value = Num(ChestsOwned);
        if (SurpriseChestOpenChestButton is not null) SurpriseChestOpenChestButton.Interactable = true;
        SetAnimatorTrigger(SurpriseChestPanel, "Open");
    }

    /// <summary>Opens one chest: one fewer owned, a reward drawn and added, the progress saved, then the prize shown.</summary>
    public void OpenChest()
    {
        if (IsDataLoaded && ChestsOwned > 0)
        {
            if (IsSurprisePanelPriseShowing) return;
            IsSurprisePanelPriseShowing = true;
            sl.Set(ref sl.data.SurpriseChests, ChestsOwned - 1);
            SaveProgress();
            if (SurpriseChestOpenChestButton is not null) SurpriseChestOpenChestButton.Interactable = false;
            if (SurpriseChestsCount is not null) SurpriseChestsCount.Value = Num(ChestsOwned);
            if (Chests_badge_text is not null) Chests_badge_text.Value = Num(ChestsOwned);

            var kind = Runtime.Random.Range(0, 6);
            var amount = DrawAmount(RewardTables[kind]);
            var text = Tx(static l => l.Surprise_chest_result_panel_text) + " " + AddReward(kind, amount);
            ShowPrizePicture(kind);
            SaveProgress();
            CheckAchivs();

            Runtime.Sounds.Play("chest_open");
            if (SurpriseChestPanelPriseText is not null) SurpriseChestPanelPriseText.Value = text;
            if (SurpriseChestPanel is not null) SetAnimatorTrigger(SurpriseChestPanel, "Open chest");
            if (SurpriseChestPanelPrise is not null) SetAnimatorTrigger(SurpriseChestPanelPrise, "Open");
            return;
        }
        if (!IsSurprisePanelPriseShowing) FireChestPanel(CloseWhenNoSurpriseChests);
    }

    /// <summary>The amount and its word, the word in the form the language gives that count (the word's text may
    /// choose it by the amount, argument 0).</summary>
    private string Counted(int amount, string word)
    {
        var shown = DisplayText.Whole(amount);
        return shown + NoBreakSpace + Words.Fill(word, shown);
    }

    /// <summary>An amount from <paramref name="table"/>: a cap m picked uniformly among the entries, then a whole
    /// number from the first entry to m, both included.</summary>
    public int DrawAmount(int[] table)
    {
        var m = table[Runtime.Random.Range(0, table.Length)];
        return Runtime.Random.Range(table[0], m + 1);
    }

    /// <summary>Adds reward <paramref name="kind"/> of <paramref name="amount"/> to the record, refreshes the total it
    /// changes, and answers the amount with its word in the chosen language.</summary>
    private string AddReward(int kind, int amount)
    {
        var d = sl.data;
        switch (kind)
        {
            case 0:
                sl.Grant(ref d.Coins, amount, "the coins");
                ShowTotals();
                return Counted(amount, Tx(static l => l.coins_));
            case 1:
                sl.Grant(ref d.Stars, amount, "the stars");
                ShowTotals();
                return Counted(amount, Tx(static l => l.stars_));
            case 2:
                sl.Grant(ref d.Stars, 5 * amount, "the stars");
                ShowTotals();
                return Counted(amount, Tx(static l => l.big_stars_));
            default:
                var product = OwnedProductOrBlank(BoosterProducts[kind - 3]);
                sl.Grant(ref product.count, amount, "an owned count");
                return Counted(amount, Tx(BoosterWords[kind - 3]));
        }
    }

    private void ShowPrizePicture(int kind)
    {
        if (SurpriseChestPrizePicture is null) return;
        if (kind < 3)
        {
            SurpriseChestPrizePicture.Show(kind);
            return;
        }
        var id = BoosterProducts[kind - 3];
        SurpriseChestPrizePicture.Show(kind, id, sl.Get(OwnedProductOrBlank(id).effect));
    }

    /// <summary>Owned product <paramref name="id"/>; a record that has no such entry yet (a shop without that item
    /// so far) gets a blank one with count 0, so a booster won from a chest is kept. The next menu start gives it
    /// the shop item's values and keeps the count.</summary>
    private Product OwnedProductOrBlank(int id)
    {
        var d = sl.data;
        d.Products ??= [];
        if (d.Products.Length <= id)
        {
            var old = d.Products.Length;
            Array.Resize(ref d.Products, id + 1);
            for (var i = old; i <= id; i++) d.Products[i] = new Product(i, 0, 0, 0, 0, sl);
        }
        return d.Products[id] ??= new Product(id, 0, 0, 0, 0, sl);
    }

    /// <summary>Closes the prize and turns the chest panel back to its chest, or closes it when none is left.</summary>
    public void CloseSurpriseChestPanelPrise()
    {
        if (SurpriseChestPanelPrise is not null) SetAnimatorTrigger(SurpriseChestPanelPrise, "Close");
        if (IsDataLoaded && ChestsOwned > 0)
        {
            if (SurpriseChestOpenChestButton is not null) SurpriseChestOpenChestButton.Interactable = true;
            FireChestPanel("Open chest close");
        }
        else FireChestPanel(CloseWhenNoSurpriseChests);
    }

    public void CloseSurpriseChestPanel() => FireChestPanel(ChestsOwned > 0 ? "Close" : CloseWhenNoSurpriseChests);

    /// <summary>Step 13 of the start: the chest button and picture while chests are owned.</summary>
    private void ShowSurpriseChestButton()
    {
        var any = ChestsOwned > 0;
        SurpriseChestsButton?.SetActive(any);
        SurpriseChest?.SetActive(any);
        if (SurpriseChestsButton?.GetComponent<Button>() is { } button) button.Interactable = any;
        if (Chests_badge_text is not null) Chests_badge_text.Value = any ? Num(ChestsOwned) : "";
    }

    /// <summary>Fires <paramref name="trigger"/> on the chest panel; with the last chest gone the menu's chest
    /// button and picture leave with it.</summary>
    private void FireChestPanel(string trigger)
    {
        if (SurpriseChestPanel is not null) SetAnimatorTrigger(SurpriseChestPanel, trigger);
        if (trigger == CloseWhenNoSurpriseChests) ShowSurpriseChestButton();
    }
}
