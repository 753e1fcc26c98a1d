using System.Numerics;
using FormDash.Engine;
using Raylib_cs;
using EColor = FormDash.Engine.Color;
using Image = FormDash.Engine.Image;
using RColor = Raylib_cs.Color;

namespace FormDash.Desktop;

/// <summary>Draws a scene's canvases over the world: in hierarchy order, later siblings and children on top, only
/// active objects and enabled graphics. Canvas groups fade their subtree, buttons that are not interactable are
/// dimmed and pressed ones drawn darker and a little smaller, scroll views clip their content.</summary>
public sealed class UiRenderer
{
    private const int Segments = 10;

    /// <summary>Steps around a filled ellipse, as raylib's DrawEllipse takes them; a circle's border follows the
    /// same steps, so it lies exactly on the fill's edge.</summary>
    private const int EllipseSteps = 36;
    private readonly TextDrawer _text;
    private readonly Stack<Rectangle> _clips = new();
    private readonly List<Canvas> _canvases = new();
    private CanvasView _box;
    private int _framebufferHeight;

    // Texts already reported for a word too long for their box, so each is told once a session (a few at most).
    private readonly HashSet<string> _brokenTold = new();

    public UiRenderer(TextDrawer text) => _text = text;

    /// <summary>Raised once a text (its element's name, the text) has a word too long for its box's width even
    /// at half its size, drawn broken inside: a label a translation has outgrown.</summary>
    public event Action<string, string>? WordBroken;

    /// <summary>How a subtree is tinted and squeezed by its ancestors.</summary>
    private readonly record struct Tint(float Alpha, float Bright, Vector2 Pivot, float Squeeze);

