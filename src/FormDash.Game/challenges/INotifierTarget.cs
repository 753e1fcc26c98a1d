namespace FormDash.Game;

/// <summary>A component whose operations the notifier's question panel calls by name with a whole number. The
/// target maps each name to one of its operations itself, so the call needs no reflection.</summary>
public interface INotifierTarget
{
    /// <summary>Runs the operation named <paramref name="name"/> with <paramref name="param"/>; false when the
    /// target has no operation of that name.</summary>
    bool CallByName(string name, int param);
}
