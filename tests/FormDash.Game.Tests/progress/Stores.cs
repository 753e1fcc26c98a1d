/*
 * Builds SaveLoad stores on a test folder and fills, prints and converts their records for the
 * tests. Make creates a store without loading it, Filled also loads it and calls Fill, and nothing
 * of that filling reaches the file until the test saves. The record holds numbers in a stored
 * form, so Fill writes them through the store's Set and TrueValues reads them back through Get.
 */
using System.Text;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Progress stores on a test folder, and helpers to read and craft save files.</summary>
public static class Stores
{
    /// <summary>
    /// The seed is fixed, so stores made with the defaults draw the same numbers. A storage passed
    /// in takes the place of the folder, which is then not used.
    /// </summary>
    public static SaveLoad Make(string folder, IRandomSource? random = null, string language = "English", IStorage? storage = null) =>
        new(random ?? new RandomSource(7), storage ?? new FileStorage(folder), new FormDash.Engine.Log(), new DeviceLanguage(language));

    /// <summary>A loaded store whose record holds some of everything, Cyrillic texts included.</summary>
    public static SaveLoad Filled(string folder, IRandomSource? random = null)
    {
        var sl = Make(folder, random);
        // Load has to come first, as it creates the record that Fill writes into.
        sl.Load();
        Fill(sl);
        return sl;
    }

    /// <summary>Fills a loaded store's record with products, settings, challenges and achievements (true values
    /// as in <see cref="Expected"/>).</summary>
    public static void Fill(SaveLoad sl, int products = 3, int challenges = 2)
    {
        var d = sl.data;
        // Set turns the true value into the stored one; a plain assignment would leave a number
        // that Get reads back as something else.
        sl.Set(ref d.Stars, 250);
        sl.Set(ref d.Coins, 1234);
        sl.Set(ref d.Record, 87);
        sl.Set(ref d.Trys, 2);
        sl.Set(ref d.SurpriseChests, 3);
        sl.Set(ref d.ChallengesVersion, 4);
        sl.Set(ref d.Trys_for_offer, 6);
        sl.Set(ref d.Last_checked_record, 80);
        sl.Set(ref d.Choosed_language_code, 1);
        // The remainders vary the values from product to product: i = 2 passes 2, 2, 4, 3 and 0.
        d.Products = Enumerable.Range(0, products).Select(i => new Product(i, i % 3, 2 * i, 3, i % 2, sl)).ToArray();
        // The zeros just give the array its length; the true values come with the Set call that
        // follows.
        d.Settings_bools = [0, 0, 0];
        sl.Set(ref d.Settings_bools, [1, 0, 1]);
        d.Settings_floats = [0];
        sl.Set(ref d.Settings_floats, [12]);
        // Even positions get Cyrillic text and odd ones quotes, so two challenges already cover
        // both non-ASCII letters and escapes. SaveFileTests looks for the text of position 0.
        d.Challenges = Enumerable.Range(0, challenges)
            .Select(i => new Challenge(i % 2 == 0 ? $"Собери {i} звёзд" : $"Pass {i} gates \"fast\"", i, 20 + i, sl, 1 + i % 4, 10 * i, i % 3, 50, i))
            .ToArray();
        // Tests count on exactly three: one checks the length in the file, another swaps the first
        // and the last.
        d.Achivements =
        [
            new Achivement("ach_звезда", 0, 1, 1000, sl),
            new Achivement("ach_record", 2, 2, 100, sl),
            new Achivement("ach_run", 1, 3, 50, sl),
        ];
    }

    /// <summary>The true values of a store's record as text, one value a line, for whole-record comparisons.</summary>
    public static string TrueValues(SaveLoad sl, bool withSaveNum = true)
    {
        var d = sl.data;
        var text = new StringBuilder();
        // Printing what Get returns makes stores comparable even if their stored numbers differ.
        // The "R" format gives different floats different texts, and the invariant culture keeps
        // the decimal point. The base number and the seal are left out.
        void Line(string name, float offset) => text.Append(name).Append('=').Append(sl.Get(offset).ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        // Left out on request, for comparing records that were saved a different number of times.
        if (withSaveNum) Line("SaveNum", d.SaveNum);
        Line("Record", d.Record);
        Line("Stars", d.Stars);
        Line("Trys", d.Trys);
        Line("SurpriseChests", d.SurpriseChests);
        foreach (var p in d.Products) { Line("id", p.id); Line("type", p.type); Line("count", p.count); Line("effect", p.effect); Line("button_use", p.button_use); }
        foreach (var v in d.Settings_bools) Line("switch", v);
        foreach (var v in d.Settings_floats) Line("slider", v);
        foreach (var c in d.Challenges)
        {
            text.Append("Text=").Append(c.Text).Append('\n');
            Line("id", c.id); Line("state", c.state); Line("reward", c.reward); Line("type", c.type); Line("task", c.task); Line("maxprogress", c.maxprogress); Line("progress", c.progress);
        }
        Line("ChallengesVersion", d.ChallengesVersion);
        Line("Trys_for_offer", d.Trys_for_offer);
        Line("Last_checked_record", d.Last_checked_record);
        Line("Choosed_language_code", d.Choosed_language_code);
        foreach (var a in d.Achivements) { text.Append("achievement=").Append(a.id).Append('\n'); Line("state", a.state); Line("type", a.type); Line("task", a.task); }
        Line("Coins", d.Coins);
        return text.ToString();
    }

    /// <summary>The JSON text inside a save file.</summary>
    public static string JsonOf(string fileText) => Encoding.UTF8.GetString(Convert.FromHexString(fileText));

    /// <summary>A save file's text for the given JSON.</summary>
    public static string FileOf(string json) => Convert.ToHexString(Encoding.UTF8.GetBytes(json));
}
