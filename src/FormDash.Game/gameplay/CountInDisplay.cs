using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A count of 3, 2, 1 on a text, as after a pause and before a continued run moves on: each number ticks
/// as it comes up (but the first) and starts large and settles.</summary>
internal sealed class CountInDisplay
{
    /// <summary>Seconds of a count-in, and of each of its numbers.</summary>
    public const float Seconds = 1.5f, Step = 0.5f;

    private int _shown;

    /// <summary>The next <see cref="Show"/> begins a new count.</summary>
    public void Restart() => _shown = 0;

    /// <summary>Shows the count with <paramref name="left"/> seconds of it to go.</summary>
    public void Show(Text text, float left, SoundEvents sounds)
    {
        var number = Math.Clamp((int)MathF.Ceiling(left / Step), 1, 3);
        if (number != _shown)
        {
            _shown = number;
            text.Value = number switch { 1 => "1", 2 => "2", _ => "3" };
            if (number != 3) sounds.Play("button");
        }
        var into = 1f - (left - (number - 1) * Step) / Step;
        var scale = 1.35f - 0.35f * MathF.Min(1f, into * 3f);
        text.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
