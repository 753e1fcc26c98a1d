using System.Collections.Concurrent;
using Microsoft.Win32.SafeHandles;

namespace FormDash.Engine;

/// <summary>Closes file handles on a background thread of its own. Closing the last handle of a file that has been
/// replaced is what frees its blocks, and on a journalling file system that costs more than writing the new file;
/// done here it stays out of the frame that saved.</summary>
internal static class HandleReleaser
{
    private static readonly BlockingCollection<SafeFileHandle> Queue = new(new ConcurrentQueue<SafeFileHandle>());
    private static int _pending;

    static HandleReleaser()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "File handle releaser" };
        thread.Start();
    }

    /// <summary>Queues the handle to be closed; the caller gives up the handle.</summary>
    public static void Release(SafeFileHandle handle)
    {
        Interlocked.Increment(ref _pending);
        Queue.Add(handle);
    }

    /// <summary>Waits until every handle queued so far is closed, or the timeout passes; answers whether they are.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        // A count, not an event: a handle queued while the last one is being closed cannot be missed.
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _pending) > 0)
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private static void Run()
    {
        foreach (var handle in Queue.GetConsumingEnumerable())
        {
            try { handle.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Interlocked.Decrement(ref _pending);
        }
    }
}
