/*
 * Checks what the main game script does when the body meets gates, stars, coins, chests, freezers,
 * obstacles and crystals. Trigger contacts are handed straight to OnTriggerEnter or to a touch
 * method, while solid contacts come from running a frame with a collider placed on the body. Each
 * test starts its own GameFixture and reads keyed values back through fx.True or Sl.Get. Reloaded
 * opens the same save folder with a second store, which shows that a value reached the disk and
 * not just memory.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class ContactTests
{
    /// <summary>
    /// The tag goes on the parent and the collider on a child without one, so the script has to
    /// look one level up to learn what was touched. TaggedTrigger puts both on one object.
    /// </summary>
    private static BoxCollider TriggerUnder(GameFixture fx, string parentTag, string name = "Pickup")
    {
        var parent = fx.Scene.Create(name);
        parent.Tag = parentTag;
        return parent.AddChild("Collider").AddComponent(new BoxCollider { IsTrigger = true });
    }

    private static BoxCollider TaggedTrigger(GameFixture fx, string tag)
    {
        var obj = fx.Scene.Create(tag);
        obj.Tag = tag;
        return obj.AddComponent(new BoxCollider { IsTrigger = true });
    }

    /// <summary>
    /// Builds a new store at each call. Some asserts read a value from one store and decode it with
    /// Get of another, which needs both to decode alike, so keep the construction the same for
    /// every call.
    /// </summary>
    private static SaveLoad Reloaded(GameFixture fx)
    {
        var sl = new SaveLoad(new RandomSource(5), new FileStorage(fx.Folder.Path), new FormDash.Engine.Log(), new DeviceLanguage("English"));
        Assert.True(sl.Load());
        return sl;
    }

    [Fact]
    public void Passing_gates_above_the_record_keeps_and_saves_the_record_each_time()
    {
        using var fx = GameFixture.Started(sl => sl.Set(ref sl.data.Record, 10));
        // Points start level with the record, 10 and 10, so the first gate gives 11 and is already
        // a new record.
        fx.Sl.Set(ref fx.Mgs.Points_count, 10);
        fx.ClearTriggers();
        fx.Mgs.OnTriggerEnter(fx.GateTrigger(0));
        Assert.Equal(11, fx.True(fx.D.Record));
        Assert.Equal(11, Reloaded(fx).Get(Reloaded(fx).data.Record));
        Assert.Equal("11", fx.Mgs.Record_text.Value);
        Assert.True(fx.Fired(fx.Mgs.Points_text.GameObject, "New record"));
        Assert.Equal(6, fx.Mgs.Tracks.Count); // a new piece laid and the oldest dropped
        Assert.Equal(1, fx.Runtime.Metrics.Count("gatesPassed"));

        // GateTrigger counts live pieces. The first pass dropped the oldest, so index 1 now means
        // the piece that was at index 2.
        fx.Mgs.OnTriggerEnter(fx.GateTrigger(1));
        Assert.Equal(12, fx.True(fx.D.Record));
        Assert.Equal("12", fx.Mgs.Points_text.Value);
    }

    [Fact]
    public void After_a_continue_a_point_above_the_record_is_only_a_point()
    {
        using var fx = GameFixture.Started(sl => sl.Set(ref sl.data.Record, 10));
        fx.Sl.Set(ref fx.Mgs.Points_count, 10);
        // The same step from 10 to 11 as in the test above, but with Continued at 1 it must leave
        // the record at 10 in memory and on disk.
        fx.Sl.Set(ref fx.Mgs.Continued, 1);
        fx.ClearTriggers();
        fx.Mgs.OnTriggerEnter(fx.GateTrigger(0));
        Assert.Equal(11, fx.True(fx.Mgs.Points_count));
        Assert.Equal(10, fx.True(fx.D.Record));
        Assert.Equal(10, Reloaded(fx).Get(Reloaded(fx).data.Record));
        Assert.True(fx.Fired(fx.Mgs.Points_text.GameObject, "Getting point"));
        Assert.False(fx.Fired(fx.Mgs.Points_text.GameObject, "New record"));
    }

    [Fact]
    public void A_broken_gate_never_scores_again_and_nothing_counts_while_lost()
    {
        using var fx = GameFixture.Started();
        // The collider is kept because passing the gate shifts the list of live pieces; a second
        // GateTrigger(0) would return another gate.
        var gate = fx.GateTrigger(0);
        fx.Mgs.OnTriggerEnter(gate);
        fx.Mgs.OnTriggerEnter(gate);
        Assert.Equal(1, fx.True(fx.Mgs.Points_count));
        Assert.True(gate.Transform.Parent!.GameObject.GetComponent<Complete>()!.IsBreaked);
        Assert.False(gate.Transform.Parent.Find("Whole")!.GameObject.ActiveSelf);
        Assert.True(gate.Transform.Parent.Find("Broken")!.GameObject.ActiveSelf);

        fx.Mgs.IsLose = true;
        fx.Mgs.OnTriggerEnter(fx.GateTrigger(1));
        fx.Mgs.OnTriggerEnter(TaggedTrigger(fx, "Star"));
        Assert.Equal(1, fx.True(fx.Mgs.Points_count));
        Assert.Equal(0, fx.True(fx.D.Stars));
    }

    /// <summary>
    /// A star is worth 1 and a big star 5, each times the multiplier, so a big star at 3 gives 5 x
    /// 3 = 15. One contact uses the multiplier up.
    /// </summary>
    [Theory]
    [InlineData("Star", 1f, 1f, "1")]
    [InlineData("Star", 3f, 3f, "3")]
    [InlineData("Big star", 1f, 5f, "5")]
    [InlineData("Big star", 3f, 15f, "15")]
    public void Stars_count_times_the_multiplier_which_then_returns_to_one(string tag, float multiplier, float stars, string shown)
    {
        using var fx = GameFixture.Started();
        fx.Sl.Set(ref fx.Mgs.Multiplication, multiplier);
        var star = TaggedTrigger(fx, tag);
        fx.Mgs.OnTriggerEnter(star);
        Assert.Equal(stars, fx.True(fx.D.Stars));
        Assert.Equal(stars, Reloaded(fx).Get(Reloaded(fx).data.Stars));
        Assert.Equal("X1", fx.Mgs.Multiplication_text.Value);
        Assert.Equal(shown, fx.Mgs.Stars.GetComponent<Text>()!.Value);
        Assert.True(fx.Fired(fx.StarsPanel, "Show"));
        fx.Frames(1);
        Assert.True(star.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_counter_panel_already_showing_is_told_to_go_on()
    {
        using var fx = GameFixture.Started();
        // With this flag set, the touch must fire Continue and nothing else, so an extra Show
        // would fail the test too.
        fx.Mgs.IsShowingInfo2 = true;
        fx.ClearTriggers();
        fx.Mgs.Star_touch(1);
        Assert.Equal(["Continue"], fx.TriggersOf(fx.StarsPanel));
    }

    [Fact]
    public void A_coin_gives_its_value_times_the_multiplier_and_shows_its_value()
    {
        using var fx = GameFixture.Started(sl => sl.Set(ref sl.data.Coins, 1));
        // At height 50 the coin is clear of the body, so the frame that starts it does not also
        // collect it; the contact is then made by hand.
        var coin = fx.Scene.Instantiate(fx.Mgs.Coin, new Vector3(0, 50, 0), Quaternion.Identity);
        coin.GetComponent<Coin>()!.value = 5;
        fx.Frames(1); // the coin starts and keys its value
        Assert.Equal("5", coin.GetComponent<WorldText>()!.Text);
        // Coins go from 1 to 1 + 5 x 2 = 11.
        fx.Sl.Set(ref fx.Mgs.Multiplication, 2);
        fx.Mgs.OnTriggerEnter(coin.Transform.Find("Collider")!.GameObject.GetComponent<BoxCollider>()!);
        Assert.Equal(11, fx.True(fx.D.Coins));
        Assert.Equal("X1", fx.Mgs.Multiplication_text.Value);
        Assert.True(fx.Fired(fx.CoinsPanel, "Show"));
    }

    [Fact]
    public void A_coin_touched_before_it_started_gives_its_plain_value()
    {
        using var fx = GameFixture.Started();
        // No frame runs between creating the coin and touching it, so its value has not been keyed
        // yet, and the plain 4 must still count as 4.
        var coin = fx.Scene.Instantiate(fx.Mgs.Coin, Vector3.Zero, Quaternion.Identity);
        coin.GetComponent<Coin>()!.value = 4;
        fx.Mgs.OnTriggerEnter(coin.Transform.Find("Collider")!.GameObject.GetComponent<BoxCollider>()!);
        Assert.Equal(4, fx.True(fx.D.Coins));
    }

    [Fact]
    public void A_surprise_chest_message_names_the_chests_held_and_the_multiplier()
    {
        using var fx = GameFixture.Started(sl => sl.Set(ref sl.data.SurpriseChests, 4));
        // One chest at multiplier 1 takes the 4 saved chests to 5. The message fills the language
        // text of FakeFiles with the total held, then the multiplier.
        fx.Mgs.OnTriggerEnter(TriggerUnder(fx, "Surprise chest"));
        Assert.Equal(5, fx.True(fx.D.SurpriseChests));
        Assert.Equal("5 chests (+1)", fx.Mgs.Down_panel.GetComponentInChildren<Text>()!.Value);
        Assert.True(fx.Fired(fx.Mgs.Down_panel, "Show"));
    }

    [Fact]
    public void Control_defrosts_are_used_up_before_a_freezer_freezes()
    {
        // Entry 14 holds the defrosts, here 2, and 15 is the shortest array that has it. Two
        // freezers bring the count to 1 and then 0, where the text goes empty; the third finds
        // none left and starts the 3 second freeze.
        using var fx = GameFixture.Started(sl => GameFixture.SetProducts(sl, 15, (14, 1, 2, 0)));
        Assert.Equal("Control defrosts - 2", fx.Mgs.Control_defrosts_text.Value);
        fx.Mgs.OnTriggerEnter(TriggerUnder(fx, "Control freezer"));
        Assert.Equal("Control defrosts - 1", fx.Mgs.Control_defrosts_text.Value);
        Assert.False(fx.Mgs.Control_freezer_touched);
        fx.Mgs.OnTriggerEnter(TriggerUnder(fx, "Control freezer"));
        Assert.Equal("", fx.Mgs.Control_defrosts_text.Value);
        Assert.Equal(0, fx.Sl.Get(fx.D.Products[14].count));
        fx.Mgs.OnTriggerEnter(TriggerUnder(fx, "Control freezer"));
        Assert.True(fx.Mgs.Control_freezer_touched);
        Assert.Equal(3, fx.Mgs.Control_freezer_timer);
        Assert.Equal("3", fx.Mgs.Control_freezer_timer_text.Value);
        Assert.Equal(1, fx.Mgs.Control_freezer_timer_image.FillAmount);
    }

    /// <summary>
    /// Neither array has an entry 14, so the touch must notice the short array and freeze instead
    /// of reading past its end.
    /// </summary>
    [Theory]
    [InlineData(0)] // no owned products at all
    [InlineData(14)] // one entry short of the control defrost
    public void Without_a_control_defrost_entry_a_freezer_always_freezes(int products)
    {
        using var fx = GameFixture.Started(sl => GameFixture.SetProducts(sl, products));
        fx.Mgs.Control_freezer_touch();
        Assert.True(fx.Mgs.Control_freezer_touched);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")] // a decimal comma in the system's culture does not reach the screen
    [InlineData("de-DE")]
    public void The_freeze_counts_down_for_three_seconds_and_frees_the_controls(string culture)
    {
        // Declared before the fixture so that the scene is built under this culture; using
        // declarations end in reverse order, so this scope also outlasts the fixture.
        using var _ = new CultureScope(culture);
        using var fx = GameFixture.Started();
        fx.Mgs.Control_freezer_touch();
        fx.Frames(50); // 1 s
        // Fifty frames of 0.02 s leave about 2 of the 3 seconds and so about 2/3 of the image.
        // Ranges are used because repeated float subtraction is not exact.
        Assert.InRange(fx.Mgs.Control_freezer_timer, 1.9f, 2.1f);
        Assert.InRange(fx.Mgs.Control_freezer_timer_image.FillAmount, 0.63f, 0.7f);
        // The countdown shows the seconds left when the 50th step began, with two decimals.
        Assert.Equal("2.02", fx.Mgs.Control_freezer_timer_text.Value);
        fx.ClearTriggers();
        fx.Mgs.LeftChooseStage1Start();
        Assert.False(fx.Fired(fx.Mgs.Control_panel, "Left choose stage 1"));
        // Another 110 frames add 2.2 s, 3.2 s in all, which is past the end of the freeze.
        fx.Frames(110);
        Assert.False(fx.Mgs.Control_freezer_touched);
        Assert.Equal("", fx.Mgs.Control_freezer_timer_text.Value);
        Assert.Equal(0, fx.Mgs.Control_freezer_timer_image.FillAmount);
        fx.Mgs.LeftChooseStage1Start();
        Assert.True(fx.Fired(fx.Mgs.Control_panel, "Left choose stage 1"));
    }

    /// <summary>
    /// The parent keeps its default position, where the body also starts, and the child's collider
    /// is not a trigger, so the next frame finds the contact by itself.
    /// </summary>
    private static SceneObject SolidAtBody(GameFixture fx, string parentTag, string childTag = "Untagged")
    {
        var parent = fx.Scene.Create("Thing");
        parent.Tag = parentTag;
        var child = parent.AddChild("Part");
        child.Tag = childTag;
        child.AddComponent(new BoxCollider());
        return parent;
    }

    [Theory]
    [InlineData("Obstacle", "Untagged")]
    [InlineData("Untagged", "Breakable obstacle whole")]
    public void Striking_an_obstacle_loses_the_run(string parentTag, string childTag)
    {
        using var fx = GameFixture.Started();
        SolidAtBody(fx, parentTag, childTag);
        fx.Frames(1);
        Assert.True(fx.Mgs.IsLose);
        Assert.Equal(1, fx.Runtime.Metrics.Count("runsLost"));
    }

    [Fact]
    public void Touched_crystals_are_listed_until_the_touch_ends_or_the_form_changes()
    {
        using var fx = GameFixture.Started();
        var crystal = SolidAtBody(fx, "Untagged");
        crystal.AddComponent(new Crystal());
        fx.Frames(1);
        Assert.Equal([crystal], fx.Mgs.Crystals);
        // The list empties although the crystal still overlaps the body. The second swap puts form
        // 1 back on (0,1,2 to 0,2,1 and back), and the crystal then leaves without being listed,
        // which must do no harm.
        fx.Mgs.RightChooseStage1Complete(false);
        Assert.Empty(fx.Mgs.Crystals);
        fx.Mgs.RightChooseStage1Complete(false);
        crystal.Transform.Position = new Vector3(0, 50, 0);
        fx.Frames(1);
        Assert.Empty(fx.Mgs.Crystals);
        Assert.False(fx.Mgs.IsLose);
    }

    [Fact]
    public void A_broken_crystal_frees_the_colliders_of_its_content()
    {
        using var fx = GameFixture.Started();
        var crystalObj = fx.Scene.Create("Crystal");
        var whole = crystalObj.AddChild("Whole");
        var broken = crystalObj.AddChild("Broken");
        broken.SetActive(false);
        var held = crystalObj.AddChild("Star");
        // One disabled collider sits on the held object and one on its child, so Break has to
        // reach below the content objects themselves.
        var own = held.AddComponent(new BoxCollider { Enabled = false });
        var inner = held.AddChild("Inner").AddComponent(new BoxCollider { Enabled = false });
        var crystal = crystalObj.AddComponent(new Crystal { Content = [held], Whole = whole, Breaked = broken });
        crystal.Break();
        Assert.True(own.Enabled && inner.Enabled && crystal.IsBreaked && broken.ActiveSelf && !whole.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)] // the body stands still
    [InlineData(true, false, false)] // the run is lost
    public void A_breakable_obstacle_breaks_on_a_tap_only_in_a_moving_run(bool moving, bool alive, bool breaks)
    {
        using var fx = GameFixture.Started();
        var obj = fx.Scene.Create("Breakable");
        var whole = obj.AddChild("Whole");
        var broken = obj.AddChild("Broken");
        var obstacle = obj.AddComponent(new Breakable_obstacle { Whole = whole, Breaked = broken });
        fx.Frames(1);
        // The flags are set after the frame, so they are exactly what the tap finds. The obstacle
        // breaks only when the body moves and the run is not lost.
        fx.Mgs.Move = moving;
        fx.Mgs.IsLose = !alive;
        obstacle.OnTapped();
        Assert.Equal(breaks, obstacle.IsBreaked);
        Assert.Equal(!breaks, whole.ActiveSelf);
    }
}
