/*
 * Exercises loading and saving of progress through SaveLoad against real files in a temporary
 * folder. A record holds each number as its true value plus that record's startCount, so the tests
 * compare what Get returns, or take the base off, rather than raw numbers that change with the
 * base. The usual path is to fill one SaveLoad, save it, and let a second one on the same folder
 * load and compare. Scripted random numbers fix the bases where a test has to know them, and some
 * tests edit the file text between the save and the load.
 */
using System.Globalization;
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class LoadSaveTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so no case sees a save file
    /// written by another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("Russian", 1f)]
    [InlineData("German", 2f)]
    [InlineData("English", 0f)]
    [InlineData("Ukrainian", 0f)]
    [InlineData("Klingon", 0f)]
    public void A_first_run_makes_and_writes_the_default_record(string language, float languageCode)
    {
        // Two bases are drawn in this order: 4,321,000 for the record in play, then 1,000,001 for
        // the copy that goes to the file. The checks on startCount below rely on that order.
        var random = new ScriptedRandom(4_321_000, 1_000_001);
        var sl = Stores.Make(_folder.Path, random, language);
        // False because there was no file to read; by the time it returns, the default record has
        // been made and written.
        Assert.False(sl.Load());

        var d = sl.data;
        Assert.Equal(4_321_000f, d.startCount);
        Assert.Equal(languageCode, sl.Get(d.Choosed_language_code));
        foreach (var count in new[] { d.Stars, d.Coins, d.Record, d.Trys, d.SurpriseChests, d.ChallengesVersion, d.Trys_for_offer, d.Last_checked_record })
            Assert.Equal(0f, sl.Get(count));
        Assert.Equal(1f, sl.Get(d.SaveNum)); // the write of the default record counted one save
        Assert.Null(d.SecHash);
        Assert.Empty(d.Products); Assert.Empty(d.Settings_bools); Assert.Empty(d.Settings_floats); Assert.Empty(d.Challenges); Assert.Empty(d.Achivements);
        Assert.Equal(1_000_001f, sl.loadeddata.startCount);
        Assert.True(File.Exists(_folder.SaveFile));

        // The next load reads the file just written.
        var next = Stores.Make(_folder.Path, language: language);
        Assert.True(next.Load());
        Assert.Equal(languageCode, next.Get(next.data.Choosed_language_code));
        // Zero and not one: a save writes the count as it stands and only then raises it in
        // memory.
        Assert.Equal(0f, next.Get(next.data.SaveNum));
        Assert.Equal(0f, next.Get(next.data.Coins));
    }

    [Fact]
    public void A_load_logs_Load_only_when_the_file_was_read()
    {
        var log = new FormDash.Engine.Log();
        var sl = new SaveLoad(new RandomSource(1), new FileStorage(_folder.Path), log, new DeviceLanguage("English"));
        Assert.False(sl.Load());
        Assert.DoesNotContain("Load", log.Lines);
        // This load finds the file that the first one wrote. The exact match below also shows that
        // the first load added no other line to the shared log.
        Assert.True(sl.Load());
        Assert.Equal(["Load"], log.Lines);
    }

    [Fact]
    public void Saved_progress_loads_with_the_same_true_values_under_a_new_base()
    {
        // Bases are used in order: 100 and 200 by the first load for its record and file copy,
        // 9,999,999 by the save, 3,000,000 by the second load. An extra draw anywhere on the way
        // would shift the later ones.
        var random = new ScriptedRandom(100, 200, 9_999_999, 3_000_000, 1);
        var sl = Stores.Make(_folder.Path, random);
        sl.Load();
        Stores.Fill(sl, products: 15, challenges: 11);
        // Taken before the save and without SaveNum, because saving raises that counter in memory.
        var expected = Stores.TrueValues(sl, withSaveNum: false);
        sl.Save(false);
        Assert.Equal(9_999_999f, sl.loadeddata.startCount);

        var loaded = Stores.Make(_folder.Path, random);
        Assert.True(loaded.Load());
        Assert.Equal(3_000_000f, loaded.data.startCount);
        // Raw fields cannot be compared, as the bases differ: a true 5 is 10,000,004 in the file
        // and 3,000,005 after this load.
        Assert.Equal(expected, Stores.TrueValues(loaded, withSaveNum: false));
        Assert.Equal("Собери 0 звёзд", loaded.data.Challenges[0].Text);
        Assert.Equal("ach_звезда", loaded.data.Achivements[0].id);
        // The seal stays with the record read from the file; the live one carries none after a
        // load.
        Assert.Null(loaded.data.SecHash);
        // The two records need separate product objects, or moving the live one to its new base
        // would change the file's copy too.
        Assert.NotSame(loaded.loadeddata.Products[0], loaded.data.Products[0]);
    }

    [Fact]
    public void Every_load_replaces_both_records()
    {
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        // References from before the load tell new objects from old ones refilled in place. Code
        // that holds on to sl.data across a load is left with the old record.
        var data = sl.data;
        var file = sl.loadeddata;
        Assert.True(sl.Load());
        Assert.NotSame(data, sl.data);
        Assert.NotSame(file, sl.loadeddata);
        Assert.NotSame(data.Products, sl.data.Products);
    }

    [Fact]
    public void Two_saves_write_different_files_with_the_same_progress_and_consecutive_save_counts()
    {
        var sl = Stores.Filled(_folder.Path);
        var n = sl.Get(sl.data.SaveNum);
        sl.Save(false);
        var first = File.ReadAllText(_folder.SaveFile);
        sl.Save(true);
        var second = File.ReadAllText(_folder.SaveFile);
        Assert.NotEqual(first, second);
        // Each save writes the count it finds and then adds one, so the files hold n and n + 1
        // while memory ends at n + 2.
        Assert.Equal(n + 2, sl.Get(sl.data.SaveNum));

        var a = LoadText(first);
        var b = LoadText(second);
        Assert.Equal(Stores.TrueValues(a, withSaveNum: false), Stores.TrueValues(b, withSaveNum: false));
        Assert.NotEqual(a.loadeddata.SecHash, b.loadeddata.SecHash);
        Assert.Equal(n, a.Get(a.data.SaveNum));
        Assert.Equal(n + 1, b.Get(b.data.SaveNum));

        // Saving what the second file gave writes n + 1 again.
        b.Save(false);
        // The base is subtracted by hand because Get uses the base of the live data, and
        // loadeddata has its own.
        Assert.Equal(n + 1, b.loadeddata.SaveNum - b.loadeddata.startCount);
        var c = Stores.Make(_folder.Path);
        Assert.True(c.Load());
        Assert.Equal(n + 1, c.Get(c.data.SaveNum));
    }

    [Fact]
    public void Hexadecimal_digits_in_lower_case_load_like_upper_case()
    {
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        var expected = Stores.TrueValues(sl, withSaveNum: false);
        File.WriteAllText(_folder.SaveFile, File.ReadAllText(_folder.SaveFile).ToLowerInvariant());
        var loaded = Stores.Make(_folder.Path);
        Assert.True(loaded.Load());
        Assert.Equal(expected, Stores.TrueValues(loaded, withSaveNum: false));
    }

    [Fact]
    public void A_file_without_the_offer_counter_loads_it_as_zero()
    {
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        // A file of the layout before the counter existed: sealed with the counter at the file's base, key absent.
        sl.loadeddata.Trys_for_offer = sl.loadeddata.startCount;
        // Sealed after the counter was changed but before its key is cut out, so the seal and the
        // loaded values agree only if an absent counter is read as the file's base.
        sl.Sec();
        var json = Stores.JsonOf(System.Text.Encoding.ASCII.GetString(SaveFileCodec.Encode(sl.loadeddata)));
        var key = $",\"Trys_for_offer\":{sl.loadeddata.Trys_for_offer.ToString("R", CultureInfo.InvariantCulture)}";
        // Guards the edit: if the number were written differently, Replace would change nothing
        // and the test would pass on a file that still has the key.
        Assert.Contains(key, json);
        File.WriteAllText(_folder.SaveFile, Stores.FileOf(json.Replace(key, "")));

        var loaded = Stores.Make(_folder.Path);
        Assert.True(loaded.Load());
        // The missing key must not become a raw 0, which would read as minus the base once the
        // base is taken off.
        Assert.Equal(loaded.loadeddata.startCount, loaded.loadeddata.Trys_for_offer);
        Assert.Equal(0f, loaded.Get(loaded.data.Trys_for_offer));
        Assert.Equal(250f, loaded.Get(loaded.data.Stars));
    }

    [Fact]
    public void Unknown_keys_are_ignored()
    {
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        var json = Stores.JsonOf(File.ReadAllText(_folder.SaveFile));
        // The slice drops the opening brace so that the new object can come first. The replace
        // puts another unknown key before each button_use, so the products are covered as well as
        // the top level.
        json = "{\"Extra\":{\"deep\":[1,2,{\"x\":null}]}," + json[1..].Replace("\"button_use\"", "\"later\":true,\"button_use\"");
        File.WriteAllText(_folder.SaveFile, Stores.FileOf(json));
        var loaded = Stores.Make(_folder.Path);
        Assert.True(loaded.Load());
        Assert.Equal(1234f, loaded.Get(loaded.data.Coins));
    }

    [Fact]
    public void LoadStart_loads()
    {
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        // A second instance, so the coins can only have come from the file.
        var other = Stores.Make(_folder.Path);
        other.LoadStart();
        Assert.Equal(1234f, other.Get(other.data.Coins));
    }

    [Fact]
    public void Record_constructors_store_true_values_on_the_current_base()
    {
        var sl = new SaveLoad();
        // Set before any record is built, because the constructors add the base at once: 1 becomes
        // 501.
        sl.data.startCount = 500;

        var p = new Product(1, 2, 3, 4, 5, sl);
        Assert.Equal([501f, 502, 503, 504, 505], new[] { p.id, p.type, p.count, p.effect, p.button_use });
        // With no SaveLoad passed there is no base to add, and the fields are raw zeros.
        var blank = new Product();
        Assert.Equal([0f, 0, 0, 0, 0], new[] { blank.id, blank.type, blank.count, blank.effect, blank.button_use });

        // This form takes no state, maximum or progress and leaves them at a true zero, which is
        // stored as 500.
        var fresh = new Challenge("T", 1, 2, 3, 4, sl);
        Assert.Equal([501f, 502, 503, 504, 500, 500, 500], new[] { fresh.id, fresh.reward, fresh.type, fresh.task, fresh.state, fresh.maxprogress, fresh.progress });
        Assert.Equal(0f, sl.Get(fresh.state));
        // Here the SaveLoad stands in the middle, and the numbers after it fill type, task, state,
        // maxprogress and progress in that order.
        var full = new Challenge("U", 1, 2, sl, 3, 4, 5, 6, 7);
        Assert.Equal("U", full.Text);
        Assert.Equal([501f, 502, 503, 504, 505, 506, 507], new[] { full.id, full.reward, full.type, full.task, full.state, full.maxprogress, full.progress });
        var emptyChallenge = new Challenge();
        Assert.Equal("", emptyChallenge.Text);
        Assert.Equal(0f, emptyChallenge.progress);

        var a = new Achivement("x", 1, 2, 3, sl);
        Assert.Equal(("x", 501f, 502f, 503f), (a.id, a.state, a.type, a.task));
        var emptyAchievement = new Achivement();
        Assert.Equal(("", 0f, 0f, 0f), (emptyAchievement.id, emptyAchievement.state, emptyAchievement.type, emptyAchievement.task));
    }

    /// <summary>
    /// Writes the text over the save file and loads it with a new instance, so two saves that
    /// shared one file name can be compared side by side. The text stays on disk afterwards, so the
    /// last call decides what the folder holds.
    /// </summary>
    private SaveLoad LoadText(string fileText)
    {
        File.WriteAllText(_folder.SaveFile, fileText);
        var sl = Stores.Make(_folder.Path, new RandomSource(fileText.Length));
        Assert.True(sl.Load());
        return sl;
    }

    [Fact]
    public void Saves_after_the_arrays_grow_shrink_and_change_write_exactly_the_current_record()
    {
        var sl = Stores.Filled(_folder.Path);
        var round = 0;
        // Sizes grow, shrink, reach zero, grow again and then repeat, so anything a save carried
        // over from the record before it would show.
        foreach (var (products, challenges) in new[] { (3, 2), (6, 5), (1, 1), (0, 0), (4, 3), (4, 3) })
        {
            Stores.Fill(sl, products, challenges);
            if (challenges > 0) sl.data.Challenges[^1].Text = $"Round {round} text";
            sl.Set(ref sl.data.Settings_floats, [round]);
            if (round % 2 == 1) sl.data.Achivements = [sl.data.Achivements[0]];
            sl.Save(false);

            var reader = Stores.Make(_folder.Path, new RandomSource(100 + round));
            Assert.True(reader.Load());
            Assert.Equal(Stores.TrueValues(sl, withSaveNum: false), Stores.TrueValues(reader, withSaveNum: false));
            // Compares the file with a fresh encoding as well, which catches stale or surplus text
            // that a reader would skip without notice.
            Assert.Equal(Stores.JsonOf(File.ReadAllText(_folder.SaveFile)), Stores.JsonOf(System.Text.Encoding.ASCII.GetString(SaveFileCodec.Encode(sl.loadeddata))));
            round++;
        }
    }

    [Fact]
    public void The_save_warm_up_runs_through_and_leaves_this_threads_seals_and_files_as_they_were()
    {
        var sl = Stores.Filled(_folder.Path, new ScriptedRandom(5_000_000, 6_000_000));
        sl.Save(false);
        var seal = sl.loadeddata.SecHash;
        var file = File.ReadAllText(_folder.SaveFile);

        Exception? failure = null;
        // The warm-up runs on a thread of its own and then on this one, so both a first run and a
        // repeated one are covered.
        var warm = new Thread(() =>
        {
            try { SaveLoad.WarmSavePath(); }
            catch (Exception e) { failure = e; }
        });
        warm.Start();
        warm.Join();
        SaveLoad.WarmSavePath();
        Assert.Null(failure);

        // Sealing and encoding the unchanged record again must give exactly what was kept before
        // the warm-up.
        sl.Sec();
        Assert.Equal(seal, sl.loadeddata.SecHash);
        Assert.Equal(file, System.Text.Encoding.ASCII.GetString(SaveFileCodec.Encode(sl.loadeddata)));
    }
}
