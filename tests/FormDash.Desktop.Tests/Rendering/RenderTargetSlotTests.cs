using Raylib_cs;

namespace FormDash.Desktop.Tests;

/// <summary>A render texture that cannot be made is released at once and its size not tried again; a size that
/// works is made once, and the texture of a size left behind is released.</summary>
public class RenderTargetSlotTests
{
    private sealed class Targets(Func<int, int, bool> works) : RenderTargetSlot.ITargets
    {
        private uint _next = 1;
        public List<string> Calls { get; } = new();

        public RenderTexture2D Load(int width, int height)
        {
            Calls.Add($"load {width}x{height}");
            // A failed target may still hold a framebuffer, as raylib's does when the framebuffer is incomplete.
            return new RenderTexture2D { Id = _next++, Texture = new Texture2D { Id = works(width, height) ? _next++ : 0, Width = width, Height = height } };
        }

        public bool IsValid(RenderTexture2D target) => target.Texture.Id != 0;

        public void Unload(RenderTexture2D target) => Calls.Add($"unload {target.Texture.Width}x{target.Texture.Height}");
    }

    [Fact]
    public void AFailedSizeIsReleasedAndNotTriedAgainWhileAWorkingOneIsMadeOnce()
    {
        var targets = new Targets((w, _) => w < 1000);
        var log = new FormDash.Engine.Log();
        using (var slot = new RenderTargetSlot(targets))
        {
            for (var frame = 0; frame < 60; frame++) Assert.False(slot.Ensure(2000, 1000, log));
            Assert.Equal(["load 2000x1000", "unload 2000x1000"], targets.Calls);
            Assert.Equal(1, slot.Failures);
            Assert.Single(log.Lines, l => l.Contains("cannot be made", StringComparison.Ordinal));

            for (var frame = 0; frame < 60; frame++) Assert.True(slot.Ensure(540, 960, log));
            Assert.True(slot.Ensure(600, 960, log));
            Assert.False(slot.Ensure(2000, 1000, log));
            Assert.Equal(["load 2000x1000", "unload 2000x1000", "load 540x960", "unload 540x960", "load 600x960"], targets.Calls);
        }
        Assert.Equal("unload 600x960", targets.Calls[^1]);
    }
}
