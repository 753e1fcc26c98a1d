namespace FormDash.Engine;

/// <summary>Where a <see cref="Log"/> passes each line: its source, its text and whether it is a warning (warnings
/// and exceptions) or a plain line.</summary>
public delegate void LogSink(string source, string line, bool warning);
