namespace FormDash.Desktop.Tests;

/// <summary>A window asked larger than the screen's work area opens smaller, keeping its shape; one that fits opens
/// as asked; a framed desktop keeps room for the title bar and borders.</summary>
public class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 1920, 1080, true, 540, 960)]
    [InlineData(720, 1280, 0, 0, 1280, 1024, false, 576, 1024)]
    [InlineData(720, 1280, 0, 0, 1280, 1024, true, 549, 976)]
    [InlineData(540, 960, 0, 27, 1366, 741, true, 389, 693)]
    [InlineData(3000, 1000, 0, 0, 1920, 1080, false, 1920, 640)]
    [InlineData(720, 1280, 0, 0, 300, 400, false, 360, 640)]
    public void A_window_fits_the_work_area_keeping_its_shape(int w, int h, int x, int y, int areaW, int areaH, bool framed, int fitW, int fitH)
    {
        var area = new ScreenArea(x, y, areaW, areaH, framed);
        var (width, height) = WindowFit.Into(w, h, area);
        Assert.Equal((fitW, fitH), (width, height));
        if ((fitW, fitH) != (w, h) && fitW > HostOptions.MinWidth && fitH > HostOptions.MinHeight)
            Assert.Equal((double)w / h, (double)width / height, 2);
        var (left, top) = WindowFit.Centre(width, height, area);
        Assert.InRange(left, x, x + Math.Max(0, areaW - width));
        Assert.InRange(top, y, y + Math.Max(0, areaH - height));
    }
}
