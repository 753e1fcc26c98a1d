/*
 * Checks how the canvas is fitted into a window and how points are mapped between window pixels
 * and canvas units. Each test gets a box from Letterbox.Fit and questions it.
 */
using System.Numerics;

namespace FormDash.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// In the last case the height limits: 1080 * 9 / 16 = 607.5 wide. The bars would be 656.25
    /// each, but the expected left edge is the whole pixel 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 607.5, 1080)]
    public void TheCanvasIsFittedAndCentredWithBars(int w, int h, float x, float y, float width, float height)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(width, box.Width, 3);
        Assert.Equal(height, box.Height, 3);
    }

    /// <summary>
    /// The canvas origin is its centre. At 1000x960 a pixel is two units, so x 770 gives (770 -
    /// 500) * 2 = 540.
    /// </summary>
    [Theory]
    [InlineData(1000, 960, 230, 0, -540, 960)]
    [InlineData(1000, 960, 770, 960, 540, -960)]
    [InlineData(1000, 960, 500, 480, 0, 0)]
    [InlineData(540, 1200, 270, 120, 0, 960)]
    public void WindowPixelsMapToCanvasUnitsWithYUp(int w, int h, float px, float py, float cx, float cy)
    {
        var box = Letterbox.Fit(w, h);
        var canvas = box.ScreenToCanvas(new Vector2(px, py));
        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
        var back = box.CanvasToScreen(canvas);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void PressesOnTheBarsAreOffTheCanvas()
    {
        var box = Letterbox.Fit(1000, 960);
        Assert.False(box.Contains(new Vector2(100, 500)));
        Assert.False(box.Contains(new Vector2(900, 500)));
        Assert.True(box.Contains(new Vector2(500, 500)));
    }
}
