namespace FormDash.Game;

/// <summary>How the local advertising service behaves (the host's --ads option).</summary>
public enum AdsMode
{
    /// <summary>Videos become ready a few seconds after start and after each show, and play for a few seconds.</summary>
    Normal,

    /// <summary>Always ready; every show finishes at once, without an overlay.</summary>
    Instant,

    /// <summary>Never ready; a show fails.</summary>
    None,

    /// <summary>Always ready; every show fails.</summary>
    Fail,
}
