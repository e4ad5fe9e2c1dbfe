using System.Numerics;
using Pottlewick.Desktop.Rendering;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// The uploaded shapes every look is drawn from. Back faces are culled, so a triangle wound the wrong way is a hole,
/// and a normal pointing inwards is a face lit from the wrong side; a missing cap is a hole at the end of every arm.
/// </summary>
public class ShapeBuilderTests
{
    public static TheoryData<string, int, float> Shapes => new()
    {
        { "cylinder", 16, 1f },
        { "cylinder", 8, 1f },
        { "cone", 16, 0f },
        { "cone", 8, 0f },
        { "ball", 8, 12 },
        { "ball", 4, 6 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_is_wound_and_lit_from_outside_and_the_shape_is_closed(string shape, int n, float arg)
    {
        var triangles = shape == "ball" ? ShapeBuilder.BallTriangles(n, (int)arg) : ShapeBuilder.CylinderTriangles(n, arg);
        var centre = shape == "ball" ? Vector3.Zero : Vector3.UnitY;
        Assert.Equal(0, triangles.Count % 3);
        double volume = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i].P, triangles[i + 1].P, triangles[i + 2].P);
            var face = Vector3.Cross(b - a, c - a);
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            if (face.Length() < 1e-6f)
            {
                // The ball's poles: a corner shared by two grid points draws nothing.
                continue;
            }

            var middle = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, middle - centre) > 0, $"{shape} triangle {i / 3} faces inwards");
            for (int k = 0; k < 3; k++)
            {
                var normal = triangles[i + k].N;
                Assert.True(MathF.Abs(normal.Length() - 1) < 1e-4f, $"{shape} triangle {i / 3} has a normal of length {normal.Length()}");
                Assert.True(Vector3.Dot(normal, face) > 0, $"{shape} triangle {i / 3} is lit from inside");
            }
        }

        // Closed and wound outwards, the triangles enclose the shape's volume (the prism or pyramid on its polygon,
        // a little under a whole ball).
        double polygon = n / 2.0 * Math.Sin(2 * Math.PI / n);
        double expected = shape switch
        {
            "cylinder" => polygon * 2,
            "cone" => polygon * 2 / 3,
            _ => 4 / 3.0 * Math.PI,
        };
        if (shape == "ball")
        {
            Assert.InRange(volume, expected * 0.6, expected);
        }
        else
        {
            Assert.Equal(expected, volume, 4);
        }
    }
}
