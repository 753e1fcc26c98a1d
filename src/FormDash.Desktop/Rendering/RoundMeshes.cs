using System.Numerics;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The round unit shapes (diameter 1, height 1, centred on the origin, axis along y) as indexed meshes
/// with smooth normals, at a chosen number of segments. Shared corners are shaded once, which a software
/// renderer feels: a sphere of 14 × 24 is 375 vertices here against raylib's 2,016.</summary>
public static class RoundMeshes
{
    /// <summary>A sphere of radius 0.5 with <paramref name="rings"/> bands from pole to pole and
    /// <paramref name="slices"/> around.</summary>
    public static Mesh Sphere(int rings, int slices)
    {
        var builder = new Builder((rings + 1) * (slices + 1), (rings - 1) * slices * 2);
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var y = MathF.Cos(phi);
            var ring = MathF.Sin(phi);
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                builder.Vertex(n * 0.5f, n);
            }
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < slices; s++)
        {
            var a = r * (slices + 1) + s;
            var b = a + slices + 1;
            if (r > 0) builder.Triangle(a, b, a + 1);
            if (r < rings - 1) builder.Triangle(a + 1, b, b + 1);
        }
        return builder.Upload();
    }

    /// <summary>A cylinder of radius 0.5 from y = -0.5 to 0.5 with flat caps.</summary>
    public static Mesh Cylinder(int slices)
    {
        var builder = new Builder(2 * (slices + 1) + 2 * (slices + 2), 2 * slices + 2 * slices);
        for (var s = 0; s <= slices; s++)
        {
            var n = Around(s, slices);
            builder.Vertex(n * 0.5f + new Vector3(0, -0.5f, 0), n);
            builder.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
        }
        for (var s = 0; s < slices; s++)
        {
            var a = 2 * s;
            builder.Triangle(a, a + 1, a + 2);
            builder.Triangle(a + 2, a + 1, a + 3);
        }
        Cap(builder, slices, 0.5f, Vector3.UnitY);
        Cap(builder, slices, -0.5f, -Vector3.UnitY);
        return builder.Upload();
    }

    /// <summary>A cone of base radius 0.5 at y = -0.5 pointing up to y = 0.5, with a flat base.</summary>
    public static Mesh Cone(int slices)
    {
        var builder = new Builder(2 * (slices + 1) + slices + 2, slices + slices);
        // The side leans back by the slope (radius 0.5 over height 1): its normal is (cos, 0.5, sin) normalised.
        for (var s = 0; s <= slices; s++)
        {
            var d = Around(s, slices);
            builder.Vertex(d * 0.5f + new Vector3(0, -0.5f, 0), Vector3.Normalize(d + new Vector3(0, 0.5f, 0)));
            var mid = Around(s + 0.5f, slices);
            builder.Vertex(new Vector3(0, 0.5f, 0), Vector3.Normalize(mid + new Vector3(0, 0.5f, 0)));
        }
        for (var s = 0; s < slices; s++) builder.Triangle(2 * s, 2 * s + 1, 2 * s + 2);
        Cap(builder, slices, -0.5f, -Vector3.UnitY);
        return builder.Upload();
    }

    private static Vector3 Around(float step, int slices)
    {
        var theta = 2 * MathF.PI * step / slices;
        return new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
    }

    private static void Cap(Builder builder, int slices, float y, Vector3 normal)
    {
        var centre = builder.Vertex(new Vector3(0, y, 0), normal);
        for (var s = 0; s <= slices; s++) builder.Vertex(Around(s, slices) * 0.5f + new Vector3(0, y, 0), normal);
        for (var s = 0; s < slices; s++) builder.Triangle(centre, centre + 1 + s, centre + 2 + s);
    }

    /// <summary>Fills a raylib mesh's vertex, normal and index arrays in order, then uploads it.</summary>
    private sealed class Builder
    {
        private Mesh _mesh;
        private int _vertices, _indices;

        public Builder(int vertices, int triangles)
        {
            _mesh = new Mesh(vertices, triangles);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocIndices();
        }

        public int Vertex(Vector3 position, Vector3 normal)
        {
            var v = _mesh.VerticesAs<float>();
            var n = _mesh.NormalsAs<float>();
            var at = _vertices * 3;
            v[at] = position.X; v[at + 1] = position.Y; v[at + 2] = position.Z;
            n[at] = normal.X; n[at + 1] = normal.Y; n[at + 2] = normal.Z;
            return _vertices++;
        }

        public void Triangle(int a, int b, int c)
        {
            var i = _mesh.IndicesAs<ushort>();
            i[_indices++] = (ushort)a;
            i[_indices++] = (ushort)b;
            i[_indices++] = (ushort)c;
        }

        public Mesh Upload()
        {
            if (_vertices != _mesh.VertexCount || _indices != _mesh.TriangleCount * 3)
                throw new InvalidOperationException($"mesh filled with {_vertices} vertices and {_indices} indices, "
                    + $"made for {_mesh.VertexCount} and {_mesh.TriangleCount * 3}");
            Raylib.UploadMesh(ref _mesh, false);
            return _mesh;
        }
    }
}
