namespace FormDash.Server;

/// <summary>The answer of <c>POST /api/tickets</c>: the board's clock at the answer (Unix ms) and the new tickets' texts.</summary>
public sealed record TicketsBody(long Now, List<string> Tickets);
