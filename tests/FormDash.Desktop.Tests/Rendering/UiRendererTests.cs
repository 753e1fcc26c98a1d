using Raylib_cs;

namespace FormDash.Desktop.Tests;

public class UiRendererTests
{
    /// <summary>A rounded corner has an even number of segments (raylib draws two a quad), at most the old ten,
    /// and below ten only while its outline strays less than a quarter of a pixel from the arc. Corners larger
    /// than half the shorter side are drawn at that half.</summary>
    [Theory]
    [InlineData(0f, 100f, 100f)]
    [InlineData(0.2f, 100f, 100f)]
    [InlineData(3f, 100f, 100f)]
    [InlineData(14.4f, 100f, 48f)]
    [InlineData(18f, 465f, 113f)]
    [InlineData(24f, 505f, 835f)]
    [InlineData(60f, 40f, 20f)]
    [InlineData(500f, 900f, 900f)]
    public void CornersStayWithinAQuarterPixelOfTheArc(float cornerPixels, float width, float height)
    {
        var segments = UiRenderer.CornerSegments(new Rectangle(0, 0, width, height), cornerPixels);
        Assert.InRange(segments, 2, 10);
        Assert.Equal(0, segments % 2);
        var radius = MathF.Min(cornerPixels, MathF.Min(width, height) / 2);
        var stray = radius * (1 - MathF.Cos(MathF.PI / 4 / segments));
        if (segments < 10) Assert.True(stray <= 0.25f + 1e-4f, $"{segments} segments stray {stray} px");
    }
}
