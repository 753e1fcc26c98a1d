using System.Text.Json;
using System.Text.Json.Serialization;

namespace FormDash.Server;

/// <summary>The API's JSON, made when the server is built (camel-case names).</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(HealthBody))]
[JsonSerializable(typeof(NewPlayerBody))]
[JsonSerializable(typeof(NewRunBody))]
[JsonSerializable(typeof(RunBody))]
[JsonSerializable(typeof(BoardBody))]
[JsonSerializable(typeof(AchievementBody))]
[JsonSerializable(typeof(PlayerBody))]
[JsonSerializable(typeof(TicketsBody))]
[JsonSerializable(typeof(ConflictBody))]
[JsonSerializable(typeof(DayBody))]
[JsonSerializable(typeof(DailyBoardBody))]
public sealed partial class BoardJson : JsonSerializerContext
{
}
