using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>A fingerprint of the progress a data folder holds: the true values of every number in the save (the
/// random base of each save taken out, so two saves of the same progress agree) and its texts. A replay compares it
/// with the recording's.</summary>
public static class SaveValues
{
    public const string NoSave = "none", Unreadable = "unreadable";

    public static string Digest(string folder)
    {
        var file = Path.Combine(folder, SaveLoad.FileName);
        if (!File.Exists(file)) return NoSave;
        // Read from a copy: a load replaces a damaged file with a fresh record, and the folder is left as it is.
        var copy = Path.Combine(Path.GetTempPath(), "formdash-save-values-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copy);
            File.Copy(file, Path.Combine(copy, SaveLoad.FileName));
            var store = new SaveLoad(new RandomSource(1), new FileStorage(copy), new Log(), new DeviceLanguage("English"));
            if (!store.Load() || store.loadeddata is null) return Unreadable;
            var text = new StringBuilder();
            Append(text, store.data, store, skipBase: true);
            return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable;
        }
        finally
        {
            try { Directory.Delete(copy, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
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
}
