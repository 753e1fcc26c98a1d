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
    [ThreadStatic] private static byte[]? t_json;
    [ThreadStatic] private static byte[]? t_file;
    [ThreadStatic] private static ValueWriter? t_values;

    /// <summary>The file content for <paramref name="record"/>, valid until the next call on this thread.
    /// Fails before producing anything when a number is not finite, since JSON cannot carry it and a file
    /// that cannot be read back would lose all progress.</summary>
    public static ReadOnlySpan<byte> Encode(DataLoaded record)
    {
        var values = t_values ??= new ValueWriter();
        var json = new JsonText(t_json ??= new byte[8192]);
        try
        {
            WriteRecord(ref json, values, record);
        }
        catch
        {
            // Leave the cached writer in a clean state for the next save.
            t_values = null;
            throw;
        }
        t_json = json.Buffer;

        var bytes = json.Written;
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

    // The record is written as compact JSON by hand: keys as they stand, whole numbers as their digits. Texts, and
    // the rare number that is not a small whole one, are written by the JSON writer itself (texts once per string
    // object), so their escapes and number forms are the writer's own.
    private static void WriteRecord(ref JsonText j, ValueWriter values, DataLoaded d)
    {
        j.Raw("{\"SecHash\":"u8);
        j.Raw(values.Seal(d.SecHash));
        Number(ref j, values, ",\"SaveNum\":"u8, d.SaveNum);
        Number(ref j, values, ",\"Record\":"u8, d.Record);
        Number(ref j, values, ",\"Stars\":"u8, d.Stars);
        Number(ref j, values, ",\"startCount\":"u8, d.startCount);
        Number(ref j, values, ",\"Trys\":"u8, d.Trys);
        Number(ref j, values, ",\"SurpriseChests\":"u8, d.SurpriseChests);
        j.Raw(",\"Products\":["u8);
        var first = true;
        foreach (var p in d.Products)
        {
            j.Raw(first ? "{"u8 : ",{"u8);
            first = false;
            Number(ref j, values, "\"id\":"u8, p.id);
            Number(ref j, values, ",\"type\":"u8, p.type);
            Number(ref j, values, ",\"count\":"u8, p.count);
            Number(ref j, values, ",\"effect\":"u8, p.effect);
            Number(ref j, values, ",\"button_use\":"u8, p.button_use);
            j.Raw("}"u8);
        }
        j.Raw("]"u8);
        Numbers(ref j, values, ",\"Settings_bools\":["u8, "Settings_bools", d.Settings_bools);
        Numbers(ref j, values, ",\"Settings_floats\":["u8, "Settings_floats", d.Settings_floats);
        j.Raw(",\"Challenges\":["u8);
        first = true;
        foreach (var c in d.Challenges)
        {
            j.Raw(first ? "{\"Text\":"u8 : ",{\"Text\":"u8);
            first = false;
            j.Raw(values.Text(c.Text));
            Number(ref j, values, ",\"id\":"u8, c.id);
            Number(ref j, values, ",\"state\":"u8, c.state);
            Number(ref j, values, ",\"reward\":"u8, c.reward);
            Number(ref j, values, ",\"type\":"u8, c.type);
            Number(ref j, values, ",\"task\":"u8, c.task);
            Number(ref j, values, ",\"maxprogress\":"u8, c.maxprogress);
            Number(ref j, values, ",\"progress\":"u8, c.progress);
            j.Raw("}"u8);
        }
        j.Raw("]"u8);
        Number(ref j, values, ",\"ChallengesVersion\":"u8, d.ChallengesVersion);
        Number(ref j, values, ",\"Trys_for_offer\":"u8, d.Trys_for_offer);
        Number(ref j, values, ",\"Last_checked_record\":"u8, d.Last_checked_record);
        Number(ref j, values, ",\"Choosed_language_code\":"u8, d.Choosed_language_code);
        j.Raw(",\"Achivements\":["u8);
        first = true;
        foreach (var a in d.Achivements)
        {
            j.Raw(first ? "{\"id\":"u8 : ",{\"id\":"u8);
            first = false;
            j.Raw(values.Text(a.id));
            Number(ref j, values, ",\"state\":"u8, a.state);
            Number(ref j, values, ",\"type\":"u8, a.type);
            Number(ref j, values, ",\"task\":"u8, a.task);
            j.Raw("}"u8);
        }
        j.Raw("]"u8);
        Number(ref j, values, ",\"Coins\":"u8, d.Coins);
        j.Raw("}"u8);
    }

    /// <summary>Writes the key (with its comma and colon) and the number.</summary>
    private static void Number(ref JsonText j, ValueWriter values, ReadOnlySpan<byte> key, float value)
    {
        if (!float.IsFinite(value)) throw new InvalidDataException($"'{KeyName(key)}' is {value}, which a save file cannot hold.");
        j.Raw(key);
        Value(ref j, values, value);
    }

    /// <summary>Writes the key with the array's opening bracket, the numbers and the closing bracket.</summary>
    private static void Numbers(ref JsonText j, ValueWriter values, ReadOnlySpan<byte> key, string name, float[] numbers)
    {
        j.Raw(key);
        for (var i = 0; i < numbers.Length; i++)
        {
            var value = numbers[i];
            if (!float.IsFinite(value)) throw new InvalidDataException($"An element of '{name}' is {value}, which a save file cannot hold.");
            if (i > 0) j.Raw(","u8);
            Value(ref j, values, value);
        }
        j.Raw("]"u8);
    }

    /// <summary>The shortest text that reads back as the identical single-precision value. Nearly every number is a
    /// whole offset value, whose shortest text is its plain digits.</summary>
    private static void Value(ref JsonText j, ValueWriter values, float value)
    {
        if (IsSmallWhole(value)) j.Whole((int)value);
        else j.Raw(values.Number(value));
    }

    /// <summary>The key's name, for messages: the text between its quotes.</summary>
    private static string KeyName(ReadOnlySpan<byte> key)
    {
        var open = key.IndexOf((byte)'"');
        var close = key[(open + 1)..].IndexOf((byte)'"');
        return Encoding.UTF8.GetString(key.Slice(open + 1, close));
    }

    /// <summary>Whether the value is a whole number of magnitude below 2^24, every one of which a float holds
    /// exactly and writes as its plain digits (negative zero excepted: it keeps its sign as a float).</summary>
    internal static bool IsSmallWhole(float value) =>
        value is > -16_777_216f and < 16_777_216f && value == MathF.Truncate(value) && (value != 0 || !float.IsNegative(value));

    /// <summary>The JSON text being written, in a buffer that grows as needed.</summary>
    private ref struct JsonText(byte[] buffer)
    {
        public byte[] Buffer = buffer;
        private int _length;

        public readonly ReadOnlySpan<byte> Written => Buffer.AsSpan(0, _length);

        public void Raw(ReadOnlySpan<byte> bytes)
        {
            if (_length + bytes.Length > Buffer.Length) Grow(bytes.Length);
            bytes.CopyTo(Buffer.AsSpan(_length));
            _length += bytes.Length;
        }

        /// <summary>A whole number's decimal digits, with a minus sign when negative.</summary>
        public void Whole(int value)
        {
            if (_length + 12 > Buffer.Length) Grow(12);
            var span = Buffer.AsSpan(_length);
            var position = 0;
            var magnitude = (uint)value;
            if (value < 0)
            {
                span[position++] = (byte)'-';
                magnitude = (uint)-value;
            }
            var count = magnitude switch
            {
                >= 1_000_000_000 => 10,
                >= 100_000_000 => 9,
                >= 10_000_000 => 8,
                >= 1_000_000 => 7,
                >= 100_000 => 6,
                >= 10_000 => 5,
                >= 1_000 => 4,
                >= 100 => 3,
                >= 10 => 2,
                _ => 1,
            };
            var digits = span.Slice(position, count);
            for (var i = count - 1; i >= 0; i--)
            {
                var rest = magnitude / 10;
                digits[i] = (byte)('0' + (magnitude - 10 * rest));
                magnitude = rest;
            }
            _length += position + count;
        }

        private void Grow(int more)
        {
            var grown = new byte[Math.Max(2 * Buffer.Length, _length + more)];
            Written.CopyTo(grown);
            Buffer = grown;
        }
    }

    /// <summary>Texts and numbers as the JSON writer writes them as values, for the parts of the record it writes.
    /// A text's form is kept by its string object (a string never changes), since a record carries the same challenge
    /// texts and achievement ids from save to save.</summary>
    private sealed class ValueWriter
    {
        private const int MaxTexts = 256;
        private readonly ArrayBufferWriter<byte> _output = new(256);
        private readonly Utf8JsonWriter _writer;
        private readonly Dictionary<string, byte[]> _texts = new(ReferenceEqualityComparer.Instance);
        private const int SealRoom = 256;
        private readonly byte[] _seal = new byte[SealRoom];

        public ValueWriter() => _writer = new Utf8JsonWriter(_output, WriterOptions);

        public ReadOnlySpan<byte> Text(string? value)
        {
            if (value is null) return "null"u8;
            if (_texts.TryGetValue(value, out var kept)) return kept;
            Start();
            _writer.WriteStringValue(value);
            var text = End().ToArray();
            // Every load brings new string objects: the forms of texts no longer in use go now and then.
            if (_texts.Count >= MaxTexts) _texts.Clear();
            _texts.Add(value, text);
            return text;
        }

        /// <summary>The seal as a JSON text; not kept, as every save has a new one. Its characters are hexadecimal
        /// digits, which need no escape, so the usual seal is copied as it stands.</summary>
        public ReadOnlySpan<byte> Seal(string? value)
        {
            if (value is null) return "null"u8;
            if (value.Length <= SealRoom - 2 && IsHex(value))
            {
                _seal[0] = (byte)'"';
                var length = Encoding.ASCII.GetBytes(value, _seal.AsSpan(1));
                _seal[length + 1] = (byte)'"';
                return _seal.AsSpan(0, length + 2);
            }
            Start();
            _writer.WriteStringValue(value);
            return End();
        }

        private static bool IsHex(string value)
        {
            foreach (var c in value)
                if (!char.IsAsciiHexDigit(c)) return false;
            return true;
        }

        public ReadOnlySpan<byte> Number(float value)
        {
            Start();
            _writer.WriteNumberValue(value);
            return End();
        }

        private void Start()
        {
            _output.ResetWrittenCount();
            _writer.Reset(_output);
        }

        private ReadOnlySpan<byte> End()
        {
            _writer.Flush();
            return _output.WrittenSpan;
        }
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
        while (NextElement(ref r, JsonTokenType.Number)) list.Add(Finite(ref r));
        return list.ToArray();
    }

    /// <summary>A number that is a finite single-precision value; numbers beyond its range are refused.</summary>
    private static float Float(ref Utf8JsonReader r)
    {
        Next(ref r, JsonTokenType.Number);
        return Finite(ref r);
    }

    /// <summary>The current number as a single-precision value. The reader gives infinity for a number beyond the
    /// range (1e39): such a file is damaged, since a record holding it could never be saved again.</summary>
    private static float Finite(ref Utf8JsonReader r)
    {
        var value = r.GetSingle();
        if (!float.IsFinite(value)) throw new InvalidDataException("The save text holds a number beyond the range of the record's numbers.");
        return value;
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
