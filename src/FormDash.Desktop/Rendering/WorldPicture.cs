using System.Numerics;
using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>Draws a scene's world, or while the scene says its world is at rest (<see cref="Scene.WorldAtRest"/>: the
/// menu's attract scene standing still under a panel) shows the picture it drew when the world came to rest. Drawing
/// the world costs a few milliseconds a frame under a software renderer, which a panel's own drawing then comes on
/// top of; a copy of the picture costs a fraction of one. The picture is drawn again when the scene or the size of
/// the view changes, and never kept while the world moves.</summary>
public sealed class WorldPicture : IDisposable
{
    // OpenGL's blend factors and equation.
    private const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private readonly WorldRenderer _world;
    private readonly bool _keep;
    private readonly RenderTargetSlot _slot;
    private bool _valid;
    private Scene? _scene;
    private int _width, _height;
    private readonly ILog? _log;

    /// <param name="keep">Whether pictures are kept at all: not with multisampling, which a kept picture (drawn
    /// without it) would lose.</param>
    public WorldPicture(WorldRenderer world, bool keep = true, ILog? log = null, RenderTargetSlot.ITargets? targets = null)
    {
        _world = world;
        _keep = keep;
        _log = log;
        _slot = new RenderTargetSlot(targets ?? RenderTargetSlot.Raylib);
    }

    public void Draw(Scene scene, CanvasView box, EffectsRenderer effects)
    {
        if (!_keep || !scene.WorldAtRest)
        {
            // Nothing of a picture no longer shown is held: a scene left behind here would live on (and be carried
            // into the oldest generation of the collector) until its picture was drawn again.
            _valid = false;
            _scene = null;
            _world.Draw(scene, box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), effects);
            return;
        }
        var width = (int)MathF.Ceiling(box.Width);
        var height = (int)MathF.Ceiling(box.Height);
        if (!_valid || _scene != scene || width != _width || height != _height)
        {
            if (!Keep(scene, box, width, height, effects))
            {
                _world.Draw(scene, box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), effects);
                return;
            }
        }
        else
        {
            _world.ShapesDrawn = 0;
        }
        // The picture is opaque everywhere (see Keep), so drawing it with the usual blending copies it.
        Raylib.DrawTexturePro(_slot.Target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(box.X, box.Y, width, height),
            Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    /// <summary>Draws the world into the picture, at the size the view has in the window.</summary>
    private bool Keep(Scene scene, CanvasView box, int width, int height, EffectsRenderer effects)
    {
        if (!_slot.Ensure(width, height, _log)) return false;
        _width = width;
        _height = height;
        BeginPicture(width, height);
        Raylib.ClearBackground(ColorConvert.ToRaylib(scene.Sky.Horizon with { A = 1 }));
        // See-through shapes blend their colour as usual but leave the picture's alpha at 1: blended alpha would
        // turn their spots see-through when the picture is drawn over the window.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, Zero, One, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _world.Draw(scene, new CanvasView(0, 0, box.Width, box.Height, box.Scale), width, height, effects);
        Raylib.EndBlendMode();
        EndPicture();
        _scene = scene;
        _valid = true;
        return true;
    }

    /// <summary>Draws into the picture from here on: its framebuffer, a view of its size, drawing coordinates in its
    /// pixels from the top left. raylib's own texture mode is not used: its end leaves the framebuffer size that rlgl
    /// keeps at the picture's, and a view set from it afterwards squeezed everything into a picture-sized corner of a
    /// window of any other size (the renderers now take the size of what they draw into from the caller).</summary>
    private void BeginPicture(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_slot.Target.Id);
        SetView(width, height);
    }

    /// <summary>Back to the window: its framebuffer and a view of the size it has now.</summary>
    private static void EndPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        SetView(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void SetView(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose() => _slot.Dispose();
}
