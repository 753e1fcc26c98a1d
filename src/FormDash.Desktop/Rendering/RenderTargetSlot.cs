using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>One render texture of the size asked for, made when the size changes. A texture that cannot be made is
/// released at once (whatever part of it the window library made: a framebuffer, a texture) and its size is not asked
/// for again, so a failing driver costs one try and one log line, not one a frame.</summary>
public sealed class RenderTargetSlot(RenderTargetSlot.ITargets targets) : IDisposable
{
    /// <summary>The window library's render textures, behind a seam so their failure can be tried.</summary>
    public interface ITargets
    {
        RenderTexture2D Load(int width, int height);
        bool IsValid(RenderTexture2D target);
        void Unload(RenderTexture2D target);
    }

    public static ITargets Raylib { get; } = new RaylibTargets();

    private (int Width, int Height)? _size, _failed;

    public RenderTexture2D Target { get; private set; }

    /// <summary>Tries that failed.</summary>
    public int Failures { get; private set; }

    /// <summary>Whether <see cref="Target"/> is a texture of <paramref name="width"/> × <paramref name="height"/>, made
    /// now if need be.</summary>
    public bool Ensure(int width, int height, ILog? log)
    {
        if (_size == (width, height)) return true;
        if (_failed == (width, height)) return false;
        Release();
        var made = targets.Load(width, height);
        if (!targets.IsValid(made))
        {
            targets.Unload(made);
            _failed = (width, height);
            Failures++;
            log?.Warning(HostLogSource.Host, $"A render texture of {width}x{height} cannot be made; the world is drawn every frame instead of kept.");
            return false;
        }
        Target = made;
        _size = (width, height);
        return true;
    }

    private void Release()
    {
        if (_size is null) return;
        targets.Unload(Target);
        Target = default;
        _size = null;
    }

    public void Dispose() => Release();

    private sealed class RaylibTargets : ITargets
    {
        public RenderTexture2D Load(int width, int height)
        {
            var target = global::Raylib_cs.Raylib.LoadRenderTexture(width, height);
            if (IsValid(target)) global::Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            return target;
        }
        public bool IsValid(RenderTexture2D target) => global::Raylib_cs.Raylib.IsRenderTextureValid(target);

        // Raylib releases whatever part of a target was made: its framebuffer, with the texture and depth buffer.
        public void Unload(RenderTexture2D target)
        {
            if (target.Id != 0) global::Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }
}
