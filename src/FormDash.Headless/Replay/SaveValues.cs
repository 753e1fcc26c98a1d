using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>A fingerprint of the progress a save holds: the true values of every number in it (the random base of
/// each save taken out, so two saves of the same progress agree) and its texts. A replay compares its short form with
/// the recording's; the board chains sessions by its whole form; and a save with no progress earned in it counts as a
/// fresh start.</summary>
public static class SaveValues
{
    public const string NoSave = "none", Unreadable = "unreadable";

    /// <summary>What a save holds, as the board looks at it.</summary>
    /// <param name="Digest">the short fingerprint a recording's result line carries (<see cref="NoSave"/>,
    /// <see cref="Unreadable"/>, or 16 hex digits)</param>
    /// <param name="Fingerprint">the whole fingerprint (64 hex digits), or the same words as the digest</param>
    /// <param name="Record">the record's true value (0 without a readable save)</param>
    /// <param name="Fresh">no progress earned in it: no save at all, or one at the first-run values of everything a
    /// player earns (record, stars, coins, chests, tries, owned products, progress toward a challenge, unlocked achievements)</param>
    public readonly record struct Summary(string Digest, string Fingerprint, float Record, bool Fresh);

    /// <summary>The short fingerprint of the save in <paramref name="folder"/>.</summary>
    public static string Digest(string folder)
    {
        var file = Path.Combine(folder, SaveLoad.FileName);
        byte[]? bytes;
        try { bytes = File.Exists(file) ? File.ReadAllBytes(file) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unreadable; }
        return Of(bytes).Digest;
    }

    /// <summary>What the save file's <paramref name="bytes"/> hold; null for no save. Read in memory: nothing is
    /// written anywhere, and it may run on any thread.</summary>
    public static Summary Of(byte[]? bytes)
    {
        if (bytes is null) return new Summary(NoSave, NoSave, 0, Fresh: true);
        var storage = new OneFile(bytes);
        var store = new SaveLoad(new RandomSource(1), storage, new Log(), new DeviceLanguage("English"));
        bool loaded;
        try { loaded = store.Load(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { loaded = false; }
        if (!loaded || store.loadeddata is null) return new Summary(Unreadable, Unreadable, 0, Fresh: false);
        var text = new StringBuilder();
        Append(text, store.data, store, skipBase: true);
        var whole = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        return new Summary(whole[..16], whole, store.Get(store.data.Record), IsFresh(store));
    }

    /// <summary>True when nothing a player earns stands in the loaded record (the settings, the language and the
    /// challenges drawn do not count: a first start makes them without any play).</summary>
    private static bool IsFresh(SaveLoad store)
    {
        var d = store.data;
        bool Zero(float offset) => store.Get(offset) == 0;
        if (!Zero(d.Record) || !Zero(d.Stars) || !Zero(d.Coins) || !Zero(d.SurpriseChests) || !Zero(d.Trys) || !Zero(d.Trys_for_offer)) return false;
        foreach (var p in d.Products ?? []) if (p is not null && !Zero(p.count)) return false;
        // Challenges drawn into the three rows are active (state 1) with their goal set; only progress toward a goal,
        // or a goal met or claimed (2, 3), was earned.
        foreach (var c in d.Challenges ?? []) if (c is not null && (!Zero(c.progress) || store.Get(c.state) > 1)) return false;
        foreach (var a in d.Achivements ?? []) if (a is not null && !Zero(a.state)) return false;
        return true;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The records are the game's, whose assembly a native build keeps whole.")]
    private static void Append(StringBuilder text, object record, SaveLoad store, bool skipBase = false)
    {
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            if (skipBase && field.Name is nameof(Data.startCount) or nameof(Data.SecHash)) continue;
            text.Append(field.Name).Append('=');
            switch (field.GetValue(record))
            {
                case float f: Number(text, store.Get(f)); break;
                case float[] a:
                    foreach (var v in a) Number(text, store.Get(v)).Append(',');
                    break;
                case Array items:
                    foreach (var item in items)
                    {
                        text.Append('{');
                        if (item is not null) Append(text, item, store);
                        text.Append('}');
                    }
                    break;
                case var other: text.Append(other); break;
            }
            text.Append(';');
        }
    }

    private static StringBuilder Number(StringBuilder text, float value) => text.Append(value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>A storage of the one save file, in memory: a load that finds it damaged writes a fresh record here,
    /// never over anyone's file.</summary>
    private sealed class OneFile(byte[] save) : IStorage
    {
        private byte[] _save = save;

        public string Folder => "(memory)";

        public bool Exists(string name) => name == SaveLoad.FileName;

        public string ReadAllText(string name) =>
            name == SaveLoad.FileName ? Encoding.UTF8.GetString(_save) : throw new FileNotFoundException(name);

        public void Replace(string name, ReadOnlySpan<byte> content)
        {
            if (name == SaveLoad.FileName) _save = content.ToArray();
        }
    }
}
