/*
 * Uses boosters in a running game scene and checks what they change in the store, on the buttons
 * and on the track. Each test makes a seeded run, readies it, gives itself boosters or pickups,
 * and then acts by key or by calling the game script directly. Calling the script bypasses the
 * buttons, so those steps test the rules inside the script and not just what a button lets
 * through.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Boosters pressed on the real game scene: the crystal challenge they advance, the counts their buttons
/// show, the pieces they reach once the body has passed a piece's middle, and the catcher after a loss.</summary>
public class BoosterEffectTests
{
    /// <summary>
    /// Puts the crystal at the body's own position, so the touch that offers the breakers begins
    /// without any steering.
    /// </summary>
    private static SceneObject CrystalAtBody(GameRun run) =>
        run.Scene.Instantiate(new PickupTemplates().Crystal, run.Mgs.Transform.Position, Quaternion.Identity, run.Mgs.Tracks[0].Transform);

    [Fact]
    public void A_crystal_broken_with_a_breaker_advances_the_crystal_challenge_and_uses_one_breaker_only()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        var sl = run.Store;
        // The challenges are stored and saved before the game scene is loaded, so the run starts
        // with them in place.
        ChallengeMenuFixture.StoreSet(sl, (7, 1, 5, 0, 2, 0, 100), (1, 1, 1, 1, 1000, 0, 10), (2, 1, 1, 1, 1000, 0, 10));
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        run.Ready();
        Boosters.Own(run, (MainGameScript.CrystalBreakersId, 2));
        var crystal = CrystalAtBody(run);
        // The button needs some time to come up after the touch; a key pressed before it takes
        // taps would use nothing.
        Assert.True(run.Until(() => run.Scene.Ui.WouldTap(run.Mgs.Buttons[0]), 0.5f), "the breakers never came up");

        run.Key(Key.Digit1);
        Assert.True(crystal.GetComponent<Crystal>()!.IsBreaked);
        Assert.Equal(1f, run.True(run.Store.data.Challenges[0].progress));
        Assert.Equal(1, Boosters.Count(run, MainGameScript.CrystalBreakersId));

        // The broken crystal takes no second breaker, whatever presses the booster.
        run.Key(Key.Digit1);
        // Skips the button altogether. The count must stay at 1 even so, which means the refusal
        // has to live in the use of the product and not only in hiding its button.
        run.Mgs.use_Product(MainGameScript.CrystalBreakersId);
        Assert.Equal(1, Boosters.Count(run, MainGameScript.CrystalBreakersId));
        Assert.Equal(1f, run.True(run.Store.data.Challenges[0].progress));
    }

    [Theory]
    [InlineData(MainGameScript.Ots1Id, "OTS1")]
    [InlineData(MainGameScript.MultiplierAId, "Multipliers A")]
    [InlineData(MainGameScript.CatchersId, "Catchers")]
    public void A_used_booster_shows_its_new_count_at_once(int id, string name)
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        Boosters.Own(run, (id, 2));
        run.Seconds(0.5f);
        Assert.Equal(name + " - 2", Boosters.Label(run.Mgs.Buttons[0]));
        // Pressed on the raw input and followed by exactly one frame, so a label that catches up a
        // frame later fails here.
        run.Runtime.Input.KeyPress(Key.Digit1);
        run.Frames(1);
        Assert.Equal(name + " - 1", Boosters.Label(run.Mgs.Buttons[0]));
        Assert.Equal(1, Boosters.SavedCount(run, id));
    }

    [Theory]
    [InlineData(MainGameScript.Ots1Id)]
    [InlineData(MainGameScript.Cottaw3Id)]
    public void A_booster_skips_the_piece_whose_middle_the_body_has_passed(int id)
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        // The first track leaves the run, so the oldest piece is an ordinary one.
        mgs.AddTrack();
        mgs.UpdateGame();
        run.Frames(1);
        Assert.False(mgs.Tracks[0].CompareTag("First track"));
        Boosters.Own(run, (id, 1));
        var passed = mgs.Tracks[0];
        var ahead = mgs.Tracks[1];
        var before = Boosters.Obstacles(passed).Count;
        // Without this check a piece with no obstacles would pass the later checks on kept ones,
        // as Assert.All accepts an empty list.
        Assert.True(before > 0);
        // At the end of the oldest piece, well past its middle.
        mgs.Transform.Position = new Vector3(0, 0, ahead.Transform.Find("Surface")!.Position.Z - 0.5f);

        mgs.use_Product(id);

        var kept = Boosters.Obstacles(passed);
        Assert.Equal(before, kept.Count);
        Assert.All(kept, o => Assert.False(Boosters.Cleared(o)));
        var reached = Boosters.Obstacles(ahead);
        // The two boosters leave different traces: OTS1 switches the obstacles of the piece ahead
        // off, while COTTAW3 leaves them in a state that the Cleared helper recognises.
        if (id == MainGameScript.Ots1Id) Assert.All(reached, o => Assert.False(o.ActiveSelf));
        else Assert.All(reached, o => Assert.True(Boosters.Cleared(o)));
    }

    [Fact]
    public void The_catcher_takes_a_pickup_once_and_nothing_after_a_loss()
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var piece = mgs.Tracks[0];
        var star = run.Scene.Instantiate(new PickupTemplates().Star, new Vector3(3, Pickups.Height, 1), Quaternion.Identity, piece.Transform);
        run.Frames(1);
        var stars = run.True(run.Store.data.Stars);
        var collider = star.GetComponentInChildren<BoxCollider>()!;

        mgs.Catch(collider);
        Assert.False(star.ActiveInHierarchy);      // gone at once: nothing takes it again this frame
        // The same collider is offered again within the frame, as overlapping touches could do.
        // The total must be one star more, not two.
        mgs.Catch(collider);
        Assert.Equal(stars + 1, run.True(run.Store.data.Stars));

        var coin = run.Scene.Instantiate(mgs.Coin, new Vector3(3, Pickups.Height, 1.5f), Quaternion.Identity, piece.Transform);
        run.Frames(1);
        var coins = run.True(run.Store.data.Coins);
        // This is the loss. From here the catcher must refuse the coin, so the count stays as it
        // was and the coin remains active on the track.
        mgs.Obstacle_touch();
        mgs.Catch(coin.GetComponentInChildren<BoxCollider>()!);
        run.Frames(1);
        Assert.Equal(coins, run.True(run.Store.data.Coins));
        Assert.True(coin.ActiveInHierarchy);
    }
}
