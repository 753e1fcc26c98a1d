namespace FormDash.Game;

/// <summary>Marks a track piece with the place of its set (an index into <see cref="Places.All"/>) and its length,
/// so the surroundings can lay the right ground and scenery beside it. It does nothing in the game.</summary>
public sealed class PiecePlace : FormDash.Engine.Component
{
    public int Place;
    public float Length;
}
