using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The gem: an octahedron with corners at ±0.5 on each axis and a flat normal per face, so its facets
/// catch the light one by one.</summary>
public static class GemMesh
{
    public static unsafe Mesh Create()
    {
        ReadOnlySpan<float> corners =
        [
            0.5f, 0, 0, -0.5f, 0, 0,
            0, 0.5f, 0, 0, -0.5f, 0,
            0, 0, 0.5f, 0, 0, -0.5f,
        ];
        // Each face: one of ±x, one of ±y, one of ±z, wound counter-clockwise seen from outside.
        ReadOnlySpan<int> faces =
        [
            0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0,
            4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5,
        ];
        var mesh = new Mesh(24, 8);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var vertices = mesh.VerticesAs<float>();
        var normals = mesh.NormalsAs<float>();
        for (var f = 0; f < 8; f++)
        {
            var a = Corner(corners, faces[f * 3]);
            var b = Corner(corners, faces[f * 3 + 1]);
            var c = Corner(corners, faces[f * 3 + 2]);
            var n = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(b - a, c - a));
            if (System.Numerics.Vector3.Dot(n, a + b + c) < 0) (b, c, n) = (c, b, -n);
            Span<System.Numerics.Vector3> tri = [a, b, c];
            for (var k = 0; k < 3; k++)
            {
                var v = (f * 3 + k) * 3;
                vertices[v] = tri[k].X; vertices[v + 1] = tri[k].Y; vertices[v + 2] = tri[k].Z;
                normals[v] = n.X; normals[v + 1] = n.Y; normals[v + 2] = n.Z;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static System.Numerics.Vector3 Corner(ReadOnlySpan<float> corners, int i) =>
        new(corners[i * 3], corners[i * 3 + 1], corners[i * 3 + 2]);
}
