/*
 * Selects a Text's horizontal placement; Text starts at Center, although the enum's zero value is
 * Left.
 */
namespace FormDash.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
