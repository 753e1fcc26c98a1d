using System.Collections;

namespace FormDash.Engine;

/// <summary>A running routine; pass it to <see cref="Component.StopRoutine"/> to stop it.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal float WaitLeft { get; set; }

    /// <summary>The frame in which the routine last reached a wait; it resumes only in a later frame.</summary>
    internal int WaitedInFrame { get; set; } = -1;

    /// <summary>On while the routine has not finished and has not been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
