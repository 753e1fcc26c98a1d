using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace FormDash.Game;

/// <summary>The save file's content: the file-side record as compact JSON (keys in declaration order), its
/// UTF-8 bytes, written as uppercase hexadecimal text with nothing else in the file.</summary>
internal static class SaveFileCodec
{
    private static readonly JsonEncodedText SecHash = JsonEncodedText.Encode("SecHash");
    private static readonly JsonEncodedText SaveNum = JsonEncodedText.Encode("SaveNum");
    private static readonly JsonEncodedText Record = JsonEncodedText.Encode("Record");
    private static readonly JsonEncodedText Stars = JsonEncodedText.Encode("Stars");
    private static readonly JsonEncodedText StartCount = JsonEncodedText.Encode("startCount");
    private static readonly JsonEncodedText Trys = JsonEncodedText.Encode("Trys");
    private static readonly JsonEncodedText SurpriseChests = JsonEncodedText.Encode("SurpriseChests");
    private static readonly JsonEncodedText Products = JsonEncodedText.Encode("Products");
    private static readonly JsonEncodedText SettingsBools = JsonEncodedText.Encode("Settings_bools");
    private static readonly JsonEncodedText SettingsFloats = JsonEncodedText.Encode("Settings_floats");
    private static readonly JsonEncodedText Challenges = JsonEncodedText.Encode("Challenges");
    private static readonly JsonEncodedText ChallengesVersion = JsonEncodedText.Encode("ChallengesVersion");
    private static readonly JsonEncodedText TrysForOffer = JsonEncodedText.Encode("Trys_for_offer");
    private static readonly JsonEncodedText LastCheckedRecord = JsonEncodedText.Encode("Last_checked_record");
    private static readonly JsonEncodedText ChoosedLanguageCode = JsonEncodedText.Encode("Choosed_language_code");
    private static readonly JsonEncodedText Achivements = JsonEncodedText.Encode("Achivements");
    private static readonly JsonEncodedText Coins = JsonEncodedText.Encode("Coins");
    private static readonly JsonEncodedText Id = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText Type = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText Count = JsonEncodedText.Encode("count");
    private static readonly JsonEncodedText Effect = JsonEncodedText.Encode("effect");
    private static readonly JsonEncodedText ButtonUse = JsonEncodedText.Encode("button_use");
    private static readonly JsonEncodedText Text = JsonEncodedText.Encode("Text");
    private static readonly JsonEncodedText State = JsonEncodedText.Encode("state");
    private static readonly JsonEncodedText Reward = JsonEncodedText.Encode("reward");
    private static readonly JsonEncodedText Task = JsonEncodedText.Encode("task");
    private static readonly JsonEncodedText MaxProgress = JsonEncodedText.Encode("maxprogress");
    private static readonly JsonEncodedText Progress = JsonEncodedText.Encode("progress");

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Texts are written as UTF-8 (Cyrillic stays readable); quotes, backslashes and controls are escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 64,
    };

    // Buffers reused from save to save on the same thread.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_json;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;
    [ThreadStatic] private static byte[]? t_file;

    /// <summary>The file content for <paramref name="record"/>, valid until the next call on this thread.
    /// Fails before producing anything when a number is not finite, since JSON cannot carry it and a file
    /// that cannot be read back would lose all progress.</summary>
    public static ReadOnlySpan<byte> Encode(DataLoaded record)
    {
        var json = t_json ??= new ArrayBufferWriter<byte>(8192);
        json.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(json, WriterOptions);
        writer.Reset(json);
        try
        {
            WriteRecord(writer, record);
            writer.Flush();
        }
        catch
        {
            // Leave the cached writer in a clean state for the next save.
            t_writer = null;
            throw;
        }

        var bytes = json.WrittenSpan;
        var length = 2 * bytes.Length;
        var file = t_file;
        if (file is null || file.Length < length) t_file = file = new byte[Math.Max(length, 16384)];
        // Uppercase digits, high nibble first.
        if (!Convert.TryToHexString(bytes, file, out var written) || written != length)
            throw new InvalidOperationException("The save text did not fit its buffer.");
        return file.AsSpan(0, length);
    }

    /// <summary>Reads a file-side record from the file's text. Throws on anything that is not the hexadecimal
    /// text of a JSON object of the record's layout; number keys that are absent read as 0, array and text keys
    /// that are absent stay absent, unknown keys are ignored.</summary>
    public static DataLoaded Decode(string text)
    {
        if (text.Length % 2 != 0) throw new InvalidDataException("The save text has an odd length.");
        var rented = ArrayPool<byte>.Shared.Rent(Math.Max(1, text.Length / 2));
        try
        {
            var bytes = rented.AsSpan(0, text.Length / 2);
            if (Convert.FromHexString(text, bytes, out _, out var written) != OperationStatus.Done || written != bytes.Length)
                throw new InvalidDataException("The save text is not hexadecimal.");
            if (Utf8.IsValid(bytes)) return Parse(bytes);
            // Bytes that are not UTF-8 are read as text with replacement characters, like any text decoder.
            return Parse(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static void WriteRecord(Utf8JsonWriter w, DataLoaded d)
    {
        w.WriteStartObject();
        if (d.SecHash is null) w.WriteNull(SecHash); else w.WriteString(SecHash, d.SecHash);
        Number(w, SaveNum, d.SaveNum);
        Number(w, Record, d.Record);
        Number(w, Stars, d.Stars);
        Number(w, StartCount, d.startCount);
        Number(w, Trys, d.Trys);
        Number(w, SurpriseChests, d.SurpriseChests);
        w.WriteStartArray(Products);
        foreach (var p in d.Products)
        {
            w.WriteStartObject();
            Number(w, Id, p.id);
            Number(w, Type, p.type);
            Number(w, Count, p.count);
            Number(w, Effect, p.effect);
            Number(w, ButtonUse, p.button_use);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Numbers(w, SettingsBools, d.Settings_bools);
        Numbers(w, SettingsFloats, d.Settings_floats);
        w.WriteStartArray(Challenges);
        foreach (var c in d.Challenges)
        {
            w.WriteStartObject();
            w.WriteString(Text, c.Text);
            Number(w, Id, c.id);
            Number(w, State, c.state);
            Number(w, Reward, c.reward);
            Number(w, Type, c.type);
            Number(w, Task, c.task);
            Number(w, MaxProgress, c.maxprogress);
            Number(w, Progress, c.progress);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Number(w, ChallengesVersion, d.ChallengesVersion);
        Number(w, TrysForOffer, d.Trys_for_offer);
        Number(w, LastCheckedRecord, d.Last_checked_record);
        Number(w, ChoosedLanguageCode, d.Choosed_language_code);
        w.WriteStartArray(Achivements);
        foreach (var a in d.Achivements)
        {
            w.WriteStartObject();
            w.WriteString(Id, a.id);
            Number(w, State, a.state);
            Number(w, Type, a.type);
            Number(w, Task, a.task);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Number(w, Coins, d.Coins);
        w.WriteEndObject();
    }

    private static void Number(Utf8JsonWriter w, JsonEncodedText key, float value)
    {
        if (!float.IsFinite(value)) throw new InvalidDataException($"'{key}' is {value}, which a save file cannot hold.");
        // The shortest text that reads back as the identical single-precision value. Nearly every number is a
        // whole offset value, whose shortest text is its plain digits: written as such, at half the cost.
        if (IsSmallWhole(value)) w.WriteNumber(key, (long)value);
        else w.WriteNumber(key, value);
    }

    /// <summary>Whether the value is a whole number of magnitude below 2^24, every one of which a float holds
    /// exactly and writes as its plain digits (negative zero excepted: it keeps its sign as a float).</summary>
    internal static bool IsSmallWhole(float value) =>
        value is > -16_777_216f and < 16_777_216f && value == MathF.Truncate(value) && (value != 0 || !float.IsNegative(value));

    private static void Numbers(Utf8JsonWriter w, JsonEncodedText key, float[] values)
    {
        w.WriteStartArray(key);
        foreach (var value in values)
        {
            if (!float.IsFinite(value)) throw new InvalidDataException($"An element of '{key}' is {value}, which a save file cannot hold.");
            if (IsSmallWhole(value)) w.WriteNumberValue((long)value);
            else w.WriteNumberValue(value);
        }
        w.WriteEndArray();
    }

    private static DataLoaded Parse(ReadOnlySpan<byte> json)
    {
        var r = new Utf8JsonReader(json, ReaderOptions);
        var d = new DataLoaded();
        Next(ref r, JsonTokenType.StartObject);
        while (NextProperty(ref r))
        {
            if (r.ValueTextEquals("SecHash"u8)) d.SecHash = NullableString(ref r);
            else if (r.ValueTextEquals("SaveNum"u8)) d.SaveNum = Float(ref r);
            else if (r.ValueTextEquals("Record"u8)) d.Record = Float(ref r);
            else if (r.ValueTextEquals("Stars"u8)) d.Stars = Float(ref r);
            else if (r.ValueTextEquals("startCount"u8)) d.startCount = Float(ref r);
            else if (r.ValueTextEquals("Trys"u8)) d.Trys = Float(ref r);
            else if (r.ValueTextEquals("SurpriseChests"u8)) d.SurpriseChests = Float(ref r);
            else if (r.ValueTextEquals("Products"u8)) d.Products = ReadProducts(ref r);
            else if (r.ValueTextEquals("Settings_bools"u8)) d.Settings_bools = FloatArray(ref r);
            else if (r.ValueTextEquals("Settings_floats"u8)) d.Settings_floats = FloatArray(ref r);
            else if (r.ValueTextEquals("Challenges"u8)) d.Challenges = ReadChallenges(ref r);
            else if (r.ValueTextEquals("ChallengesVersion"u8)) d.ChallengesVersion = Float(ref r);
            else if (r.ValueTextEquals("Trys_for_offer"u8)) d.Trys_for_offer = Float(ref r);
            else if (r.ValueTextEquals("Last_checked_record"u8)) d.Last_checked_record = Float(ref r);
            else if (r.ValueTextEquals("Choosed_language_code"u8)) d.Choosed_language_code = Float(ref r);
            else if (r.ValueTextEquals("Achivements"u8)) d.Achivements = ReadAchivements(ref r);
            else if (r.ValueTextEquals("Coins"u8)) d.Coins = Float(ref r);
            else Skip(ref r);
        }
        // Only whitespace may follow the object; the reader throws on anything else.
        if (r.Read()) throw new InvalidDataException("The save text holds more than one JSON value.");
        return d;
    }

    private static Product[] ReadProducts(ref Utf8JsonReader r)
    {
        Next(ref r, JsonTokenType.StartArray);
        var list = new List<Product>();
        while (NextElement(ref r, JsonTokenType.StartObject))
        {
            var p = new Product();
            while (NextProperty(ref r))
            {
                if (r.ValueTextEquals("id"u8)) p.id = Float(ref r);
                else if (r.ValueTextEquals("type"u8)) p.type = Float(ref r);
                else if (r.ValueTextEquals("count"u8)) p.count = Float(ref r);
                else if (r.ValueTextEquals("effect"u8)) p.effect = Float(ref r);
                else if (r.ValueTextEquals("button_use"u8)) p.button_use = Float(ref r);
                else Skip(ref r);
            }
            list.Add(p);
        }
        return list.ToArray();
    }

    private static Challenge[] ReadChallenges(ref Utf8JsonReader r)
    {
        Next(ref r, JsonTokenType.StartArray);
        var list = new List<Challenge>();
        while (NextElement(ref r, JsonTokenType.StartObject))
        {
            var c = new Challenge();
            while (NextProperty(ref r))
            {
                if (r.ValueTextEquals("Text"u8)) c.Text = String(ref r);
                else if (r.ValueTextEquals("id"u8)) c.id = Float(ref r);
                else if (r.ValueTextEquals("state"u8)) c.state = Float(ref r);
                else if (r.ValueTextEquals("reward"u8)) c.reward = Float(ref r);
                else if (r.ValueTextEquals("type"u8)) c.type = Float(ref r);
                else if (r.ValueTextEquals("task"u8)) c.task = Float(ref r);
                else if (r.ValueTextEquals("maxprogress"u8)) c.maxprogress = Float(ref r);
                else if (r.ValueTextEquals("progress"u8)) c.progress = Float(ref r);
                else Skip(ref r);
            }
            list.Add(c);
        }
        return list.ToArray();
    }

    private static Achivement[] ReadAchivements(ref Utf8JsonReader r)
    {
        Next(ref r, JsonTokenType.StartArray);
        var list = new List<Achivement>();
        while (NextElement(ref r, JsonTokenType.StartObject))
        {
            var a = new Achivement();
            while (NextProperty(ref r))
            {
                if (r.ValueTextEquals("id"u8)) a.id = String(ref r);
                else if (r.ValueTextEquals("state"u8)) a.state = Float(ref r);
                else if (r.ValueTextEquals("type"u8)) a.type = Float(ref r);
                else if (r.ValueTextEquals("task"u8)) a.task = Float(ref r);
                else Skip(ref r);
            }
            list.Add(a);
        }
        return list.ToArray();
    }

    private static float[] FloatArray(ref Utf8JsonReader r)
    {
        Next(ref r, JsonTokenType.StartArray);
        var list = new List<float>();
        while (NextElement(ref r, JsonTokenType.Number)) list.Add(r.GetSingle());
        return list.ToArray();
    }

    /// <summary>A number that is a finite single-precision value; numbers beyond its range are refused.</summary>
    private static float Float(ref Utf8JsonReader r)
    {
        Next(ref r, JsonTokenType.Number);
        return r.GetSingle();
    }

    private static string String(ref Utf8JsonReader r)
    {
        Next(ref r, JsonTokenType.String);
        return r.GetString()!;
    }

    private static string? NullableString(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw Truncated();
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.String) throw Unexpected(r.TokenType);
        return r.GetString();
    }

    /// <summary>Moves to the next property name of the current object; false at its end.</summary>
    private static bool NextProperty(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw Truncated();
        if (r.TokenType == JsonTokenType.EndObject) return false;
        if (r.TokenType != JsonTokenType.PropertyName) throw Unexpected(r.TokenType);
        return true;
    }

    /// <summary>Moves to the next element of the current array, which must be of the given kind; false at its end.</summary>
    private static bool NextElement(ref Utf8JsonReader r, JsonTokenType kind)
    {
        if (!r.Read()) throw Truncated();
        if (r.TokenType == JsonTokenType.EndArray) return false;
        if (r.TokenType != kind) throw Unexpected(r.TokenType);
        return true;
    }

    private static void Next(ref Utf8JsonReader r, JsonTokenType kind)
    {
        if (!r.Read()) throw Truncated();
        if (r.TokenType != kind) throw Unexpected(r.TokenType);
    }

    private static void Skip(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw Truncated();
        r.Skip();
    }

    private static InvalidDataException Truncated() => new("The save text ends early.");

    private static InvalidDataException Unexpected(JsonTokenType token) => new($"The save text has {token} where the record's layout has none.");
}
