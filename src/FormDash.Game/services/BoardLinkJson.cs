using System.Text.Json.Serialization;

namespace FormDash.Game;

/// <summary>The writer of the board's small request bodies, made when the game is built.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class BoardLinkJson : JsonSerializerContext
{
}
