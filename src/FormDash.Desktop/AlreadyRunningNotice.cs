using System.Diagnostics;
using System.Numerics;
using FormDash.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace FormDash.Desktop;

/// <summary>What a second copy of the game shows when another copy holds its data folder: a small window of its own
/// with the message in the device's language, until a key or a click, a close of the window, or a few seconds. It
/// touches nothing in the data folder.</summary>
public static class AlreadyRunningNotice
{
    /// <summary>Seconds the window stays without an answer.</summary>
    public const double ShownSeconds = 12;

    public const int Width = 560, Height = 300;

    /// <summary>Shows the window; answers false when no window could be opened.</summary>
    public static bool Show(string message, string closeHint, string iconFolder)
    {
        var window = new RaylibWindowLibrary();
        if (!window.Open(Width, Height, "FormDash", msaa: false)) return false;
        try
        {
            WindowIcon.Apply(window, iconFolder, new Log());
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            using var text = new TextDrawer(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"));
            var shown = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && shown.Elapsed.TotalSeconds < ShownSeconds)
            {
                if (shown.Elapsed.TotalSeconds > 0.5 && Answered()) break;
                var w = Raylib.GetScreenWidth();
                var h = Raylib.GetScreenHeight();
                text.Prepare(MathF.Max(0.5f, h / 600f));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor((byte)0x1E, (byte)0x24, (byte)0x33, (byte)255));
                var margin = w * 0.07f;
                text.Draw(message, new Vector2(margin, h * 0.08f), new Vector2(w - 2 * margin, h * 0.62f), h * 0.085f,
                    new RColor((byte)255, (byte)255, (byte)255, (byte)255), TextAlign.Center, 0, wrap: true, shrink: true, bold: true, outline: false);
                text.Draw(closeHint, new Vector2(margin, h * 0.76f), new Vector2(w - 2 * margin, h * 0.14f), h * 0.065f,
                    new RColor((byte)0xAE, (byte)0xB7, (byte)0xCB, (byte)255), TextAlign.Center, 0, wrap: false, shrink: true, bold: false, outline: false);
                Raylib.EndDrawing();
            }
            return true;
        }
        finally
        {
            window.Close();
        }
    }

    private static bool Answered() =>
        Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right);
}
