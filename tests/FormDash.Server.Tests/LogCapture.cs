/*
 * Keeps what a server logs in memory, so a test can wait for a message instead of guessing when it
 * comes. Each category gets its own logger, but they append to one shared list under its lock.
 * Readers take a copy under the same lock, so a test can search while the server goes on logging.
 */
using Microsoft.Extensions.Logging;

namespace FormDash.Server.Tests;

/// <summary>The lines a server logs, kept for the test to read ("Category: message").</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly List<string> _lines = new();

    public List<string> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    /// <summary>Waits (up to <paramref name="seconds"/>) for a line that holds <paramref name="text"/>; answers it.</summary>
    public async Task<string> WaitForAsync(string text, double seconds = 10)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (true)
        {
            // The search starts from the first line each time, so a line logged before the call
            // answers at once.
            if (Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line) return line;
            Assert.True(DateTime.UtcNow < until, $"no line of the log holds '{text}':\n{string.Join("\n", Lines)}");
            await Task.Delay(50);
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(LogCapture capture, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Trace and Debug answer false here, below Information.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (capture._lines) capture._lines.Add($"{category}: {formatter(state, exception)}");
        }
    }
}
