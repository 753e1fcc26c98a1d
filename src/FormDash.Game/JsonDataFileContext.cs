using System.Text.Json;
using System.Text.Json.Serialization;

namespace FormDash.Game;

/// <summary>The readers of the data files, made when the game is built: reading a language file or the challenge
/// set at start-up then costs no reflection over the types (with the same options as
/// <see cref="JsonDataFile.Options"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Language))]
[JsonSerializable(typeof(Challenges))]
internal sealed partial class JsonDataFileContext : JsonSerializerContext
{
}
