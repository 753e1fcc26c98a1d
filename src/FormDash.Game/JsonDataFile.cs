using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace FormDash.Game;

/// <summary>The JSON of the data files the game is given (languages, challenge sets): one object whose keys are the
/// public fields of a type, with trailing commas and comments allowed.</summary>
internal static class JsonDataFile
{
    /// <summary>The options the readers of <see cref="JsonDataFileContext"/> are made with.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; false with a reason led by "not a
    /// <paramref name="what"/>: " when it is not such JSON or holds no object.</summary>
    public static bool TryRead<T>(string text, string what, [NotNullWhen(true)] out T? value, out string error) where T : class
    {
        error = "";
        try
        {
            var info = JsonDataFileContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
                ?? throw new NotSupportedException($"{typeof(T).Name} has no reader made at build time: name it in {nameof(JsonDataFileContext)}.");
            value = JsonSerializer.Deserialize(text, info);
        }
        catch (JsonException e)
        {
            value = null;
            error = $"not a {what}: " + e.Message;
            return false;
        }
        if (value is null)
        {
            error = $"not a {what}: the text holds no object";
            return false;
        }
        return true;
    }
}
