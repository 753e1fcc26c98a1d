namespace FormDash.Engine;

/// <summary>A uniform source of whole numbers; the upper end of a range is excluded.</summary>
public interface IRandomSource
{
    /// <summary>A whole number n with <paramref name="minInclusive"/> ≤ n &lt; <paramref name="maxExclusive"/>;
    /// <paramref name="minInclusive"/> when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}
