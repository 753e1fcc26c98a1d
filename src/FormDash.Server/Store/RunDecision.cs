namespace FormDash.Server;

/// <summary>What an operator decides of a run: a held run approved onto the board or rejected, or any run removed.</summary>
public enum RunDecision
{
    Approve,
    Reject,
    Remove,
}
