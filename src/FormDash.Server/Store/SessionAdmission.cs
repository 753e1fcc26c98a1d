namespace FormDash.Server;

/// <summary>What the store made of a submitted session: kept for verification, refused as sent before, refused as
/// overlapping in time another session of the player, or refused as past the player's submissions a minute.</summary>
public enum SessionAdmission
{
    Kept,
    SentBefore,
    Overlaps,
    TooMany,
}
