using System.Numerics;
using FormDash.Engine;
using Raylib_cs;
using Transform = FormDash.Engine.Transform;

namespace FormDash.Desktop;

/// <summary>Draws a scene's sky, then its shapes with the world shader from its main camera into the canvas's view
/// (the whole window), then its world texts over them (those a solid box hides from the camera left out). The engine's world has x
/// right, y up and z forward as seen through the camera; the view matrix maps that onto OpenGL's axes (a mirror, so
/// faces are drawn from both sides). Opaque shapes go first: cubes and gems (few corners), round shapes small on
/// screen or of low detail (from a coarse mesh) are gathered into raylib's batch in world coordinates and go out in
/// one draw call; larger round shapes are a draw call each with a mesh whose segments suit their size on screen.
/// See-through shapes follow in scene order (the cast shadows among them), so what lies behind them is already
/// drawn.</summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    /// <summary>A shape whose bounding sphere covers less than this radius in pixels is not drawn.</summary>
    public const float MinPixelRadius = 0.35f;

    /// <summary>The same for low-detail shapes (scenery), which may go a little sooner in the distance.</summary>
    public const float MinLowDetailPixels = 1.5f;

    // Each shape's meshes from the finest down, with the smallest on-screen radius in pixels each is used from
    // (the last one is used for anything smaller): round shapes far away or small are drawn with fewer segments.
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;
    private readonly Mesh[][] _meshes = new Mesh[ShapeCount][];
    private readonly float[][] _fromPixels = new float[ShapeCount][];
    private readonly TextDrawer _text;
    // The corners of the batched shapes' triangles, in order (null for shapes drawn as meshes), and for a shape that
    // fades out at its rim, each corner's share of the colour's alpha.
    private readonly Vector3[]?[] _corners = new Vector3[ShapeCount][];
    private readonly Vector3[]?[] _cornerNormals = new Vector3[ShapeCount][];
    private readonly float[]?[] _cornerAlphas = new float[ShapeCount][];
    // A round shape smaller on screen than its limit (a radius in pixels), and a low-detail one (scenery) at any size,
    // goes into the batch from a coarse mesh of a few dozen facets instead of a draw call of its own: a coin, an eye,
    // a hill or a far tree.
    private readonly Vector3[]?[] _lowCorners = new Vector3[ShapeCount][];
    private readonly Vector3[]?[] _lowNormals = new Vector3[ShapeCount][];
    private readonly float[] _batchBelow = new float[ShapeCount];
    private readonly List<SeeThrough> _seeThrough = new();
    // The unit cube's six faces as runs of six corners in its corner list, each run's outward normal (null when the
    // mesh's corners do not come face by face, and every corner is then drawn).
    private readonly Vector3[]? _cubeFaces;
    private Shader _shader, _batchShader;
    private Material _material;
    private int _emissionLoc, _materialLoc;
    private float _emission, _materialNumber;
    // The lighting's uniforms in each of the two shaders: light direction, eye, fog colour and range, light, ambient.
    private readonly int[][] _locations = new int[2][];

    // The view of the frame being drawn, for culling shapes outside it.
    private Vector3 _eye, _forward, _right, _up;
    private float _near, _far, _tanY, _tanX, _pixelsPerUnitAtOne;

    // The object flashing this frame (a crash), how strongly and in which colour.
    private SceneObject? _flashTarget;
    private float _flashAmount;
    private Raylib_cs.Color _flashColor;

    public WorldRenderer(TextDrawer text)
    {
        _text = text;
        _shader = Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        _batchShader = Raylib.LoadShaderFromMemory(WorldShader.BatchVertex, WorldShader.Fragment);
        _emissionLoc = Raylib.GetShaderLocation(_shader, "emission");
        _materialLoc = Raylib.GetShaderLocation(_shader, "material");
        string[] uniforms = ["lightDir", "viewPos", "fogColor", "fogRange", "lightColor", "ambientColor"];
        _locations[0] = uniforms.Select(u => Raylib.GetShaderLocation(_shader, u)).ToArray();
        _locations[1] = uniforms.Select(u => Raylib.GetShaderLocation(_batchShader, u)).ToArray();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        Set(MeshShape.Cube, [Raylib.GenMeshCube(1, 1, 1)], [0]);
        Set(MeshShape.Sphere, [RoundMeshes.Sphere(16, 28), RoundMeshes.Sphere(12, 20), RoundMeshes.Sphere(8, 14), RoundMeshes.Sphere(5, 8)],
            [60, 18, 5, 0]);
        Set(MeshShape.Cylinder, [RoundMeshes.Cylinder(32), RoundMeshes.Cylinder(20), RoundMeshes.Cylinder(12)], [60, 12, 0]);
        Set(MeshShape.Cone, [RoundMeshes.Cone(32), RoundMeshes.Cone(20), RoundMeshes.Cone(12)], [60, 12, 0]);
        Set(MeshShape.Gem, [GemMesh.Create()], [0]);
        Gather(MeshShape.Cube);
        Gather(MeshShape.Gem);
        _cubeFaces = CubeFaces(_corners[(int)MeshShape.Cube]!, _cornerNormals[(int)MeshShape.Cube]!);
        // Every corner of the batch is shaded on its own (a mesh shades a shared corner once), so the coarse meshes
        // are kept to a few dozen facets.
        foreach (var (shape, below, low) in (ReadOnlySpan<(MeshShape, float, Mesh)>)
                 [(MeshShape.Sphere, 18f, RoundMeshes.Sphere(4, 8)), (MeshShape.Cylinder, 12f, RoundMeshes.Cylinder(8)), (MeshShape.Cone, 12f, RoundMeshes.Cone(8))])
        {
            (_lowCorners[(int)shape], _lowNormals[(int)shape]) = Corners(low);
            _batchBelow[(int)shape] = below;
            Raylib.UnloadMesh(low);
        }
        Set(MeshShape.Shadow, [], []);
        (_corners[(int)MeshShape.Shadow], _cornerNormals[(int)MeshShape.Shadow], _cornerAlphas[(int)MeshShape.Shadow]) = ShadowDisc(8);
    }

    /// <summary>The shadow's disc: a fan around its middle (alpha 1) out to a ring at half its radius (alpha 0.85),
    /// then a band out to the rim (alpha 0), facing up.</summary>
    private static (Vector3[] Corners, Vector3[] Normals, float[] Alphas) ShadowDisc(int segments)
    {
        var corners = new List<Vector3>();
        var alphas = new List<float>();
        Vector3 At(int s, float r) => new(MathF.Cos(MathF.Tau * s / segments) * r, 0, MathF.Sin(MathF.Tau * s / segments) * r);
        void Corner(Vector3 p, float a) { corners.Add(p); alphas.Add(a); }
        for (var s = 0; s < segments; s++)
        {
            Corner(Vector3.Zero, 1f); Corner(At(s + 1, 0.25f), 0.85f); Corner(At(s, 0.25f), 0.85f);
            Corner(At(s, 0.25f), 0.85f); Corner(At(s + 1, 0.25f), 0.85f); Corner(At(s + 1, 0.5f), 0f);
            Corner(At(s, 0.25f), 0.85f); Corner(At(s + 1, 0.5f), 0f); Corner(At(s, 0.5f), 0f);
        }
        return (corners.ToArray(), Enumerable.Repeat(Vector3.UnitY, corners.Count).ToArray(), alphas.ToArray());
    }

    /// <summary>A see-through shape kept for after the opaque ones.</summary>
    private readonly record struct SeeThrough(Matrix4x4 World, MeshShape Shape, float Pixels, Raylib_cs.Color Color, float Emission,
        SurfaceMaterial Material = SurfaceMaterial.Plain);

    /// <summary>Shapes drawn in the last frame.</summary>
    public int ShapesDrawn { get; internal set; }

    /// <param name="framebufferWidth">The width of what is drawn into (the window, or a kept picture), for the view.</param>
    /// <param name="framebufferHeight">Its height: the view and the clip count rows from its bottom.</param>
    public void Draw(Scene scene, CanvasView box, int framebufferWidth, int framebufferHeight, EffectsRenderer? effects = null)
    {
        ShapesDrawn = 0;
        var camera = scene.MainCamera;
        var sky = scene.Sky;
        if (camera is null || !camera.GameObject.ActiveInHierarchy)
        {
            Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), ColorConvert.ToRaylib(sky.Horizon with { A = 1 }));
            return;
        }
        var t = camera.Transform;
        var eye = t.Position + (effects?.ShakeOffset ?? Vector3.Zero);
        _flashTarget = effects?.FlashTarget;
        _flashAmount = effects?.FlashAmount ?? 0;
        _flashColor = effects?.FlashColor ?? default;
        var forward = t.Forward;
        var up = t.Up;
        var near = MathF.Max(0.01f, camera.Near);
        var far = MathF.Max(near + 0.1f, camera.Far);
        var aspect = box.Width / box.Height;
        _tanY = camera.TangentY(aspect);
        _tanX = _tanY * aspect;
        DrawSky(sky, box, forward, up, t.Right, framebufferHeight);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)box.X, framebufferHeight - (int)(box.Y + box.Height), (int)box.Width, (int)box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var top = near * _tanY;
        var right = top * aspect;
        Rlgl.MultMatrixf(Raymath.MatrixFrustum(-right, right, -top, top, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // View: x along the camera's right, y along its up, and -z along its forward (OpenGL looks down -z).
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up) * Matrix4x4.CreateScale(1, 1, -1);
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        var fogRange = new Vector2(far * Math.Clamp(sky.FogFrom, 0f, 0.99f), far);
        for (var i = 0; i < 2; i++)
        {
            var shader = i == 0 ? _shader : _batchShader;
            var at = _locations[i];
            Raylib.SetShaderValue(shader, at[0], LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at[1], eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at[2], Rgb(sky.Horizon), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at[3], fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, at[4], Rgb(sky.Light), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at[5], Rgb(sky.Ambient), ShaderUniformDataType.Vec3);
        }

        _eye = eye;
        _forward = forward;
        _right = t.Right;
        _up = up;
        _near = near;
        _far = far;
        _pixelsPerUnitAtOne = box.Height * 0.5f / _tanY;
        _emission = 0;
        Raylib.SetShaderValue(_shader, _emissionLoc, _emission, ShaderUniformDataType.Float);
        _materialNumber = 0;
        Raylib.SetShaderValue(_shader, _materialLoc, _materialNumber, ShaderUniformDataType.Float);
        // Shapes behind the camera, past the far plane, beside the view or under a pixel are skipped.
        _seeThrough.Clear();
        Raylib.BeginShaderMode(_batchShader);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) DrawShapes(roots[i], 0);
        effects?.DrawParticles(this);
        // See-through shapes in scene order: runs of batchable ones go out together, a mesh between them after the
        // batch before it, so each blends over what was drawn before it.
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < _seeThrough.Count; i++)
        {
            var s = _seeThrough[i];
            var index = (int)s.Shape;
            if (_corners[index] is { } corners)
            {
                Batch(s.World, corners, _cornerNormals[index]!, _cornerAlphas[index], s.Color, s.Emission, s.Material);
                continue;
            }
            if (s.Pixels < _batchBelow[index])
            {
                Batch(s.World, _lowCorners[index]!, _lowNormals[index]!, null, s.Color, s.Emission, s.Material);
                continue;
            }
            Rlgl.DrawRenderBatchActive();
            DrawMesh(s.World, index, s.Pixels, s.Color, s.Emission, s.Material);
        }
        Raylib.EndShaderMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);

        for (var i = 0; i < roots.Count; i++) DrawTexts(roots[i], camera.Transform, near, _tanY, aspect, box);
    }

    private static Vector3 Rgb(FormDash.Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>The sky behind the world: the gradient from the zenith colour at the top of the view to the horizon
    /// colour at the horizon (where a level line of sight meets the view), the horizon colour below it, and the sun's
    /// glow and disc where its direction falls in the view.</summary>
    private void DrawSky(in Sky sky, CanvasView box, Vector3 forward, Vector3 up, Vector3 right, int framebufferHeight)
    {
        var top = box.Y;
        var bottom = box.Y + box.Height;
        var horizonY = HorizonRow(box, forward, up, _tanY);
        var zenith = ColorConvert.ToRaylib(sky.Zenith with { A = 1 });
        var horizon = ColorConvert.ToRaylib(sky.Horizon with { A = 1 });
        var x = (int)box.X;
        var w = (int)MathF.Ceiling(box.Width);
        if (horizonY <= top)
        {
            Raylib.DrawRectangle(x, (int)top, w, (int)MathF.Ceiling(box.Height), horizon);
        }
        else
        {
            // The lower part of the sky takes most of the change, as a real sky pales toward the horizon.
            var end = MathF.Min(horizonY, bottom);
            var k = (end - top) / (horizonY - top);
            var mid = top + (horizonY - top) * 0.55f;
            var midColour = ColorConvert.ToRaylib(FormDash.Engine.Color.Lerp(sky.Zenith, sky.Horizon, 0.3f) with { A = 1 });
            if (mid >= end)
            {
                Raylib.DrawRectangleGradientV(x, (int)top, w, (int)MathF.Ceiling(end - top), zenith,
                    ColorConvert.ToRaylib(FormDash.Engine.Color.Lerp(sky.Zenith, sky.Horizon, 0.3f * k / 0.55f) with { A = 1 }));
            }
            else
            {
                Raylib.DrawRectangleGradientV(x, (int)top, w, (int)MathF.Ceiling(mid - top), zenith, midColour);
                var low = k >= 1 ? horizon : ColorConvert.ToRaylib(FormDash.Engine.Color.Lerp(sky.Zenith, sky.Horizon,
                    0.3f + 0.7f * (end - mid) / (horizonY - mid)) with { A = 1 });
                Raylib.DrawRectangleGradientV(x, (int)mid, w, (int)MathF.Ceiling(end - mid) + 1, midColour, low);
            }
            if (end < bottom) Raylib.DrawRectangle(x, (int)end, w, (int)MathF.Ceiling(bottom - end), horizon);
        }

        if (sky.Sun.A <= 0 || sky.SunDirection.LengthSquared() < 1e-8f) return;
        var sun = Vector3.Normalize(sky.SunDirection);
        var depth = Vector3.Dot(sun, forward);
        if (depth <= 0.05f) return;
        var sx = Vector3.Dot(sun, right) / (depth * _tanX);
        var sy = Vector3.Dot(sun, up) / (depth * _tanY);
        var radius = MathF.Tan(sky.SunRadius * MathF.PI / 180f) / _tanY * box.Height * 0.5f;
        if (MathF.Abs(sx) > 1.5f || MathF.Abs(sy) > 1.5f || radius < 0.5f) return;
        var centre = new Vector2(box.X + (sx * 0.5f + 0.5f) * box.Width, box.Y + (0.5f - sy * 0.5f) * box.Height);
        var disc = ColorConvert.ToRaylib(sky.Sun);
        // The glow is clipped to the view (raylib's own clip would measure rows from the window's height, also inside a
        // kept picture).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)box.X, framebufferHeight - (int)(box.Y + box.Height), (int)box.Width, (int)box.Height);
        Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, radius * 3.2f, disc with { A = (byte)(disc.A * 0.35f) }, disc with { A = 0 });
        Raylib.DrawCircleV(centre, radius, disc);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>The screen row where a level line of sight straight ahead meets the view (above the top when the
    /// camera looks steeply down, below the bottom when it looks up).</summary>
    public static float HorizonRow(CanvasView box, Vector3 forward, Vector3 up, float tanY)
    {
        var level = new Vector3(forward.X, 0, forward.Z);
        if (level.LengthSquared() < 1e-8f) return forward.Y < 0 ? float.NegativeInfinity : float.PositiveInfinity;
        level = Vector3.Normalize(level);
        var depth = Vector3.Dot(level, forward);
        var y = Vector3.Dot(level, up) / (depth * tanY);
        return box.Y + (0.5f - y * 0.5f) * box.Height;
    }

    public void Dispose()
    {
        foreach (var meshes in _meshes)
        foreach (var mesh in meshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_batchShader);
    }

    /// <summary>Adds a shape to the batch of opaque shapes (the effects' pieces), while the 3D view is set.</summary>
    internal void BatchShape(MeshShape shape, in Matrix4x4 world, Raylib_cs.Color color, float emission)
    {
        if (_corners[(int)shape] is not { } corners) return;
        if (shape == MeshShape.Cube && _cubeFaces is not null && color.A == 255) BatchCube(world, color, emission, SurfaceMaterial.Plain);
        else Batch(world, corners, _cornerNormals[(int)shape]!, _cornerAlphas[(int)shape], color, emission, SurfaceMaterial.Plain);
        ShapesDrawn++;
    }

    /// <summary>The outward normal of each run of six corners of the unit cube, when its corners come face by face
    /// (two triangles a face, on the plane half a unit out along an axis); else null.</summary>
    private static Vector3[]? CubeFaces(Vector3[] corners, Vector3[] normals)
    {
        if (corners.Length != 36) return null;
        var faces = new Vector3[6];
        for (var f = 0; f < 6; f++)
        {
            var n = normals[f * 6];
            if (MathF.Abs(n.LengthSquared() - 1) > 1e-4f || MathF.Abs(MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z) - 1) > 1e-4f) return null;
            for (var i = f * 6; i < f * 6 + 6; i++)
                if (normals[i] != n || MathF.Abs(Vector3.Dot(corners[i], n) - 0.5f) > 1e-4f) return null;
            faces[f] = n;
        }
        return faces;
    }

    /// <summary>An opaque cube's faces that turn toward the eye (at most three), into the batch: the faces turned away
    /// are hidden behind the others, so they are left out, which halves the corners that the batch carries and the
    /// renderer shades. Whether a face turns toward the eye is read in the cube's own space, where the eye must lie
    /// beyond the face's plane (the side of a plane is kept by any affine map, stretched cubes included). An eye
    /// inside the cube sees every face from within, as before.</summary>
    private void BatchCube(in Matrix4x4 world, Raylib_cs.Color color, float emission, SurfaceMaterial material)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return;
        var eye = Vector3.Transform(_eye, inverse);
        var faces = _cubeFaces!;
        var shown = 0;
        for (var f = 0; f < 6; f++)
            if (Vector3.Dot(eye, faces[f]) > 0.5f) shown |= 1 << f;
        if (shown == 0) shown = 0b111111;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var corners = _corners[(int)MeshShape.Cube]!;
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(emission, (float)material);
        for (var f = 0; f < 6; f++)
        {
            if ((shown & 1 << f) == 0) continue;
            var n = Vector3.TransformNormal(faces[f], normalMatrix);
            Rlgl.Normal3f(n.X, n.Y, n.Z);
            for (var i = f * 6; i < f * 6 + 6; i++)
            {
                var p = Vector3.Transform(corners[i], world);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
    }

    private void DrawShapes(SceneObject obj, float flash)
    {
        if (!obj.ActiveInHierarchy) return;
        if (_flashTarget is not null && obj == _flashTarget) flash = _flashAmount;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ShapeRenderer { Enabled: true } shape || shape.Color.A <= 0) continue;
            var index = (int)shape.Shape;
            if ((uint)index >= (uint)_meshes.Length) continue;
            ref readonly var world = ref obj.Transform.LocalToWorld;
            var pixels = PixelRadius(world);
            if (pixels < (shape.LowDetail ? MinLowDetailPixels : MinPixelRadius)) continue;
            var color = ColorConvert.ToRaylib(shape.Color);
            if (flash > 0 && shape.Shape != MeshShape.Shadow) color = Mix(color, _flashColor, flash);
            if (shape.ShadowSize.X > 0) CastShadow(world, shape, color.A);
            var material = shape.Material;
            if (color.A < 255) _seeThrough.Add(new SeeThrough(world, shape.Shape, pixels, color, shape.Emission, material));
            else if (shape.Shape == MeshShape.Cube && _cubeFaces is not null) BatchCube(world, color, shape.Emission, material);
            else if (_corners[index] is { } corners) Batch(world, corners, _cornerNormals[index]!, _cornerAlphas[index], color, shape.Emission, material);
            else if ((pixels < _batchBelow[index] || shape.LowDetail) && _lowCorners[index] is { } low) Batch(world, low, _lowNormals[index]!, null, color, shape.Emission, material);
            else DrawMesh(world, index, pixels, color, shape.Emission, material);
            ShapesDrawn++;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawShapes(children[i].GameObject, flash);
    }

    /// <summary>Height of a cast shadow over the ground plane: clear of what lies flat on it (a track's stripe).</summary>
    public const float ShadowLift = 0.012f;

    /// <summary>A cast shadow whose disc covers less than this radius in pixels is not drawn.</summary>
    public const float MinShadowPixels = 2.5f;

    private static readonly Raylib_cs.Color ShadowColour = new((byte)6, (byte)6, (byte)26, (byte)255);

    /// <summary>Keeps the shadow <paramref name="shape"/> casts for the see-through pass: on the ground under its middle.</summary>
    private void CastShadow(in Matrix4x4 world, ShapeRenderer shape, byte alpha)
    {
        var size = shape.ShadowSize;
        var at = world.Translation;
        var matrix = Matrix4x4.CreateScale(size.X, 1, size.Y) * Matrix4x4.CreateTranslation(at.X, ShadowLift, at.Z);
        // A shadow of a pixel or two is not seen: it is left out.
        var pixels = PixelRadius(matrix);
        if (pixels < MinShadowPixels) return;
        var a = (byte)Math.Clamp(shape.ShadowStrength * alpha, 0, 255);
        if (a == 0) return;
        _seeThrough.Add(new SeeThrough(matrix, MeshShape.Shadow, pixels, ShadowColour with { A = a }, 1f));
        ShapesDrawn++;
    }

    private static Raylib_cs.Color Mix(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    private void DrawMesh(in Matrix4x4 world, int shape, float pixels, Raylib_cs.Color color, float emission, SurfaceMaterial material)
    {
        if (emission != _emission)
        {
            _emission = emission;
            Raylib.SetShaderValue(_shader, _emissionLoc, emission, ShaderUniformDataType.Float);
        }
        if ((float)material != _materialNumber)
        {
            _materialNumber = (float)material;
            Raylib.SetShaderValue(_shader, _materialLoc, _materialNumber, ShaderUniformDataType.Float);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(Pick(shape, pixels), _material, Matrix4x4.Transpose(world));
    }

    /// <summary>Adds a shape's triangles to raylib's batch in world coordinates, the normals turned by the inverse
    /// transpose of <paramref name="world"/> (right for stretched shapes too).</summary>
    private static void Batch(in Matrix4x4 world, Vector3[] corners, Vector3[] normals, float[]? alphas, Raylib_cs.Color color, float emission,
        SurfaceMaterial material)
    {
        var normalMatrix = Matrix4x4.Identity;
        // A flat shape (the shadow: one normal, straight up) needs no inverse; it has no height to invert.
        if (alphas is null)
        {
            if (!Matrix4x4.Invert(world, out var inverse)) return;
            normalMatrix = Matrix4x4.Transpose(inverse);
        }
        Rlgl.CheckRenderBatchLimit(corners.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(emission, (float)material);
        var last = new Vector3(float.NaN);
        var lastAlpha = 1f;
        for (var i = 0; i < corners.Length; i++)
        {
            if (alphas is not null && alphas[i] != lastAlpha)
            {
                lastAlpha = alphas[i];
                Rlgl.Color4ub(color.R, color.G, color.B, (byte)(color.A * lastAlpha));
            }
            if (normals[i] != last)
            {
                last = normals[i];
                var n = Vector3.TransformNormal(last, normalMatrix);
                Rlgl.Normal3f(n.X, n.Y, n.Z);
            }
            var p = Vector3.Transform(corners[i], world);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
    }

    private void DrawTexts(SceneObject obj, Transform camera, float near, float tan, float aspect, CanvasView box)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<WorldText>() is { Enabled: true } text && text.Text.Length > 0)
        {
            var p = text.Anchor - camera.Position;
            var depth = Vector3.Dot(p, camera.Forward);
            if (depth > near)
            {
                var x = Vector3.Dot(p, camera.Right) / (depth * tan * aspect);
                var y = Vector3.Dot(p, camera.Up) / (depth * tan);
                if (MathF.Abs(x) < 1.2f && MathF.Abs(y) < 1.2f)
                {
                    var screen = new Vector2(box.X + (x * 0.5f + 0.5f) * box.Width, box.Y + (0.5f - y * 0.5f) * box.Height);
                    var size = text.Size / (2 * depth * tan) * box.Height;
                    if (size >= 2 && text.IsVisibleFrom(camera.Position)) _text.DrawCentered(text.Text, screen, size, ColorConvert.ToRaylib(text.Color));
                }
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawTexts(children[i].GameObject, camera, near, tan, aspect, box);
    }

    /// <summary>The radius in pixels that a unit shape under <paramref name="world"/> may cover, from its bounding
    /// sphere; 0 when the sphere lies wholly behind the near plane, past the far plane or beside the view.</summary>
    private float PixelRadius(in Matrix4x4 world)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = 0.87f * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        var p = world.Translation - _eye;
        var depth = Vector3.Dot(p, _forward);
        if (depth + radius < _near || depth - radius > _far) return 0;
        // Sides: the sphere's centre may lie at most its radius (scaled for the slant of the plane) outside.
        var slackX = radius * MathF.Sqrt(1 + _tanX * _tanX);
        var slackY = radius * MathF.Sqrt(1 + _tanY * _tanY);
        if (MathF.Abs(Vector3.Dot(p, _right)) > depth * _tanX + slackX
            || MathF.Abs(Vector3.Dot(p, _up)) > depth * _tanY + slackY) return 0;
        // A sphere reaching the near plane may fill the view.
        return depth - radius <= _near ? float.MaxValue : radius / depth * _pixelsPerUnitAtOne;
    }

    private Mesh Pick(int shape, float pixels)
    {
        if (_meshes[shape].Length == 0) return _meshes[(int)MeshShape.Cube][0];
        var from = _fromPixels[shape];
        var i = 0;
        while (i < from.Length - 1 && pixels < from[i]) i++;
        return _meshes[shape][i];
    }

    /// <summary>Keeps the corners of a shape's (single) mesh for the batch, one per triangle corner.</summary>
    private void Gather(MeshShape shape) =>
        (_corners[(int)shape], _cornerNormals[(int)shape]) = Corners(_meshes[(int)shape][0]);

    /// <summary>A mesh's triangle corners in order, with their normals.</summary>
    private static (Vector3[] Corners, Vector3[] Normals) Corners(Mesh mesh)
    {
        var count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var corners = new Vector3[count];
        var normals = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var v = mesh.Indices != null ? mesh.Indices[i] : i;
            corners[i] = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]);
            normals[i] = new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]);
        }
        return (corners, normals);
    }

    private void Set(MeshShape shape, Mesh[] meshes, float[] fromPixels)
    {
        _meshes[(int)shape] = meshes;
        _fromPixels[(int)shape] = fromPixels;
    }
}
