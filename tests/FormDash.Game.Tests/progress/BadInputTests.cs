/*
 * Feeds damaged save files to SaveLoad and checks that a load either returns the exact saved
 * progress or replaces the file with a default record that loads. A save file is JSON written as
 * hexadecimal text, with a seal over the record in SecHash. The constructor makes one valid file,
 * and the tests derive their damage from its text or from its JSON: by name through Craft, at
 * random, or with a seal computed anew for an altered number. The stores in a test share one
 * memory storage, so a second store shows what the first one wrote.
 */
using System.Text;
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class BadInputTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so damage put here by one case
    /// does not reach another.
    /// </summary>
    private readonly MemoryStorage _storage = new();
    private readonly string _validText;
    private readonly string _validJson;
    /// <summary>
    /// True values as a fresh store reads them back, without the save count, so comparisons rest on
    /// the progress alone.
    /// </summary>
    private readonly string _expected;

    public BadInputTests()
    {
        var sl = Store();
        // Load comes before Fill: on the empty storage it creates the default record that Fill
        // then changes.
        sl.Load();
        Stores.Fill(sl);
        sl.Save(false);
        _validText = _storage.Text();
        _validJson = Stores.JsonOf(_validText);
        _expected = Stores.TrueValues(Loaded(_validText), withSaveNum: false);
    }

    /// <summary>
    /// Names only; Craft turns each into file content inside the test. A new case needs an entry in
    /// both places, as Craft throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Cases() =>
    [
        "empty", "one character", "odd length", "trailing newline", "trailing CRLF", "not hexadecimal", "spaces between pairs",
        "0x prefix", "byte-order mark in the text", "not UTF-8", "invalid UTF-8 inside a text", "UTF-8 byte-order mark", "JSON array",
        "JSON string", "JSON number", "JSON null", "empty object", "missing products", "missing achievements", "products as object",
        "null product", "null text", "number as string", "number out of float range", "negative number out of range",
        "NaN token", "Infinity token", "huge array", "deep nesting", "trailing value", "truncated JSON", "comment",
        "trailing comma", "lower-case seal", "no seal", "seal of another record",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_yields_the_default_record_written_in_its_place(string name)
    {
        _storage.Put(Craft(name));
        // A Russian device makes the default record carry language code 1, which shows that the
        // defaults were made for this device.
        var sl = Store("Russian");

        Assert.False(sl.Load());

        Assert.Equal(0f, sl.Get(sl.data.Coins));
        Assert.Equal(0f, sl.Get(sl.data.Stars));
        Assert.Equal(1f, sl.Get(sl.data.Choosed_language_code));
        Assert.Empty(sl.data.Products);
        Assert.Empty(sl.data.Challenges);
        var next = Store();
        // True here means the file in storage is now a good one: the default was written and not
        // merely held in memory.
        Assert.True(next.Load());
        Assert.Equal(0f, next.Get(next.data.Record));
    }

    /// <summary>
    /// Guards the cases above: if the undamaged file did not load, each crafted one would be
    /// rejected whatever its damage.
    /// </summary>
    [Fact]
    public void The_crafted_files_start_from_a_file_that_loads() =>
        Assert.Equal(_expected, Stores.TrueValues(Loaded(_validText), withSaveNum: false));

    [Fact]
    public void Random_damage_never_escapes_and_never_loads_altered_progress()
    {
        // The fixed seed repeats the same mutations on each run, so the mutation number in a
        // failure message can be found again.
        var random = new Random(31337);
        // Digits in both letter cases mixed with characters that are not hexadecimal, so edits
        // yield readable as well as unreadable text.
        var hex = "0123456789ABCDEFabcdefXz \n"u8.ToArray();
        var json = Encoding.UTF8.GetBytes(_validJson);
        var text = Encoding.ASCII.GetBytes(_validText);
        var loadedCount = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Half the mutations damage the hexadecimal text, half the JSON inside it.
            var onJson = i % 2 == 1;
            var bytes = (onJson ? json : text).ToList();
            var edits = 1 + random.Next(3);
            // A cut at position 0 empties the list; the count check then stops the edits, since an
            // empty list has no byte to overwrite or remove.
            for (var e = 0; e < edits && bytes.Count > 0; e++)
            {
                var at = random.Next(bytes.Count);
                var fresh = onJson ? (byte)random.Next(256) : hex[random.Next(hex.Length)];
                switch (random.Next(4))
                {
                    case 0: bytes[at] = fresh; break;
                    case 1: bytes.Insert(at, fresh); break;
                    case 2: bytes.RemoveAt(at); break;
                    default: bytes.RemoveRange(at, bytes.Count - at); break;
                }
            }
            // Damaged JSON is encoded again as proper hexadecimal, so the damage gets past the
            // outer layer and meets the JSON reader and the seal.
            var content = onJson ? Convert.ToHexString(bytes.ToArray()) : Encoding.UTF8.GetString(bytes.ToArray());
            _storage.Put(content);
            var sl = Store();
            // Not wrapped in a try: an exception that escapes Load fails the test, which is half
            // of what it checks.
            var ok = sl.Load();
            if (ok)
            {
                // Only harmless changes load: letter case of the hexadecimal digits, whitespace in the JSON,
                // a number written another way.
                loadedCount++;
                Assert.Equal(_expected, Stores.TrueValues(sl, withSaveNum: false));
            }
            else
            {
                Assert.Equal(0f, sl.Get(sl.data.Coins));
                Assert.True(Store().Load(), $"the default record written after mutation {i} does not load");
            }
        }
        // If all 3000 had loaded, the mutations would have damaged nothing and the test would
        // prove nothing.
        Assert.True(loadedCount < 3000);
    }

    /// <summary>
    /// A float ends near 3.4e38, so 1e39 and -2e39 both lie outside it. One key stands for an array
    /// element, the others for plain fields.
    /// </summary>
    [Theory]
    [InlineData("Coins", "1e39")]
    [InlineData("Record", "-2e39")]
    [InlineData("SaveNum", "1e39")]
    [InlineData("Settings_floats", "1e39")]
    public void A_sealed_file_with_a_number_beyond_the_range_of_the_records_numbers_is_damaged(string key, string number)
    {
        // Sealed as the loader reads the number (an infinity), so only the number itself can reject it: a record
        // holding an infinity could never be saved again, and all later progress would be lost.
        var reader = Loaded(_validText);
        var value = number.StartsWith('-') ? float.NegativeInfinity : float.PositiveInfinity;
        if (key == "Settings_floats") reader.loadeddata.Settings_floats[0] = value;
        else typeof(DataLoaded).GetField(key)!.SetValue(reader.loadeddata, value);
        // Recomputes SecHash over the record with the infinity in it; the new seal is then put
        // into the JSON text.
        reader.Sec();
        var json = System.Text.RegularExpressions.Regex.Replace(_validJson, "\"SecHash\":\"[0-9A-F]+\"", $"\"SecHash\":\"{reader.loadeddata.SecHash}\"");
        // Matches the key and then the number up to the next comma or closing bracket. The doubled
        // brace is an escape of the interpolated string and stands for one.
        var pattern = key == "Settings_floats" ? "(\"Settings_floats\":\\[)[^,\\]]+" : $"(\"{key}\":)[^,}}]+";
        // The braces in ${1} matter: with $1 followed by 1e39 the replacement would read as group
        // 11. The count of 1 limits the change to the first match.
        json = new System.Text.RegularExpressions.Regex(pattern).Replace(json, "${1}" + number, 1);
        _storage.Put(Stores.FileOf(json));

        var sl = Store();
        Assert.False(sl.Load());
        Assert.Equal(0f, sl.Get(sl.data.Coins));
        sl.Save(false);
        Assert.True(Store().Load());
    }

    private string Craft(string name)
    {
        string Json(string json) => Stores.FileOf(json);
        // Asserts that the fragment exists first, because string.Replace without a match returns
        // the valid JSON unchanged and the case would test an undamaged file.
        string Replace(string from, string to)
        {
            Assert.Contains(from, _validJson);
            return Json(_validJson.Replace(from, to));
        }
        var coins = Key("Coins");
        // Some cases keep the JSON well formed on purpose, so that something other than syntax
        // must reject them. "products as object" moves the real array to a key P, "null text"
        // moves the text to T, and "seal of another record" raises the stored Coins by 1 under the
        // old seal.
        return name switch
        {
            "empty" => "",
            "one character" => "7",
            "odd length" => _validText + "A",
            "trailing newline" => _validText + "\n",
            "trailing CRLF" => _validText + "\r\n",
            "not hexadecimal" => "7G" + _validText[2..],
            "spaces between pairs" => string.Join(" ", Enumerable.Range(0, _validText.Length / 2).Select(i => _validText.Substring(2 * i, 2))),
            "0x prefix" => "0x" + _validText,
            "byte-order mark in the text" => "\uFEFF\uFEFF" + _validText,
            "not UTF-8" => "FFFE" + _validText[4..],
            "invalid UTF-8 inside a text" => _validText.Replace(Convert.ToHexString(Encoding.UTF8.GetBytes("Pass")), "C328C328"),
            "UTF-8 byte-order mark" => "EFBBBF" + _validText,
            "JSON array" => Json("[1,2,3]"),
            "JSON string" => Json("\"hello\""),
            "JSON number" => Json("42"),
            "JSON null" => Json("null"),
            "empty object" => Json("{}"),
            "missing products" => Json(Without("Products")),
            "missing achievements" => Json(Without("Achivements")),
            "products as object" => Replace("\"Products\":[", "\"Products\":{},\"P\":["),
            "null product" => Replace("\"Products\":[", "\"Products\":[null,"),
            "null text" => Replace("\"Text\":\"Pass", "\"Text\":null,\"T\":\"Pass"),
            "number as string" => Replace(coins, coins.Replace(":", ":\"") + "\""),
            "number out of float range" => Replace(coins, "\"Coins\":1e39"),
            "negative number out of range" => Replace(coins, "\"Coins\":-4e38"),
            "NaN token" => Replace(coins, "\"Coins\":NaN"),
            "Infinity token" => Replace(coins, "\"Coins\":Infinity"),
            "huge array" => Replace("\"Settings_bools\":[", "\"Settings_bools\":[" + string.Concat(Enumerable.Repeat("1,", 200_000))),
            "deep nesting" => Json("{\"x\":" + new string('[', 5000) + new string(']', 5000) + "," + _validJson[1..]),
            "trailing value" => Json(_validJson + "{}"),
            "truncated JSON" => Json(_validJson[..^1]),
            "comment" => Json("/* c */" + _validJson),
            "trailing comma" => Json(_validJson[..^1] + ",}"),
            "lower-case seal" => Replace(Seal(), Seal().ToLowerInvariant()),
            "no seal" => Replace($"\"SecHash\":\"{Seal()}\",", ""),
            "seal of another record" => Replace(coins, "\"Coins\":" + (float.Parse(coins.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture) + 1).ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>The text "key":value of a top-level number.</summary>
    private string Key(string key)
    {
        var at = _validJson.IndexOf($"\"{key}\":", StringComparison.Ordinal);
        // Stops at the first comma or brace, so it suits plain numbers only: from
        // {"Coins":12,"Stars":3} it cuts "Coins":12 without the comma.
        var end = _validJson.IndexOfAny([',', '}'], at);
        return _validJson[at..end];
    }

    private string Without(string arrayKey)
    {
        // The search includes the comma before the key, so removing the match leaves valid JSON;
        // the array must therefore not be the first member of the object.
        var at = _validJson.IndexOf($",\"{arrayKey}\":[", StringComparison.Ordinal);
        var end = _validJson.IndexOf(']', at);
        // Element records hold no nested arrays, so the first ']' closes the array.
        return _validJson.Remove(at, end - at + 1);
    }

    private string Seal() => System.Text.Json.JsonDocument.Parse(_validJson).RootElement.GetProperty("SecHash").GetString()!;

    private SaveLoad Loaded(string text)
    {
        // Overwrites the shared storage, so a test that needs other content there has to put it
        // after this call.
        _storage.Put(text);
        var sl = Store();
        Assert.True(sl.Load());
        return sl;
    }

    /// <summary>
    /// Each call gives a store with no memory of earlier ones; only the shared storage links them.
    /// The random source gets the length of the language name, which is 7 for both languages used
    /// here.
    /// </summary>
    private SaveLoad Store(string language = "English") =>
        new(new RandomSource(language.Length), _storage, new FormDash.Engine.Log(), new DeviceLanguage(language));
}