    /// <param name="framebufferHeight">The height of the window drawn into: clips count rows from its bottom.</param>
    public void Draw(Scene scene, CanvasView box, int framebufferHeight)
    {
        _box = box;
        _framebufferHeight = framebufferHeight;
        _clips.Clear();
        // The canvas never draws on the bars.
        PushClip(new Rectangle(box.X, box.Y, box.Width, box.Height));
        var canvases = CollectCanvases(scene);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Enabled) continue;
            DrawObject(canvas.GameObject, new Tint(1, 1, Vector2.Zero, 1));
        }
        PopClip();
    }

    /// <summary>The scene's root canvases by rising sort order, scene order among equals (the same order as the
    /// engine's hit testing), gathered with index loops so a frame allocates nothing.</summary>
    private List<Canvas> CollectCanvases(Scene scene)
    {
        _canvases.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<Canvas>() is { } canvas)
            {
                var at = _canvases.Count;
                while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder) at--;
                _canvases.Insert(at, canvas);
            }
        return _canvases;
    }

    private void DrawObject(SceneObject obj, Tint tint)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group) tint = tint with { Alpha = tint.Alpha * group.Alpha };
        if (tint.Alpha <= 0.002f) return;
        var rect = obj.GetComponent<UiRect>();
        Rectangle screen = default;
        if (rect is not null)
        {
            var (center, size) = rect.CanvasRect;
            center = tint.Pivot + (center - tint.Pivot) * tint.Squeeze;
            size *= tint.Squeeze;
            if (obj.GetComponent<Button>() is { Enabled: true } button)
            {
                if (!button.Interactable) tint = tint with { Alpha = tint.Alpha * 0.5f, Bright = tint.Bright * 0.8f };
                else if (button.IsPressed)
                {
                    tint = tint with { Bright = tint.Bright * 0.82f, Pivot = center, Squeeze = tint.Squeeze * 0.95f };
                    size *= 0.95f;
                }
            }
            var topLeft = _box.CanvasToScreen(center + new Vector2(-size.X, size.Y) * 0.5f);
            screen = new Rectangle(topLeft.X, topLeft.Y, size.X * _box.Scale, size.Y * _box.Scale);
        }
        // Inside a scroll view, an element wholly outside the view is not drawn (its children are looked at on
        // their own), so a long list costs only what shows.
        if (rect is not null && !(_clips.TryPeek(out var view) && !Overlaps(screen, view)))
        {
            if (obj.GetComponent<Image>() is { Enabled: true } image) DrawImage(image, screen, tint);
            if (obj.GetComponent<Slider>() is { Enabled: true } slider) DrawSlider(slider, screen, tint);
            if (obj.GetComponent<Text>() is { Enabled: true } text)
            {
                var pad = MathF.Min(text.Padding * _box.Scale, MathF.Min(screen.Width, screen.Height) * 0.5f);
                var broken = _text.Draw(text.Value, new Vector2(screen.X + pad, screen.Y + pad), new Vector2(screen.Width - 2 * pad, screen.Height - 2 * pad),
                    text.FontSize * _box.Scale * tint.Squeeze, ToRaylib(text.Color, tint), text.Align,
                    text.VerticalAlign, text.Wrap, text.ShrinkToFit, text.Bold, text.Outline);
                if (broken && text.ShrinkToFit && _brokenTold.Count < 64 && _brokenTold.Add(text.Value)) WordBroken?.Invoke(obj.Name, text.Value);
            }
        }

        var clip = rect is not null && obj.GetComponent<ScrollView>() is { Enabled: true };
        if (clip) PushClip(screen);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawObject(children[i].GameObject, tint);
        if (clip) PopClip();
    }

    private void DrawImage(Image image, Rectangle r, Tint tint)
    {
        // A clear image (one that only takes touches) costs nothing to draw.
        if (image.Color.A <= 0 && image.Border.A <= 0) return;
        _text.ShapesFollowText();
        var color = ToRaylib(image.Color, tint);
        var fill = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var partial = fill < 1f;
        if (partial && image.FillMethod == FillMethod.Radial)
        {
            PushClip(r);
            var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            var radius = image.Shape == ImageShape.Circle
                ? MathF.Min(r.Width, r.Height) * 0.5f
                : MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
            Raylib.DrawCircleSector(center, radius, -90, -90 + 360 * fill, 48, color);
            PopClip();
            return;
        }
        if (partial)
        {
            var fromEnd = image.FillOrigin == FillOrigin.End;
            var part = image.FillMethod == FillMethod.Horizontal
                ? r with { X = fromEnd ? r.X + r.Width * (1 - fill) : r.X, Width = r.Width * fill }
                : r with { Y = fromEnd ? r.Y : r.Y + r.Height * (1 - fill), Height = r.Height * fill };
            if (image.Shape == ImageShape.Rectangle) { Raylib.DrawRectangleRec(part, color); return; }
            PushClip(part);
        }
        DrawShape(image.Shape, r, image.CornerRadius * _box.Scale, color);
        if (partial) PopClip();
        if (image.Border.A > 0)
        {
            var thick = MathF.Max(1f, 4f * _box.Scale);
            var border = ToRaylib(image.Border, tint);
            switch (image.Shape)
            {
                case ImageShape.Circle:
                {
                    var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                    var radius = MathF.Min(r.Width, r.Height) * 0.5f;
                    Raylib.DrawRing(c, radius - thick, radius, 0, 360, EllipseSteps, border);
                    break;
                }
                case ImageShape.RoundedRectangle:
                    Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, image.CornerRadius * _box.Scale), CornerSegments(r, image.CornerRadius * _box.Scale), thick, border);
                    break;
                default:
                    Raylib.DrawRectangleLinesEx(r, thick, border);
                    break;
            }
        }
    }

    private void DrawSlider(Slider slider, Rectangle r, Tint tint)
    {
        _text.ShapesFollowText();
        if (!slider.Interactable) tint = tint with { Alpha = tint.Alpha * 0.5f };
        var trackHeight = MathF.Max(2f, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackHeight) * 0.5f, r.Width, trackHeight);
        Raylib.DrawRectangleRounded(track, 1f, Segments, ToRaylib(slider.TrackColor, tint));
        var t = Math.Clamp(slider.Normalized, 0f, 1f);
        if (t > 0) Raylib.DrawRectangleRounded(track with { Width = MathF.Max(trackHeight, r.Width * t) }, 1f, Segments, ToRaylib(slider.FillColor, tint));
        var handle = new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
        var radius = MathF.Max(4f, r.Height * 0.45f);
        Raylib.DrawCircleV(handle, radius, ToRaylib(new EColor(0.1f, 0.12f, 0.2f, 0.35f), tint));
        Raylib.DrawCircleV(handle, radius * 0.9f, ToRaylib(EColor.White, tint));
        Raylib.DrawCircleV(handle, radius * 0.45f, ToRaylib(slider.FillColor, tint));
    }

    private static void DrawShape(ImageShape shape, Rectangle r, float cornerPixels, RColor color)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                FillEllipse((int)(r.X + r.Width * 0.5f), (int)(r.Y + r.Height * 0.5f), r.Width * 0.5f, r.Height * 0.5f, color);
                break;
            case ImageShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(r, Roundness(r, cornerPixels), CornerSegments(r, cornerPixels), color);
                break;
            default:
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    /// <summary>The unit circle at every tenth degree, the steps of a filled ellipse.</summary>
    private static readonly Vector2[] Around = BuildAround();

    private static Vector2[] BuildAround()
    {
        var points = new Vector2[EllipseSteps + 1];
        for (var i = 0; i <= EllipseSteps; i++)
        {
            var angle = i * (360f / EllipseSteps) * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }

    /// <summary>The triangles of raylib's DrawEllipse (a fan of 36 around the centre), sent as quads of two
    /// triangles each with the shapes' white: DrawEllipse itself switches to plain triangles and the default
    /// texture, which splits the draw batch twice for every round icon.</summary>
    private static void FillEllipse(int centerX, int centerY, float radiusX, float radiusY, RColor color)
    {
        var texture = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        var u = white.X / texture.Width;
        var v = white.Y / texture.Height;
        var c = new Vector2(centerX, centerY);
        var radius = new Vector2(radiusX, radiusY);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < EllipseSteps; i += 2)
        {
            // Triangles (centre, i + 1, i) and (centre, i + 2, i + 1), turning the way raylib's do.
            Vertex(c, u, v);
            Vertex(c + Around[i + 2] * radius, u, v);
            Vertex(c + Around[i + 1] * radius, u, v);
            Vertex(c + Around[i] * radius, u, v);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Segments of a rounded corner: enough that the corner's outline strays less than a quarter of a
    /// pixel from the true arc (which no one sees), and at most <see cref="Segments"/>. Small corners, as on the
    /// list's slots and buttons, need far fewer, and every segment is a triangle for the software renderer.</summary>
    internal static int CornerSegments(Rectangle r, float cornerPixels)
    {
        var radius = MathF.Min(cornerPixels, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0.25f) return 2;
        // A segment of angle a strays r (1 - cos(a / 2)) from the arc.
        var step = 2 * MathF.Acos(1 - 0.25f / radius);
        var segments = (int)MathF.Ceiling(MathF.PI / 2 / step);
        segments += segments & 1;
        return Math.Clamp(segments, 2, Segments);
    }

    /// <summary>raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(Rectangle r, float cornerPixels)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(cornerPixels * 2 / shorter, 0f, 1f);
    }

    private void PushClip(Rectangle r)
    {
        if (_clips.TryPeek(out var outer)) r = Intersect(r, outer);
        _clips.Push(r);
        Apply(r);
    }

    private void PopClip()
    {
        _clips.Pop();
        if (_clips.TryPeek(out var outer)) Apply(outer);
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>Clips what follows to <paramref name="r"/> (window pixels, y down). raylib's own clip is not used: it
    /// measures rows from the height it last knew the window at.</summary>
    private void Apply(Rectangle r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var height = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, _framebufferHeight - (y + height), Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), height);
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static RColor ToRaylib(EColor c, Tint tint) => ColorConvert.ToRaylib(c, tint.Alpha, tint.Bright);
}
