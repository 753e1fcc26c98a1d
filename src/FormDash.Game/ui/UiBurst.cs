using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A burst of sparks on the canvas, for a moment of the interface (a purchase, a reward): golden dots fly
/// out from a point and fade. One burst at a time plays; a new one starts it again from its own point. It is only
/// shown, never read, and takes no touches.</summary>
public sealed class UiBurst : Component, IUpdate
{
    /// <summary>Seconds a burst lasts.</summary>
    public const float Life = 0.6f;

    public Image[] Sparks = [];

    private float _age = Life;
    private Vector2 _at;

    /// <summary>Whether a burst is playing now.</summary>
    public bool Playing => _age < Life;

    /// <summary>Starts a burst at <paramref name="canvasPoint"/> (canvas units, y up, origin at the centre).</summary>
    public void Play(Vector2 canvasPoint)
    {
        _at = canvasPoint;
        _age = 0;
        Place();
    }

    public void Update()
    {
        if (_age >= Life) return;
        _age += Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        var k = MathF.Min(1, _age / Life);
        var reach = 40 + 170 * (1 - (1 - k) * (1 - k));
        for (var i = 0; i < Sparks.Length; i++)
        {
            var spark = Sparks[i];
            var angle = i * MathF.Tau / Sparks.Length + 0.3f * (i % 2);
            var r = reach * (i % 3 == 0 ? 0.75f : 1f);
            spark.Transform.LocalPosition = new Vector3(_at.X + MathF.Cos(angle) * r, _at.Y + MathF.Sin(angle) * r, 0);
            spark.Color = spark.Color.WithAlpha(k >= 1 ? 0 : 1 - k * k);
        }
    }

    /// <summary>A burst of <paramref name="count"/> sparks on <paramref name="canvas"/> (a canvas of its own above the
    /// panels, so it shows over whatever it celebrates).</summary>
    internal static UiBurst Build(SceneObject canvas, int count = 14)
    {
        // Over the whole canvas, whatever its size, so its sparks stand at canvas points.
        var holder = Ui.Cover(canvas, "Burst");
        var sparks = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var size = i % 3 == 0 ? 30 : 20;
            sparks[i] = Ui.Panel(holder, "Spark " + i, 0, 0, size, size, (i % 2 == 0 ? Ui.Gold : Color.Hex("FFF3B0")).WithAlpha(0), ImageShape.Circle);
        }
        return holder.AddComponent(new UiBurst { Sparks = sparks });
    }
}
