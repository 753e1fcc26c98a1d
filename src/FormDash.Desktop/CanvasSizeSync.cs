using System.Globalization;
using System.Numerics;
using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>Keeps the engine's canvas the shape of the window: each measure of the window (before every frame and
/// after every poll) tells the runtime of a new size as an input event, queued before the pointer events read on it.
/// While a replay plays, the canvas is the recorded one and the window only shows it.</summary>
internal sealed class CanvasSizeSync(Runtime runtime, ILog log, bool setAside)
{
    private int _width, _height;
    private Vector2 _told = Canvas.ReferenceSize;

    /// <summary>Measures the window; answers the view the pointer is read through.</summary>
    public CanvasView Measure()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (setAside) return CanvasView.Fit(runtime.CanvasSize, width, height);
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            var size = Canvas.SizeFor(width, height);
            if (size != _told)
            {
                _told = size;
                runtime.Input.Resize(size);
            }
            log.Write(HostLogSource.Host, string.Create(CultureInfo.InvariantCulture,
                $"The window is {width} × {height} pixels: the canvas is {size.X:0} × {size.Y:0} units."));
        }
        return CanvasView.Fit(_told, width, height);
    }
}
