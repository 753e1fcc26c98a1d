using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The booster row of the real game scene: which button shows which product, the hidden crystal-breaker
/// position, the icon beside each label, and the number keys that press a position as a tap would.</summary>
public class BoosterButtonTests
{
    public static TheoryData<bool, (int, float)[], string[]> Rows() => new()
    {
        // Products 0 to 4 owned 2, 0, 1, 1, 3 with crystals on the track: four buttons, then the blank.
        { true, [(0, 2), (2, 1), (3, 1), (4, 3)], ["COTTAW3 - 2", "COTTAW5 - 1", "OTS1 - 1", "Crystal breakers - 3", "-", "-", "-"] },
        // No crystal: the breakers keep position 3 hidden, and the next product with a button takes position 4.
        { false, [(0, 2), (2, 1), (3, 1), (4, 3), (6, 1)], ["COTTAW3 - 2", "COTTAW5 - 1", "OTS1 - 1", "-", "Multipliers A - 1", "-", "-"] },
        // Products without a button (star rescue, track sets, bundles) take no position; a count of 1,000 reads whole.
        { false, [(7, 4), (8, 1), (5, 2), (11, 1000), (1, 1)], ["Catchers - 1", "Multipliers B - 1000", "-", "-", "-", "-", "-"] },
        // Counts below 0 give no button.
        { true, [(0, -3), (1, -1), (4, -2), (6, 2)], ["Multipliers A - 2", "-", "-", "-", "-", "-", "-"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_row_shows_the_owned_boosters_in_id_order(bool crystals, (int, float)[] owned, string[] expected)
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        if (crystals) Boosters.Crystal(run, 40);
        Boosters.Own(run, owned);
        run.Seconds(0.5f);
        Assert.Equal(expected, Boosters.Row(run, 7));
        // Shown buttons are visible and take taps; hidden ones are transparent.
        foreach (var (button, label) in run.Mgs.Buttons.Zip(expected))
            Assert.Equal(label != "-", button.GetComponent<CanvasGroup>()!.Alpha > 0.9f);
    }

    [Fact]
    public void Each_button_shows_the_picture_of_its_product_and_its_strength()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        Boosters.Crystal(run, 40);
        Boosters.Own(run, (0, 1), (1, 1), (2, 1), (3, 1), (4, 1), (6, 1), (11, 1));
        run.Frames(1);
        string[] Drawing(SceneObject button) =>
            button.Transform.Find("Icon")!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(
            [["Clear"], ["Catcher"], ["Clear"], ["To coins"], ["Breaker"], ["Multiplier"], ["Multiplier"]],
            run.Mgs.Buttons.Select(Drawing).ToArray());
        var icons = run.Mgs.Buttons.Select(b => b.GetComponentInChildren<BoosterIcon>()!).ToArray();
        Assert.Equal("3", icons[0].ReachText!.Value);
        Assert.Equal("5", icons[2].ReachText!.Value);
        Assert.Equal("X3", icons[6].MultiplierText!.Value);
    }

    [Fact]
    public void A_number_key_presses_the_button_at_its_position_and_nothing_where_it_is_hidden()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        Boosters.Own(run, (0, 2), (4, 3), (6, 1));
        run.Seconds(0.5f);
        Assert.Equal(["COTTAW3 - 2", "-", "Multipliers A - 1"], Boosters.Row(run, 3));

        run.Key(Key.Digit2); // the hidden crystal breakers
        run.Key(Key.Digit4); // nothing at all
        Assert.Equal(3, Boosters.Count(run, 4));

        run.Key(Key.Digit3);
        Assert.Equal(0, Boosters.Count(run, 6));
        Assert.Equal("X2", run.Mgs.Multiplication_text.Value);
        run.Key(Key.Digit1);
        Assert.Equal(1, Boosters.Count(run, 0));
        Assert.Equal(1, Boosters.SavedCount(run, 0));
        run.Seconds(0.5f);
        Assert.Equal(["COTTAW3 - 1", "-", "-"], Boosters.Row(run, 3));
    }

    [Fact]
    public void A_tap_on_a_shown_button_uses_its_booster_once()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        Boosters.Own(run, (1, 2));
        run.Seconds(0.5f);
        run.Tap(run.Mgs.Buttons[0]);
        Assert.Equal(1, Boosters.Count(run, 1));
        Assert.True(run.Mgs.Catcher!.ActiveSelf);
        run.Seconds(0.5f);
        Assert.Equal("Catchers - 1", Boosters.Label(run.Mgs.Buttons[0]));
    }

    [Fact]
    public void A_save_with_more_button_products_than_names_labels_seven_and_throws_nothing()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        var sl = run.Store;
        // Twenty products that all claim a button, as a crafted save could hold them.
        sl.data.Products = Enumerable.Range(0, 20).Select(i => new Product(i, 0, 1, 1, 0, sl)).ToArray();
        run.Mgs.UpdateButtons();
        run.Seconds(0.5f);
        Assert.Equal(MainGameScript.ButtonNames.Select(n => n + " - 1").ToArray(), Boosters.Row(run, 7));
        Assert.Equal(0, run.Log.ExceptionCount);
    }

    [Fact]
    public void A_swap_inside_a_crystal_keeps_the_breaker_away_until_the_body_touches_a_crystal_again()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        Boosters.Own(run, (MainGameScript.CrystalBreakersId, 2));
        var body = run.Mgs.Transform.Position;
        var template = new PickupTemplates().Crystal;
        var crystal = run.Scene.Instantiate(template, body, System.Numerics.Quaternion.Identity, run.Mgs.Tracks[0].Transform);
        run.Frames(2);
        Assert.Equal([crystal], run.Mgs.Crystals);   // the touch began: the breaker is offered
        Assert.True(Boosters.Showing(run.Mgs.Buttons[0]));

        run.Key(Key.Right);
        Assert.True(run.Until(() => run.True(run.Mgs.Current_form) != 1, 1f), "the swap never happened");
        run.Seconds(0.5f);                           // the new form overlaps the crystal from its first step
        Assert.Empty(run.Mgs.Crystals);
        Assert.False(Boosters.Showing(run.Mgs.Buttons[0]));

        // Out of the crystal and into it again: a new touch.
        crystal.Transform.Position = body + new System.Numerics.Vector3(0, 0, 30);
        run.Frames(2);
        crystal.Transform.Position = body;
        run.Frames(2);
        Assert.Equal([crystal], run.Mgs.Crystals);
    }

    [Fact]
    public void The_breakers_that_come_up_at_a_crystals_touch_break_it_at_once()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        Boosters.Own(run, (MainGameScript.CrystalBreakersId, 2));
        run.Seconds(1);
        var template = new PickupTemplates().Crystal;
        var crystal = run.Scene.Instantiate(template, run.Mgs.Transform.Position, System.Numerics.Quaternion.Identity, run.Mgs.Tracks[0].Transform);
        Assert.True(run.Until(() => run.Scene.Ui.WouldTap(run.Mgs.Buttons[0]), 0.3f), "the breakers never came up");
        run.Key(Key.Digit1);
        Assert.True(crystal.GetComponent<Crystal>()!.IsBreaked);
        Assert.Equal(1, Boosters.Count(run, MainGameScript.CrystalBreakersId));
    }
}
