using System.Text;
using System.Text.Json;
using FormDash.Engine;
using FormDash.Headless;

namespace FormDash.Desktop;

/// <summary>Keeps the player's comfort settings (<see cref="ComfortSettings"/>) in <see cref="FileName"/> in the data
/// folder, beside the save and apart from its sealed record: plain JSON, <c>{"reducedMotion":false,"fullScreen":false}</c>.
/// It is read once at start (a missing file means the defaults; a damaged one is logged and the defaults are used)
/// and written whole, atomically, each time a setting changes.</summary>
public static class ComfortFile
{
    public const string FileName = "Comfort.json";

    /// <summary>Files larger than this are not comfort settings.</summary>
    private const long MaxBytes = 4096;

    /// <summary>Loads the settings from the runtime's storage into <see cref="Runtime.Comfort"/> and keeps the file up
    /// to date with every later change.</summary>
    public static void Keep(Runtime runtime, ILog log)
    {
        var comfort = runtime.Comfort;
        Load(runtime.Storage, comfort, log);
        var failed = false;
        comfort.Changed += () =>
        {
            try
            {
                runtime.Storage.Replace(FileName, Encoding.UTF8.GetBytes(Text(comfort)));
                failed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said once until a write succeeds again; the setting stays in force for this session.
                if (!failed) log.Warning(HostLogSource.Host, $"The comfort settings cannot be kept in '{FileName}': {e.Message}");
                failed = true;
            }
        };
    }

    /// <summary>The file's text for <paramref name="comfort"/>.</summary>
    public static string Text(ComfortSettings comfort) =>
        $"{{\"reducedMotion\":{(comfort.ReducedMotion ? "true" : "false")},\"fullScreen\":{(comfort.FullScreen ? "true" : "false")}}}";

    /// <summary>Reads the file into <paramref name="comfort"/>; keys it does not have keep their defaults.</summary>
    public static void Load(IStorage storage, ComfortSettings comfort, ILog log)
    {
        string? text;
        try
        {
            if (!storage.Exists(FileName)) return;
            text = storage.ReadAllText(FileName, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning(HostLogSource.Host, $"The comfort settings in '{FileName}' cannot be read ({e.Message}); the defaults are used.");
            return;
        }
        if (text is null)
        {
            log.Warning(HostLogSource.Host, $"'{FileName}' is too large to be comfort settings; the defaults are used.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (Flag(doc.RootElement, "reducedMotion") is bool calm) comfort.ReducedMotion = calm;
            if (Flag(doc.RootElement, "fullScreen") is bool full) comfort.FullScreen = full;
        }
        catch (JsonException e)
        {
            log.Warning(HostLogSource.Host, $"'{FileName}' is damaged ({e.Message}); the defaults are used.");
        }
    }

    private static bool? Flag(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : null;
}
