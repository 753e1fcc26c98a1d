using System.Text.Json.Serialization;

namespace FormDash.Game;

/// <summary>The reader and writer of the ticket stock's file, made when the game is built.</summary>
[JsonSerializable(typeof(BoardTickets.State))]
internal sealed partial class BoardTicketsJson : JsonSerializerContext
{
}
