/*
 * Checks how the menu takes a challenge set file into the stored challenges, and that the packaged
 * file meets the rules the game relies on. Most tests build a save with known slots and pool,
 * start the menu on a file of their own, and read back the ids, states and version. The first
 * three stored entries are the shown slots and the rest are the pool they draw from. A file is
 * taken when its version differs from the stored one and its merge kind is known; otherwise the
 * stored set must survive untouched.
 */
using System.Text.Json;

namespace FormDash.Game.Tests;

public class ChallengeSetTests
{
    /// <summary>
    /// Starts the menu on a save of three slots plus a pool, with setFile as the set file. In each
    /// tuple the id comes first, the state second and the progress sixth: slot 0 runs at 4 of 10,
    /// slot 1 is met with state 2. The default pool of 8 gives ids 0 to 10, the full set size of
    /// eleven. The version is the stored one, so a file with version 1 counts as already taken
    /// unless a test passes another.
    /// </summary>
    private static ChallengeMenuFixture Stored(string setFile, float version = 1, int pool = 8) =>
        ChallengeMenuFixture.Started(sl =>
        {
            // Slots: ids 0 to 2 with their own state and progress; then the pool.
            var set = new List<(float, float, float, float, float, float, float)>
            {
                (0, 1, 1, 1, 10, 4, 10), (1, 2, 1, 1, 10, 10, 11), (2, 1, 6, 20, 3, 1, 12),
            };
            // Pool entries carry state 0, waiting, and their ids go on from the slots: i = 7 gives
            // id 10.
            for (var i = 0; i < pool; i++) set.Add((3 + i, 0, 1, 1, 10, 0, 13 + i));
            ChallengeMenuFixture.StoreSet(sl, set.ToArray());
            sl.Set(ref sl.data.ChallengesVersion, version);
        }, setFile);

    [Fact]
    public void The_packaged_set_has_eleven_challenges_of_every_type_with_a_text_per_id_in_every_language()
    {
        // On a failed parse the error text becomes the assertion message.
        Assert.True(ChallengeSetFile.TryParse(ChallengeMenuFixture.PackagedSet(), out var set, out var error), error);
        var first = set._Challenges.Take(ChallengeSetFile.SetSize).ToArray();
        Assert.Equal(Enumerable.Range(0, ChallengeSetFile.SetSize).Select(i => (float)i), first.Select(c => c.id));
        Assert.Equal([1f, 2, 3, 4, 5, 6], first.Select(c => c.type).Distinct().Order());
        Assert.All(first, c => Assert.True(c.reward > 0 && c.state == 0 && c.progress == 0 && c.task != -1));
        // Type 2 is left out here, so a set may give it no target count.
        Assert.All(first.Where(c => c.type != 2), c => Assert.True(c.maxprogress > 0));
        Assert.All(first.Where(c => c.type is 1 or 4), c => Assert.True(c.task >= 1, "a star challenge needs at least one star per pickup"));
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Languages"), "*.json"))
        {
            var texts = JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("Challenges");
            // A text is found by challenge id, so each language needs the highest id plus one
            // entries, counted over the whole set and not just its first eleven.
            Assert.True(texts.GetArrayLength() == set._Challenges.Max(c => (int)c.id) + 1, Path.GetFileName(file));
            Assert.All(texts.EnumerateArray(), t => Assert.False(string.IsNullOrWhiteSpace(t.GetProperty("Text").GetString())));
        }
    }

    [Fact]
    public void A_new_version_updating_in_place_keeps_state_and_progress_and_adds_new_ids_at_the_end()
    {
        // The file changes id 0's text, reward and target, drops id 10 and adds ids 11 and 12.
        var entries = ChallengeMenuFixture.Plain(10).ToList();
        // The fields are text, id, reward, type, task and target. The new target 20 replaces 10,
        // while the stored progress of 4 must stay.
        entries[0] = ("New C0", 0, 99, 1, 1, 20);
        entries.Add(("C11", 11, 21, 3, 0, 5));
        entries.Add(("C12", 12, 22, 3, 0, 5));
        using var fx = Stored(ChallengeMenuFixture.SetFile(2, 1, entries.ToArray()), pool: 8);
        Assert.Equal(2, fx.True(fx.Sl.data.ChallengesVersion));
        // Eleven stored entries plus id 11 make twelve; id 10 still counts although the file
        // dropped it.
        Assert.Equal(12, fx.Set.Length);
        var c0 = fx.Set[0];
        Assert.Equal(("New C0", 99f, 20f, 1f, 4f), (c0.Text, fx.True(c0.reward), fx.True(c0.maxprogress), fx.True(c0.state), fx.True(c0.progress)));
        Assert.Equal(2, fx.True(fx.Set[1].state));
        Assert.Equal(10, fx.True(fx.Set[10].id)); // no longer in the file, left in place
        Assert.Equal(11, fx.True(fx.Set[11].id)); // the first eleven entries are read: id 12 is not
        Assert.Equal(0, fx.True(fx.Set[11].state));
        // A second load from the save shows that the grown set was written and not just held in
        // memory.
        Assert.Equal(12, fx.Reloaded().Challenges.Length);
    }

