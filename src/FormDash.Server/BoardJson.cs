/*
 * Defines the records the API answers with, and the generated context that turns them into JSON
 * without reflection. With the Web defaults a property such as UnlockedAt is written as
 * unlockedAt, so renaming a record's property changes what clients read. EntryBody has no
 * attribute of its own because it is reached through the list in BoardBody.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace FormDash.Server;

public sealed record ErrorBody(string Error);
public sealed record HealthBody(string Status);
public sealed record NewPlayerBody(string Id, string Token);
public sealed record NewRunBody(string Id);
public sealed record RunBody(string State, long Score, string? Reason, bool Bot);
public sealed record EntryBody(int Rank, string PlayerId, string Name, long Score, string VerifiedAt, bool Bot);
public sealed record BoardBody(List<EntryBody> Entries);
public sealed record AchievementBody(string Id, string UnlockedAt);
/// <summary>
/// Best and Rank are null together, and Bot is false, for a player without a best score.
/// </summary>
public sealed record PlayerBody(string Id, string Name, long? Best, int? Rank, bool Bot, List<AchievementBody> Achievements);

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
public sealed partial class BoardJson : JsonSerializerContext
{
}
