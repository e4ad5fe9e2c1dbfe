using System.Numerics;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// The shapes looks are made of, each uploaded to the GPU once as a unit mesh (a box, cylinders, cones and balls at a
/// fine and a coarse grid), and the small lit shader they are drawn with: the sun from the upper left and an ambient
/// floor, worked out on the GPU from each part's normals. A part is one draw of its shape under the matrix that places,
/// turns and sizes it, in its colour; nothing is built on the CPU per frame. Made once the window's GL context exists,
/// freed with it.
/// </summary>
internal sealed unsafe class PartMeshes : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        out float lit;
        void main()
        {
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            lit = 0.58 + 0.5 * max(0.0, dot(normal, sunDirection));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light is worked out per vertex (the shapes are small and their faces flat or gently curved, and a software
    // renderer pays for every pixel): 0.58 everywhere, up to half as much again facing the sun.
    private const string FragmentShader = """
        #version 330
        in float lit;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(min(colDiffuse.rgb * lit, vec3(1.0)), colDiffuse.a);
        }
        """;

    private readonly Mesh[] _meshes;
    private Material _material;
    private bool _disposed;

    public PartMeshes(Vector3 sun, int slices, int coarseSlices, int rings, int sphereSlices)
    {
        _meshes = new Mesh[(int)PartShape.Count];
        // Unit shapes: the box and balls centred on the origin with half-extents 1; cylinders and cones stand from
        // y = 0 to 2 and are lowered by one when drawn (see Place).
        _meshes[(int)PartShape.Box] = Raylib.GenMeshCube(2, 2, 2);
        _meshes[(int)PartShape.Cylinder] = ShapeBuilder.Cylinder(slices, top: 1);
        _meshes[(int)PartShape.CoarseCylinder] = ShapeBuilder.Cylinder(coarseSlices, top: 1);
        _meshes[(int)PartShape.Cone] = ShapeBuilder.Cylinder(slices, top: 0);
        _meshes[(int)PartShape.CoarseCone] = ShapeBuilder.Cylinder(coarseSlices, top: 0);
        _meshes[(int)PartShape.Sphere] = ShapeBuilder.Ball(rings, sphereSlices);
        _meshes[(int)PartShape.CoarseSphere] = ShapeBuilder.Ball(rings / 2, sphereSlices / 2);
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        int sunAt = Raylib.GetShaderLocation(shader, "sunDirection");
        Raylib.SetShaderValue(shader, sunAt, &sun, ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>True when the shader compiled (the GL context runs GLSL 3.30); without it nothing can be drawn this way.</summary>
    public bool Ready => Raylib.IsShaderValid(_material.Shader);

    /// <summary>Triangles of one draw of <paramref name="shape"/>.</summary>
    public int Triangles(PartShape shape) => _meshes[(int)shape].TriangleCount;

    /// <summary>
    /// The matrix (System.Numerics' row-vector convention) that makes the unit <paramref name="shape"/> a solid with
    /// half-extents <paramref name="half"/> centred on <paramref name="centre"/>.
    /// </summary>
    public static Matrix4x4 Place(PartShape shape, Vector3 centre, Vector3 half)
    {
        bool standing = shape is PartShape.Cylinder or PartShape.CoarseCylinder or PartShape.Cone or PartShape.CoarseCone;
        var m = Matrix4x4.CreateScale(half);
        m.M41 = centre.X;
        m.M42 = centre.Y - (standing ? half.Y : 0);
        m.M43 = centre.Z;
        return m;
    }

    /// <summary>
    /// Draws <paramref name="shape"/> under <paramref name="place"/> (see <see cref="Place"/>) within the current rlgl
    /// transform, in <paramref name="colour"/>.
    /// </summary>
    public void Draw(PartShape shape, in Matrix4x4 place, Color colour)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;

        // raylib keeps its matrices transposed against System.Numerics'.
        Raylib.DrawMesh(_meshes[(int)shape], _material, Matrix4x4.Transpose(place));
    }

    /// <summary>The world matrix a draw under <paramref name="place"/> ends up with (for a draw list being recorded).</summary>
    public static Matrix4x4 World(in Matrix4x4 place) => place * Matrix4x4.Transpose(Rlgl.GetMatrixTransform());

    /// <summary>Draws <paramref name="shape"/> under the whole world matrix <paramref name="world"/>, outside any rlgl transform.</summary>
    public void DrawWorld(PartShape shape, in Matrix4x4 world, Color colour) => Draw(shape, world, colour);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadShader(_material.Shader);
        Raylib.MemFree(_material.Maps);
    }
}

/// <summary>The unit meshes of <see cref="PartMeshes"/>.</summary>
internal enum PartShape
{
    Box,
    Cylinder,
    CoarseCylinder,
    Cone,
    CoarseCone,
    Sphere,
    CoarseSphere,
    Count,
}
