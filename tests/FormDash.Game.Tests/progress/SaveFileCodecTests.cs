/*
 * Compares the bytes SaveFileCodec.Encode returns with the hexadecimal of the same record written
 * by Utf8JsonWriter. Record builds a named variant from a store in the test's temporary folder,
 * WriterJson writes the reference, and the tests compare the two. The variants are edited in
 * memory after the save and are not sealed again, so SecHash need not match the other fields: what
 * is under test is the encoding, not the seal.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace FormDash.Game.Tests;

/// <summary>The file's bytes against those of the JSON writer writing the same record key by key, the form every
/// save file so far has.</summary>
public class SaveFileCodecTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// "filled" and "many" have no case in Record's switch and keep the saved record as it is. A
    /// name added here without a case there would quietly test the filled record again.
    /// </summary>
    public static TheoryData<string> Records() => ["filled", "default", "odd numbers", "odd texts", "no seal", "odd seal", "long seal", "many"];

    [Theory]
    [MemberData(nameof(Records))]
    public void The_file_is_the_hexadecimal_of_what_the_json_writer_writes(string name)
    {
        var record = Record(name);
        var expected = Convert.ToHexString(WriterJson(record));
        Assert.Equal(expected, Encoding.ASCII.GetString(SaveFileCodec.Encode(record)));
        // Again, with the texts' forms kept from the first time.
        Assert.Equal(expected, Encoding.ASCII.GetString(SaveFileCodec.Encode(record)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_json_cannot_carry_fails_the_encoding_by_name_and_the_next_one_still_matches(float value)
    {
        // The record is saved while its numbers are still finite and the bad value is put in
        // afterwards, so it is Encode that meets it and not Save.
        var record = Record("filled");
        record.Trys_for_offer = value;
        Assert.Contains("'Trys_for_offer'", Assert.Throws<InvalidDataException>(() => SaveFileCodec.Encode(record)).Message);
        // A finite value goes back first, or the second failure would name this field again and
        // prove nothing about the array.
        record.Trys_for_offer = 1;
        // The bad number stands second, after a valid one, so the encoding breaks off in the
        // middle of an array. The message has to name the array's key, as elements have none.
        record.Settings_floats = [1, value];
        Assert.Contains("'Settings_floats'", Assert.Throws<InvalidDataException>(() => SaveFileCodec.Encode(record)).Message);
        // A failed encoding must leave nothing behind that shows up in the next output. This
        // second Record call works on the same folder, so its store loads the file the first call
        // saved before filling the record anew.
        var good = Record("odd texts");
        Assert.Equal(Convert.ToHexString(WriterJson(good)), Encoding.ASCII.GetString(SaveFileCodec.Encode(good)));
    }

    private DataLoaded Record(string name)
    {
        var sl = Stores.Filled(_folder.Path);
        if (name == "default")
        {
            // The record is held in memory, so it can be returned although its folder is disposed
            // on the way out.
            using var empty = new TempFolder();
            var fresh = Stores.Make(empty.Path);
            fresh.Load();
            return fresh.loadeddata;
        }
        // Must come before the save: loadeddata is taken from data there, and products added later
        // would not reach it.
        if (name == "many") Stores.Fill(sl, products: 40, challenges: 30);
        sl.Save(false);
        var d = sl.loadeddata;
        switch (name)
        {
            case "odd numbers":
                // The values stand on both sides of the 2^24 limit: 16,777,215 is the last whole
                // number below it, 16,777,216 the first that is not. -0f would lose its sign in a
                // cast to long, and float.Epsilon and float.MaxValue are the ends of the positive
                // range.
                float[] odd = [-0f, 0.1f, -2.5f, 1e20f, -16_777_216f, 16_777_215f, 16_777_216f, float.Epsilon, float.MaxValue, -1f, 123456.79f, 3e-7f];
                d.Settings_floats = odd;
                d.Settings_bools = [.. odd.Reverse()];
                d.Coins = 1e20f;
                d.Stars = -0f;
                d.Products[0].count = 0.5f;
                // A float has 24 significant bits, so this literal is stored as -16,777,216.
                d.Challenges[0].progress = -16_777_217f;
                d.Achivements[0].task = 7.25e-5f;
                break;
            case "odd texts":
                // JSON demands escapes for the quote, the backslash and the characters below
                // U+0020. The slash and U+007F are left to the encoder, so the codec has to make
                // the same choice.
                d.Challenges[0].Text = "Quote \" backslash \\ slash / tab \t line\n nul \0 bell \u0007 del \u007f";
                d.Challenges[1].Text = "Звёзды <b>&amp;</b> 'single' \u2028 \u00a0 😀 中文";
                d.Achivements[0].id = "";
                d.Achivements[1].id = "id with \"quotes\"";
                // A surrogate without its partner has no valid UTF-8 form, so the codec must put
                // in whatever the writer's encoder does.
                d.Achivements[2].id = "lone \ud800 half";
                break;
            case "no seal":
                // Utf8JsonWriter writes a null string as the literal null, so the key stays in the
                // file.
                d.SecHash = null;
                break;
            case "odd seal":
                d.SecHash = "abc\"def\\ Ä";
                break;
            case "long seal":
                // A computed seal has 120 characters; this one is longer than any Sec produces.
                d.SecHash = new string('A', 300);
                break;
        }
        return d;
    }

    /// <summary>The record written by the JSON writer: keys in declaration order, texts escaped by the relaxed
    /// encoder, whole numbers below 2^24 as integers and other numbers in the writer's single-precision form.</summary>
    private static byte[] WriterJson(DataLoaded d)
    {
        var output = new ArrayBufferWriter<byte>();
        // The writer buffers what it is given and flushes on disposal, so the block must end
        // before the output is read.
        using (var w = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            void Number(string key, float value)
            {
                w.WritePropertyName(key);
                NumberValue(value);
            }
            void NumberValue(float value)
            {
                // 3f goes out through the integer overload as 3, and 0.5f through the float
                // overload. The choice comes from the codec's own test, so both sides agree on
                // which numbers count as small and whole.
                if (SaveFileCodec.IsSmallWhole(value)) w.WriteNumberValue((long)value);
                else w.WriteNumberValue(value);
            }

            w.WriteStartObject();
            w.WriteString("SecHash", d.SecHash);
            Number("SaveNum", d.SaveNum);
            Number("Record", d.Record);
            Number("Stars", d.Stars);
            Number("startCount", d.startCount);
            Number("Trys", d.Trys);
            Number("SurpriseChests", d.SurpriseChests);
            w.WriteStartArray("Products");
            foreach (var p in d.Products)
            {
                w.WriteStartObject();
                Number("id", p.id);
                Number("type", p.type);
                Number("count", p.count);
                Number("effect", p.effect);
                Number("button_use", p.button_use);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("Settings_bools");
            foreach (var v in d.Settings_bools) NumberValue(v);
            w.WriteEndArray();
            w.WriteStartArray("Settings_floats");
            foreach (var v in d.Settings_floats) NumberValue(v);
            w.WriteEndArray();
            w.WriteStartArray("Challenges");
            foreach (var c in d.Challenges)
            {
                w.WriteStartObject();
                w.WriteString("Text", c.Text);
                // In the file, state comes before reward; the seal digests reward before state.
                // The two orders are independent and must not be aligned.
                Number("id", c.id);
                Number("state", c.state);
                Number("reward", c.reward);
                Number("type", c.type);
                Number("task", c.task);
                Number("maxprogress", c.maxprogress);
                Number("progress", c.progress);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Number("ChallengesVersion", d.ChallengesVersion);
            Number("Trys_for_offer", d.Trys_for_offer);
            Number("Last_checked_record", d.Last_checked_record);
            Number("Choosed_language_code", d.Choosed_language_code);
            w.WriteStartArray("Achivements");
            foreach (var a in d.Achivements)
            {
                w.WriteStartObject();
                w.WriteString("id", a.id);
                Number("state", a.state);
                Number("type", a.type);
                Number("task", a.task);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Number("Coins", d.Coins);
            w.WriteEndObject();
        }
        return output.WrittenSpan.ToArray();
    }
}
