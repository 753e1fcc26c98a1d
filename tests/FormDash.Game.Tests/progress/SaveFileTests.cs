/*
 * Checks the save file on disk and the store that writes it: layout, key order, exact round trips,
 * and the saves and loads that must be refused. The usual path is Stores.Filled, then Save, which
 * turns data into loadeddata and writes the file, then a second store made on the same folder that
 * loads it again. Where the exact text matters, a test edits loadeddata and calls SaveFileCodec
 * directly. xUnit builds a new instance for each case, so no two cases share a folder.
 */
using System.Text;
using System.Text.Json;
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class SaveFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_file_holds_uppercase_hexadecimal_of_compact_utf8_json_and_nothing_else()
    {
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        var bytes = File.ReadAllBytes(_folder.SaveFile);
        // "and" binds tighter than "or" in a pattern, so this reads as two ranges. Lower-case
        // digits fail as well.
        Assert.All(bytes, b => Assert.True(b is >= (byte)'0' and <= (byte)'9' or >= (byte)'A' and <= (byte)'F', $"byte {b}"));
        Assert.Equal(0, bytes.Length % 2);

        var json = Convert.FromHexString(Encoding.ASCII.GetString(bytes));
        // Looked for in the bytes, since a byte order mark would decode to an invisible character
        // at the start of the text.
        Assert.False(json.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        var text = Encoding.UTF8.GetString(json);
        Assert.StartsWith("{\"SecHash\":\"", text);
        Assert.DoesNotContain("\n", text);
        // The search covers values as well as layout, so it holds just as long as no text in
        // Stores.Fill has a colon followed by a space.
        Assert.DoesNotContain(": ", text);
        Assert.Contains("Собери 0 звёзд", text);
        Assert.Contains(sl.loadeddata.SecHash!, text);
    }

    [Fact]
    public void Keys_follow_the_declaration_order_at_the_top_and_inside_every_element()
    {
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        using var doc = JsonDocument.Parse(Stores.JsonOf(File.ReadAllText(_folder.SaveFile)));
        var root = doc.RootElement;
        Assert.Equal(FieldNames<DataLoaded>(), root.EnumerateObject().Select(p => p.Name));
        Assert.All(root.GetProperty("Products").EnumerateArray(), e => Assert.Equal(FieldNames<Product>(), e.EnumerateObject().Select(p => p.Name)));
        Assert.All(root.GetProperty("Challenges").EnumerateArray(), e => Assert.Equal(FieldNames<Challenge>(), e.EnumerateObject().Select(p => p.Name)));
        Assert.All(root.GetProperty("Achivements").EnumerateArray(), e => Assert.Equal(FieldNames<Achivement>(), e.EnumerateObject().Select(p => p.Name)));
        // Assert.All passes on an empty array, so this count shows that the achievements' keys
        // were really compared.
        Assert.Equal(3, root.GetProperty("Achivements").GetArrayLength());
    }

    [Fact]
    public void The_file_side_record_keeps_the_field_layout_of_the_progress_record()
    {
        // Name and type are compared pairwise in field order, so a field that is moved, renamed or
        // retyped in one record but not in the other fails here.
        static IEnumerable<(string, Type)> Layout<T>() => typeof(T).GetFields().Select(f => (f.Name, f.FieldType));
        Assert.Equal(Layout<Data>(), Layout<DataLoaded>());
        // Spelled out because the comparison above would still pass if both records were changed
        // alike, although the keys in the file would then differ.
        Assert.Equal(
            ["SecHash", "SaveNum", "Record", "Stars", "startCount", "Trys", "SurpriseChests", "Products", "Settings_bools", "Settings_floats",
             "Challenges", "ChallengesVersion", "Trys_for_offer", "Last_checked_record", "Choosed_language_code", "Achivements", "Coins"],
            FieldNames<Data>());
        // The earlier layout has Purchased straight after Products, and Products is an array of
        // plain numbers there instead of Product elements.
        var previous = FieldNames<DataLoadedPrevious>().ToList();
        Assert.Equal(previous.IndexOf("Products") + 1, previous.IndexOf("Purchased"));
        Assert.Equal(typeof(float[]), typeof(DataLoadedPrevious).GetField("Products")!.FieldType);
    }

    [Fact]
    public void Every_single_precision_number_reads_back_identically()
    {
        var random = new Random(5);
        var values = new float[4000];
        for (var i = 0; i < values.Length; i++)
        {
            float v;
            // Draws from all 32-bit patterns, so negative, tiny and huge numbers come up. One
            // pattern in 256 has the exponent of NaN or infinity, which a save refuses, and is
            // drawn again.
            do v = BitConverter.UInt32BitsToSingle((uint)random.NextInt64(0, 1L << 32)); while (!float.IsFinite(v));
            values[i] = v;
        }
        values[0] = float.MaxValue; values[1] = float.Epsilon; values[2] = -float.MaxValue; values[3] = 16_777_217f; values[4] = 0.1f;

        var sl = Stores.Filled(_folder.Path);
        sl.data.Settings_floats = values;
        sl.Save(false);
        // The comparison starts from the record that was encoded, so it measures the way through
        // the file and nothing done to the numbers before it.
        var written = sl.loadeddata.Settings_floats;

        var reader = Stores.Make(_folder.Path);
        Assert.True(reader.Load());
        // Compared by bits because -0f equals 0f as a number, and a lost sign would go unseen.
        Assert.Equal(written.Select(BitConverter.SingleToUInt32Bits), reader.loadeddata.Settings_floats.Select(BitConverter.SingleToUInt32Bits));
    }

    [Fact]
    public void Whole_numbers_are_written_as_their_shortest_text_and_read_back_identically()
    {
        float[] values = [0f, -0f, 1f, -1f, 9_999_999f, 16_777_215f, -16_777_215f, 16_777_216f, -16_777_216f, 16_777_218f, 1e10f, 10_000_000f, 0.5f, -0.25f, 123_456.5f];
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        var record = sl.loadeddata;
        record.Settings_floats = [.. values];
        record.Coins = -0f;
        // The record was edited after the save, so the seal is computed again to match what is
        // encoded.
        sl.Sec();

        var text = System.Text.Encoding.ASCII.GetString(SaveFileCodec.Encode(record));
        var json = Stores.JsonOf(text);
        const string key = "\"Settings_floats\":[";
        var at = json.IndexOf(key, StringComparison.Ordinal) + key.Length;
        // Takes the text from the bracket after the key to the next closing one. Numbers in
        // invariant form hold neither brackets nor commas, so the split gives one text per value.
        var texts = json[at..json.IndexOf(']', at)].Split(',');
        Assert.Equal(values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)), texts);
        // Coins is the last field, so its text ends the document, and the minus sign of zero must
        // be in it.
        Assert.EndsWith(",\"Coins\":-0}", json);

        var read = SaveFileCodec.Decode(text);
        Assert.Equal(values.Select(BitConverter.SingleToUInt32Bits), read.Settings_floats.Select(BitConverter.SingleToUInt32Bits));
        Assert.Equal(BitConverter.SingleToUInt32Bits(-0f), BitConverter.SingleToUInt32Bits(read.Coins));
    }

    [Fact]
    public void Texts_with_quotes_controls_and_other_scripts_round_trip()
    {
        var sl = Stores.Filled(_folder.Path);
        string[] texts = ["\"quoted\" \\ back", "line\nbreak\ttab\u0001", "Привет, мир", "日本語 🎮", "<b>&amp;</b>", ""];
        sl.data.Challenges = texts.Select((t, i) => new Challenge(t, i, 1, 1, 1, sl)).ToArray();
        sl.data.Achivements = [new Achivement("достижение \"1\"", 0, 1, 5, sl)];
        sl.Save(false);

        var reader = Stores.Make(_folder.Path);
        Assert.True(reader.Load());
        // Read from data and not from loadeddata, so the step from the file's record to the
        // working one is covered too.
        Assert.Equal(texts, reader.data.Challenges.Select(c => c.Text));
        Assert.Equal("достижение \"1\"", reader.data.Achivements[0].id);
    }

    [Fact]
    public void A_number_the_file_cannot_hold_fails_the_save_and_keeps_the_previous_file()
    {
        var sl = Stores.Filled(_folder.Path);
        sl.Save(false);
        var before = File.ReadAllText(_folder.SaveFile);
        sl.data.Settings_floats[0] = float.PositiveInfinity;
        Assert.ThrowsAny<Exception>(() => sl.Save(false));
        Assert.Equal(before, File.ReadAllText(_folder.SaveFile));
        // Puts a finite number back, so the next failure can come from Coins alone.
        sl.data.Settings_floats[0] = sl.data.startCount;
        sl.data.Coins = float.NaN;
        Assert.ThrowsAny<Exception>(() => sl.Save(false));
        Assert.Equal(before, File.ReadAllText(_folder.SaveFile));
    }

    [Fact]
    public void Saving_before_any_load_fails_and_writes_nothing()
    {
        var sl = Stores.Make(_folder.Path);
        // There is no record to save until Load has made or read one.
        Assert.Throws<InvalidOperationException>(() => sl.Save(false));
        Assert.False(File.Exists(_folder.SaveFile));
    }

    [Fact]
    public void The_save_file_lives_in_the_storage_folder()
    {
        var sl = Stores.Make(_folder.Path);
        Assert.Null(sl.ToSave);
        sl.Load();
        Assert.Equal(_folder.SaveFile, sl.ToSave);
        // Load by itself writes the file when the folder has none, and leaves no temporary file
        // beside it.
        Assert.True(File.Exists(_folder.SaveFile));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void The_default_storage_folder_is_FormDash_in_local_application_data()
    {
        // The store is built but not loaded, so the test makes no save in the user's own folder.
        var sl = new SaveLoad();
        // With DoNotVerify the path comes back even if the folder does not exist; without it the
        // result would be an empty string.
        var expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "FormDash");
        Assert.Equal(Path.GetFullPath(expected), sl.Storage.Folder);
        Assert.IsType<FileStorage>(sl.Storage);
    }

    private static IEnumerable<string> FieldNames<T>() => typeof(T).GetFields().Select(f => f.Name);

    /// <summary>
    /// The sizes are 52,428,800 bytes, and two bytes over the limit, where a check that is slightly
    /// off would show.
    /// </summary>
    [Theory]
    [InlineData(50L << 20)]
    [InlineData(SaveLoad.MaxFileBytes + 2)]
    public void A_file_larger_than_any_save_is_damaged_and_refused_without_being_read(long bytes)
    {
        var sl = Stores.Make(_folder.Path);
        sl.Load();   // a first load (and the save of a fresh record) compiles the code the measurement below runs
        // Hexadecimal digits throughout: read whole, the file would be decoded, then fail to parse.
        var path = Path.Combine(_folder.Path, SaveLoad.FileName);
        using (var file = File.Create(path))
        {
            var block = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("41", 32 * 1024)));
            // A block is 65,536 bytes, so the larger file takes 800 writes. The minimum cuts the
            // last block short when the size is not a multiple of it.
            for (var left = bytes; left > 0; left -= block.Length) file.Write(block, 0, (int)Math.Min(block.Length, left));
        }

        // Counts the current thread's allocations, so tests running in parallel do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var loaded = sl.Load();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(loaded);
        Assert.True(allocated < 256 * 1024, $"{allocated} bytes allocated to refuse a file of {bytes} bytes");
        // A refused file still leaves a usable record with no coins, and the oversized file is
        // replaced by a small one that the next store loads normally.
        Assert.Equal(0f, sl.Get(sl.data.Coins));
        Assert.True(new FileInfo(path).Length < 4096);
        Assert.True(Stores.Make(_folder.Path).Load());
    }
}
