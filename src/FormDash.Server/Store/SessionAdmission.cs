namespace FormDash.Server;

/// <summary>What the store made of a submitted session: kept for verification, refused as sent before, or refused as
/// overlapping in time another session of the player.</summary>
public enum SessionAdmission
{
    Kept,
    SentBefore,
    Overlaps,
}
