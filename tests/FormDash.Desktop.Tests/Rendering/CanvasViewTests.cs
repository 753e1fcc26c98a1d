/*
 * Checks how a canvas is placed in a window and how points map between the two. Fit with a window
 * size alone fills the window; given a canvas size as well, it keeps that shape and centres it
 * between bars. The mapping is tested there and back on the view that fills the window.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

public class CanvasViewTests
{
    /// <summary>
    /// The expected scale is the smaller of w / 1080 and h / 1920: for 1920 × 1080 that is 1080 /
    /// 1920 = 0.5625.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5)]
    [InlineData(1000, 960, 0.5)]
    [InlineData(540, 1200, 0.5)]
    [InlineData(1920, 1080, 0.5625)]
    [InlineData(1200, 675, 0.3515625)]
    [InlineData(800, 800, 0.41666)]
    [InlineData(1366, 768, 0.4)]
    public void The_canvas_of_a_window_covers_it_to_the_pixel(int w, int h, float scale)
    {
        var view = CanvasView.Fit(w, h);
        // The view's own scale is put in, so this compares only the rectangle; the scale is
        // compared, rounded, on the next line.
        Assert.Equal(new CanvasView(0, 0, w, h, view.Scale), view);
        Assert.Equal(scale, view.Scale, 4);
        Assert.Equal(Canvas.SizeFor(w, h).X, view.CanvasSize.X, 2);
        Assert.Equal(Canvas.SizeFor(w, h).Y, view.CanvasSize.Y, 2);
    }

    /// <summary>
    /// In 1920 × 1080 the height limits: the width is 1080 × 9 / 16 = 607.5, and the left bar of
    /// 656.25 is expected as the whole pixel 656.
    /// </summary>
    [Theory]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 607.5, 1080)]
    public void A_canvas_of_another_shape_is_fitted_and_centred_with_bars(int w, int h, float x, float y, float width, float height)
    {
        // As a replay recorded in a 540 × 960 window shows in this one.
        var view = CanvasView.Fit(Canvas.ReferenceSize, w, h);
        Assert.Equal(x, view.X, 3);
        Assert.Equal(y, view.Y, 3);
        Assert.Equal(width, view.Width, 3);
        Assert.Equal(height, view.Height, 3);
        // Counts only where there are side bars; with x at 0 it passes whatever Contains answers.
        Assert.False(view.Contains(new Vector2(x - 1, y + height / 2)) && x > 0);
        Assert.True(view.Contains(new Vector2(w / 2f, h / 2f)));
    }

    /// <summary>
    /// The canvas origin is the window's middle: at scale 0.5, pixel (0, 0) of 1000 × 960 is 500
    /// left and 480 up, so (-1000, 960).
    /// </summary>
    [Theory]
    [InlineData(1000, 960, 0, 0, -1000, 960)]
    [InlineData(1000, 960, 1000, 960, 1000, -960)]
    [InlineData(1000, 960, 500, 480, 0, 0)]
    [InlineData(540, 1200, 270, 0, 0, 1200)]
    [InlineData(1200, 675, 1200, 0, 1706.67, 960)]
    public void Window_pixels_map_to_canvas_units_with_y_up(int w, int h, float px, float py, float cx, float cy)
    {
        var view = CanvasView.Fit(w, h);
        var canvas = view.ScreenToCanvas(new Vector2(px, py));
        Assert.Equal(cx, canvas.X, 1);
        Assert.Equal(cy, canvas.Y, 1);
        var back = view.CanvasToScreen(canvas);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }
}
