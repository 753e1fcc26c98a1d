using FormDash.Engine;

namespace FormDash.Game;

/// <summary>One track piece laid out in the track viewer: which set it comes from and its place there, the form its
/// gate lets through (none when the piece has no gate), where it lies along the row and the world labels above it.</summary>
public sealed class TrackViewerPiece
{
    /// <summary>Index of the piece's set in the track sets.</summary>
    public int Set;

    /// <summary>Index of the piece in its set.</summary>
    public int IndexInSet;

    /// <summary>Number of pieces in the piece's set.</summary>
    public int SetSize;

    /// <summary>The form the gate lets through; null for a piece without a gate.</summary>
    public Form? Fits;

    /// <summary>The second form a cross-shaped hole lets through, or none.</summary>
    public Form? AlsoFits;

    /// <summary>The laid copy of the piece.</summary>
    public SceneObject? Piece;

    /// <summary>World z of the piece's near edge.</summary>
    public float NearZ;

    /// <summary>Length of the piece's surface along z.</summary>
    public float Length;

    /// <summary>World z the camera looks at when this piece is shown: its gate (the middle of the piece without one).</summary>
    public float StopZ;

    /// <summary>The label naming the piece's set.</summary>
    public WorldText? SetLabel;

    /// <summary>The label naming the form the gate lets through.</summary>
    public WorldText? GateLabel;
}
