namespace FormDash.Engine;

/// <summary>The kinds of passing effect the game asks the host to draw.</summary>
public enum EffectKind
{
    /// <summary>Pieces fly apart from a point and fall (something breaks).</summary>
    Burst,

    /// <summary>Glitter rises from a point (something is picked up).</summary>
    Sparkle,

    /// <summary>A short text rises from a point and fades ("+5").</summary>
    Rise,

    /// <summary>The view shakes for a moment (a crash).</summary>
    Shake,

    /// <summary>An object and its children flash in a colour.</summary>
    Flash,

    /// <summary>A banner text celebrates something across the screen.</summary>
    Celebrate,
}
