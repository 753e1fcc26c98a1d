using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>Saves what has been drawn into the window's back buffer as a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Reads the frame (call after the frame's drawing, before it is shown) and writes it to
    /// <paramref name="path"/>, making its folder; the file is replaced whole.</summary>
    public static unsafe void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null || size <= 0) throw new IOException("raylib could not encode the frame as PNG.");
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                var temp = full + ".tmp";
                File.WriteAllBytes(temp, new ReadOnlySpan<byte>(data, size));
                File.Move(temp, full, overwrite: true);
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
