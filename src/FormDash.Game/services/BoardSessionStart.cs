namespace FormDash.Game;

/// <summary>The start of a session of an online board: its ticket, and when it begins in the board's clock (Unix ms).</summary>
public sealed record BoardSessionStart(SessionTicket Ticket, long StartedMs);
