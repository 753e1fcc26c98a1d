/*
 * Selects the outline of an Image, which starts as Rectangle; CornerRadius applies to
 * RoundedRectangle.
 */
namespace FormDash.Engine;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}
