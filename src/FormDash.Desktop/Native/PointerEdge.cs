using System.Numerics;

namespace FormDash.Desktop;

/// <summary>The left button going down or up, as the window system told it: where the pointer was (in window
/// pixels) and when it was taken (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position, long Stamp);
