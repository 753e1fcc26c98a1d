namespace FormDash.Engine;

/// <summary>One line of an input script: fed before frame <see cref="Frame"/> runs (the first frame is 0).</summary>
public readonly record struct InputScriptEntry(long Frame, int Line, InputScriptAction Action, InputEvent Event, string? Name);
