namespace FormDash.Game;

/// <summary>The body's three forms; the value is the form's index in <c>MainGameScript.Forms</c>.</summary>
public enum Form
{
    /// <summary>Tall and narrow.</summary>
    Pillar = 0,

    /// <summary>Middle-sized, as wide as tall.</summary>
    Cube = 1,

    /// <summary>Wide and flat.</summary>
    Slab = 2,
}
