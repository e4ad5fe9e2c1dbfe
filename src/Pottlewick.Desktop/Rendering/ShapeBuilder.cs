using System.Numerics;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Builds the unit shapes of <see cref="PartMeshes"/> as plain triangle lists with normals and uploads them: a
/// cylinder or cone in one band (raylib's own stand in eight, eight times the triangles for the same look), and a
/// ball on a grid of rings and slices. Faces wind counter-clockwise seen from outside, as back faces are culled.
/// </summary>
internal static unsafe class ShapeBuilder
{
    /// <summary>A cylinder (top 1) or cone (top 0) of radius 1 standing from y = 0 to 2, closed at both ends.</summary>
    public static Mesh Cylinder(int slices, float top) => Upload(CylinderTriangles(slices, top));

    /// <summary>A ball of radius 1 on the origin, <paramref name="rings"/> rings from the bottom by <paramref name="slices"/> slices.</summary>
    public static Mesh Ball(int rings, int slices) => Upload(BallTriangles(rings, slices));

    /// <summary>The corners of <see cref="Cylinder"/>'s triangles, three by three, each with its normal.</summary>
    public static List<(Vector3 P, Vector3 N)> CylinderTriangles(int slices, float top)
    {
        var points = new List<(Vector3 P, Vector3 N)>(slices * 12);
        for (int i = 0; i < slices; i++)
        {
            float a0 = i * MathF.Tau / slices;
            float a1 = (i + 1) * MathF.Tau / slices;
            var (c0, s0, c1, s1) = (MathF.Cos(a0), MathF.Sin(a0), MathF.Cos(a1), MathF.Sin(a1));
            var p0 = new Vector3(c0, 0, s0);
            var p1 = new Vector3(c1, 0, s1);
            var q0 = new Vector3(c0 * top, 2, s0 * top);
            var q1 = new Vector3(c1 * top, 2, s1 * top);

            // A cone's side leans back by its slope: radius 1 over height 2.
            float lean = top < 1 ? 0.5f : 0f;
            var n0 = Vector3.Normalize(new Vector3(c0, lean, s0));
            var n1 = Vector3.Normalize(new Vector3(c1, lean, s1));
            points.Add((p1, n1));
            points.Add((p0, n0));
            points.Add((q0, n0));
            points.Add((p1, n1));
            points.Add((q0, n0));
            points.Add((q1, n1));
            if (top > 0)
            {
                points.Add((new Vector3(0, 2, 0), Vector3.UnitY));
                points.Add((q1, Vector3.UnitY));
                points.Add((q0, Vector3.UnitY));
            }

            points.Add((Vector3.Zero, -Vector3.UnitY));
            points.Add((p0, -Vector3.UnitY));
            points.Add((p1, -Vector3.UnitY));
        }

        return points;
    }

    /// <summary>The corners of <see cref="Ball"/>'s triangles, three by three, each with its normal.</summary>
    public static List<(Vector3 P, Vector3 N)> BallTriangles(int rings, int slices)
    {
        var grid = new Vector3[(rings + 1) * (slices + 1)];
        for (int j = 0; j <= rings; j++)
        {
            float lat = -MathF.PI / 2 + (j * MathF.PI / rings);
            for (int i = 0; i <= slices; i++)
            {
                float lon = i * MathF.Tau / slices;
                grid[(j * (slices + 1)) + i] = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            }
        }

        var points = new List<(Vector3 P, Vector3 N)>(rings * slices * 6);
        for (int j = 0; j < rings; j++)
        {
            int ring0 = j * (slices + 1);
            int ring1 = ring0 + slices + 1;
            for (int i = 0; i < slices; i++)
            {
                foreach (int k in (ReadOnlySpan<int>)[ring0 + i + 1, ring0 + i, ring1 + i, ring0 + i + 1, ring1 + i, ring1 + i + 1])
                {
                    points.Add((grid[k], grid[k]));
                }
            }
        }

        return points;
    }

    private static Mesh Upload(List<(Vector3 P, Vector3 N)> points)
    {
        var mesh = new Mesh
        {
            VertexCount = points.Count,
            TriangleCount = points.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(points.Count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(points.Count * 3 * sizeof(float))),
        };
        for (int i = 0; i < points.Count; i++)
        {
            var (p, n) = points[i];
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