    [Fact]
    public void A_new_version_rebuilding_the_pool_keeps_the_three_shown_challenges()
    {
        // Ids 1 and 2 are in the file and also in the slots, so the rebuild must not add them
        // again. Id 0 is missing from the file and still keeps its slot.
        var entries = ChallengeMenuFixture.Plain(11, firstId: 1); // ids 1 to 11
        using var fx = Stored(ChallengeMenuFixture.SetFile(5, 0, entries), version: 7);
        Assert.Equal(5, fx.True(fx.Sl.data.ChallengesVersion)); // a lower version counts as new too
        // Three kept slots plus the file's ids 3 to 11 make twelve entries without a duplicate.
        Assert.Equal([0f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], fx.Ids);
        Assert.Equal(("C0", 4f), (fx.Set[0].Text, fx.True(fx.Set[0].progress)));
        Assert.Equal(2, fx.True(fx.Set[1].state));
        Assert.All(fx.Set.Skip(3), c => Assert.Equal(0, fx.True(c.state)));
        Assert.True(fx.DotShown);
    }

    /// <summary>
    /// The first case has the stored version, the other two a new version with a merge kind that is
    /// neither 0 (rebuild) nor 1 (in place).
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(2, -1)]
    public void The_same_version_or_an_unknown_merge_leaves_the_stored_set_alone(int version, int changeType)
    {
        using var fx = Stored(ChallengeMenuFixture.SetFile(version, changeType, ChallengeMenuFixture.Plain(11, firstId: 20)));
        Assert.Equal([0f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], fx.Ids);
        // The version stays at 1 even for a file of version 2, because nothing was taken from it.
        Assert.Equal(1, fx.True(fx.Sl.data.ChallengesVersion));
        Assert.True(fx.DotShown); // slot 1 is done
    }

    /// <summary>
    /// Each row is a name for the failure message, the file text and a part of the expected log
    /// line. Version 9 differs from the stored 1, so these files are refused for their content and
    /// not skipped as already known.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "not JSON", "this is not json {", "not a challenge set" },
        { "five entries", ChallengeMenuFixture.SetFile(9, 0, ChallengeMenuFixture.Plain(5)), "5 challenges, fewer than 11" },
        { "duplicate ids", ChallengeMenuFixture.SetFile(9, 0, [.. ChallengeMenuFixture.Plain(10), ("again", 4, 1, 1, 1, 1)]), "the id 4 is given twice" },
        { "a fractional id", ChallengeMenuFixture.SetFile(9, 0, [.. ChallengeMenuFixture.Plain(10), ("half", 2, 1, 1, 1, 1)]).Replace("\"id\":2,\"state\":0,\"reward\":1", "\"id\":2.5,\"state\":0,\"reward\":1"), "not a whole number" },
        { "no object", "null", "holds no object" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_set_file_that_cannot_be_used_is_logged_and_the_stored_set_is_kept(string name, string text, string logged)
    {
        using var fx = Stored(text);
        Assert.True(fx.Log.Lines.Any(l => l.Contains(logged) && l.Contains("the stored challenges are kept")), name + ": " + string.Join(" | ", fx.Log.Lines));
        Assert.Equal([0f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], fx.Ids);
        // Opening the panel shows that the kept set is still usable after the refusal.
        fx.Panel.OpenChallengePanel();
        Assert.Equal("C0", fx.Panel.challengestext[0].Value);
        Assert.Equal(0, fx.Log.ExceptionCount);
    }

    [Fact]
    public void A_missing_set_file_on_a_first_start_leaves_an_empty_set_and_an_empty_panel()
    {
        var fx = new ChallengeMenuFixture();
        fx.Files.Texts["Challenges.json"] = "";
        fx.WriteSave();
        using var _ = fx.Start();
        Assert.Empty(fx.Set);
        fx.Panel.OpenChallengePanel();
        Assert.All(fx.Panel.challengestext, t => Assert.Equal("", t.Value));
        Assert.All(fx.Panel.Challenge_skip_buttons, b => Assert.False(b.Interactable));
        Assert.Equal(0, fx.Log.ExceptionCount);
    }

    [Fact]
    public void An_unknown_type_is_taken_but_logged_since_no_run_advances_it()
    {
        var entries = ChallengeMenuFixture.Plain(11).ToList();
        // Type 9 lies outside the six types of the packaged set; the entry keeps its place, so the
        // set still counts eleven.
        entries[3] = ("Odd", 3, 10, 9, 1, 10);
        var fx = new ChallengeMenuFixture();
        fx.Files.Texts["Challenges.json"] = ChallengeMenuFixture.SetFile(1, 1, entries.ToArray());
        fx.WriteSave();
        using var _ = fx.Start();
        Assert.Equal(11, fx.Set.Length);
        Assert.Contains(fx.Log.Lines, l => l.Contains("challenge 3 has type 9"));
    }
}
