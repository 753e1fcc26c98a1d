/*
 * Plays the menu through ShopRun and compares three views after each change: the live data, the
 * texts on screen and a freshly read save. Each test prepares the save in the Start callback,
 * since the menu draws its slots and rows from what it loads. Two tests tap the real buttons
 * through the helpers; the draw test calls the panel's Yes directly to repeat a replacement many
 * times.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Replacing and claiming challenges on the real menu: what is drawn, from where, and what the row, the coin
/// counter and the save file show at once.</summary>
public class ChallengeReplaceTests
{
    private static void Open(ShopRun menu)
    {
        menu.Run.Tap("Challenges button");
        menu.Run.Seconds(0.5f);
    }

    /// <summary>The replace button of row <paramref name="row"/> and the question's yes, as a player presses them.</summary>
    private static void Replace(ShopRun menu, int row)
    {
        menu.Run.Tap("Replace button " + row);
        menu.Run.Seconds(0.5f);
        menu.Run.Tap("Question yes button");
        menu.Run.Seconds(0.5f);
    }

    /// <summary>
    /// Ids come in position order, the three slots first and the waiting challenges after them,
    /// which the Take and Skip calls below depend on.
    /// </summary>
    private static float[] Ids(ShopRun menu) => menu.D.Challenges.Select(c => menu.True(c.id)).ToArray();

    [Fact]
    public void A_replaced_challenge_drawn_again_later_starts_from_0_and_its_row_shows_it_at_once()
    {
        using var menu = ShopRun.Start(sl =>
        {
            // With a single waiting challenge both draws are certain: the first brings it into
            // slot 0, the second brings the old one back. The 250 coins pay for both, going to 150
            // and then 50.
            sl.data.Challenges = sl.data.Challenges.Take(4).ToArray();   // the three slots and one waiting
            var slot = sl.data.Challenges[0];
            sl.Set(ref slot.type, 1);
            sl.Set(ref slot.maxprogress, 100);
            sl.Set(ref slot.progress, 50);
            sl.Set(ref sl.data.Coins, 250);
        });
        var first = menu.True(menu.D.Challenges[0].id);
        var waiting = menu.True(menu.D.Challenges[3].id);
        Open(menu);

        Replace(menu, 0);
        Assert.Equal(waiting, menu.True(menu.D.Challenges[0].id));
        Assert.Equal(menu.D.Challenges[0].Text, menu.Mm.cp!.challengestext[0].Value);
        Assert.True(menu.Run.Scene.Ui.WouldTap(menu.Run.Scene.Find("Replace button 0")!));
        Assert.Equal(150, menu.True(menu.D.Coins));

        Replace(menu, 0);
        Assert.Equal(first, menu.True(menu.D.Challenges[0].id));
        // The challenge left the slot with 50 of 100 counted. Drawing it again is what must clear
        // that count.
        Assert.Equal(0f, menu.True(menu.D.Challenges[0].progress));
        var saved = menu.Saved();
        Assert.Equal(first, saved.Get(saved.data.Challenges[0].id));
        Assert.Equal(0f, saved.Get(saved.data.Challenges[0].progress));
        Assert.Equal(50, saved.Get(saved.data.Coins));
    }

    [Fact]
    public void A_replacement_is_drawn_from_every_waiting_challenge_and_only_from_them()
    {
        using var menu = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, 100_000));
        var shown = Ids(menu).Take(3).ToArray();
        var cp = menu.Mm.cp!;
        var drawn = new HashSet<float>();
        for (var i = 0; i < 80; i++)
        {
            var before = Ids(menu);
            var pool = before.Skip(3).ToHashSet();
            // Yes replaces without opening the question. Eighty calls at 100 coins cost 8,000, so
            // the 100,000 never run out and each call can draw.
            cp.Yes(0);
            var now = menu.True(menu.D.Challenges[0].id);
            Assert.Contains(now, pool);
            Assert.Equal(before[1..3], Ids(menu)[1..3]);
            drawn.Add(now);
        }
        // Every challenge that ever waited was drawn at some point.
        var everWaiting = Enumerable.Range(0, ChallengeSetFile.SetSize).Select(i => (float)i).Except(shown.Skip(1)).ToHashSet();
        // Skip(1) leaves out only slots 1 and 2, which never move. Slot 0's first challenge is
        // expected too, because the first replacement puts it in the pool.
        Assert.Equal(everWaiting.Order(), drawn.Order());
    }

    [Fact]
    public void A_claim_with_nothing_to_draw_restarts_the_same_challenge_and_saves_and_shows_it_at_once()
    {
        using var menu = ShopRun.Start(sl =>
        {
            // Only the three slots remain, so the claim has no waiting challenge to draw and must
            // reuse the one in slot 0.
            sl.data.Challenges = sl.data.Challenges.Take(3).ToArray();
            var slot = sl.data.Challenges[0];
            sl.Set(ref slot.type, 1);
            sl.Set(ref slot.maxprogress, 10);
            sl.Set(ref slot.progress, 10);
            sl.Set(ref slot.state, 2);
            sl.Set(ref slot.reward, 30);
            sl.Set(ref sl.data.Coins, 5);
        });
        Open(menu);
        menu.Run.Tap("Claim button 0");

        var cp = menu.Mm.cp!;
        // The 5 coins plus the reward of 30 make 35, which the counter and the save must both
        // show.
        Assert.Equal("35", menu.Mm.Coins!.Value);
        Assert.Equal("0 / 10", cp.Challenge_progress_text[0].Value);
        Assert.False(cp.Challenge_reward_buttons[0].Interactable);
        var saved = menu.Saved();
        Assert.Equal(35, saved.Get(saved.data.Coins));
        Assert.Equal(1f, saved.Get(saved.data.Challenges[0].state));
        Assert.Equal(0f, saved.Get(saved.data.Challenges[0].progress));
    }
}
