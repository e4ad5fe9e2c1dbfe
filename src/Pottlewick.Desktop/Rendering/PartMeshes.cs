using System.Numerics;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// The shapes looks are made of, each uploaded to the GPU once as a unit mesh (a box, cylinders, cones and balls at a
/// fine and a coarse grid), and the small shaders they are drawn with. Parts are drawn instanced: every part of one
/// shape in one draw, each instance carrying the matrix that places, turns and sizes it, with its colour packed into
/// the matrix's unused last row (see <see cref="Pack"/>). Three shaders read those instances: the lit one (the sun
/// from the upper left and an ambient floor, worked out per vertex from the part's normals), the outline (the part's
/// shell pushed out by a pixel or two, its back faces drawn in a dark shade of its colour) and the shadow caster (the
/// part flattened along the sunlight onto the ground). Nothing is built on the CPU per frame. Made once the window's
/// GL context exists, freed with it.
/// </summary>
internal sealed unsafe class PartMeshes : IDisposable
{
    // raylib 5.5 wires the instance matrix to the attribute its MATRIX_MODEL slot names. All three shaders put it at
    // the same place, past raylib's own attributes, so whichever drew a mesh last leaves its vertex array consistent.
    private const int InstanceAttribute = 8;

    // Every instanced shader starts the same: the colour comes out of the matrix's last row, which is put back to
    // (0, 0, 0, 1) before the matrix places anything.
    private const string Unpack = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 tint;
        mat4 place;
        vec4 colour;
        void unpack()
        {
            place = instanceTransform;
            colour = vec4(place[0].w, place[1].w, place[2].w, place[3].w);
            place[0].w = 0.0;
            place[1].w = 0.0;
            place[2].w = 0.0;
            place[3].w = 1.0;
        }
        """;

    // Normals turn with the inverse transpose of the placing matrix; its columns are cross products of the matrix's
    // own (up to the determinant, whose sign keeps a mirrored part lit from outside). 0.58 everywhere, up to half as
    // much again facing the sun: per vertex, as a software renderer pays for every pixel.
    private const string LitVertex = Unpack + """

        uniform vec3 sunDirection;
        void main()
        {
            unpack();
            mat3 a = mat3(place);
            vec3 n = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1])) * vertexNormal;
            n *= sign(dot(a[0], cross(a[1], a[2])));
            float lit = 0.58 + 0.5 * max(0.0, dot(normalize(n), sunDirection));
            tint = vec4(min(colour.rgb * lit, vec3(1.0)), colour.a);
            gl_Position = mvp * place * vec4(vertexPosition, 1.0);
        }
        """;

    // The shell: each corner pushed out from the shape's middle along the part's own (unscaled) axes, so every face of
    // a box moves out by the same width however the box is stretched; the width grows with distance to stay the same
    // on screen. Drawn with front faces culled, only the rim of the shell shows round the part.
    private const string OutlineVertex = Unpack + """

        uniform vec3 shapeCentre;
        uniform vec3 eye;
        uniform float width;
        void main()
        {
            unpack();
            vec3 at = (place * vec4(vertexPosition, 1.0)).xyz;
            vec3 q = vertexPosition - shapeCentre;
            vec3 push = normalize(place[0].xyz) * q.x + normalize(place[1].xyz) * q.y + normalize(place[2].xyz) * q.z;
            at += push * (width * distance(at, eye));
            tint = vec4(colour.rgb * 0.3, colour.a);
            gl_Position = mvp * vec4(at, 1.0);
        }
        """;

    // Along the sunlight onto the ground (y = 0); the shadow map's camera looks straight down on the result.
    private const string CasterVertex = Unpack + """

        uniform vec3 sunDirection;
        void main()
        {
            unpack();
            vec3 at = (place * vec4(vertexPosition, 1.0)).xyz;
            at.xz -= sunDirection.xz * (at.y / sunDirection.y);
            tint = vec4(1.0);
            gl_Position = mvp * vec4(at.x, 0.0, at.z, 1.0);
        }
        """;

    private const string TintFragment = """
        #version 330
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = tint;
        }
        """;

    // rlgl's face culling modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Mesh[] _meshes;
    private readonly Material _lit;
    private readonly Material _outline;
    private readonly Material _caster;
    private readonly int _eyeAt;
    private readonly int _widthAt;
    private readonly int _centreAt;
    private bool _disposed;

    public PartMeshes(Vector3 sun, int slices, int coarseSlices, int rings, int sphereSlices)
    {
        Sun = sun;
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

        // One set of material maps shared by the three materials; freed once.
        var material = Raylib.LoadMaterialDefault();
        _lit = WithShader(material, LitVertex, sun);
        _outline = WithShader(material, OutlineVertex, sun);
        _caster = WithShader(material, CasterVertex, sun);
        _eyeAt = Raylib.GetShaderLocation(_outline.Shader, "eye");
        _widthAt = Raylib.GetShaderLocation(_outline.Shader, "width");
        _centreAt = Raylib.GetShaderLocation(_outline.Shader, "shapeCentre");
    }

    /// <summary>Towards the sun (unit length, pointing up): the light the parts are lit and cast their shadows by.</summary>
    public Vector3 Sun { get; }

    /// <summary>True when the shaders compiled (the GL context runs GLSL 3.30); without them nothing can be drawn this way.</summary>
    public bool Ready => Raylib.IsShaderValid(_lit.Shader) && Raylib.IsShaderValid(_outline.Shader) && Raylib.IsShaderValid(_caster.Shader);

    /// <summary>Triangles of one draw of <paramref name="shape"/>.</summary>
    public int Triangles(PartShape shape) => _meshes[(int)shape].TriangleCount;

    /// <summary>
    /// The matrix (System.Numerics' row-vector convention) that makes the unit <paramref name="shape"/> a solid with
    /// half-extents <paramref name="half"/> centred on <paramref name="centre"/>.
    /// </summary>
    public static Matrix4x4 Place(PartShape shape, Vector3 centre, Vector3 half)
    {
        var m = Matrix4x4.CreateScale(half);
        m.M41 = centre.X;
        m.M42 = centre.Y - (Standing(shape) ? half.Y : 0);
        m.M43 = centre.Z;
        return m;
    }

    /// <summary>The world matrix a draw under <paramref name="place"/> ends up with within the current rlgl transform.</summary>
    public static Matrix4x4 World(in Matrix4x4 place) => place * Matrix4x4.Transpose(Rlgl.GetMatrixTransform());

    /// <summary>
    /// One instance for the GPU: <paramref name="world"/> (System.Numerics' convention) as raylib reads it, with
    /// <paramref name="colour"/> in the last row an affine matrix leaves as (0, 0, 0, 1).
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color colour)
    {
        // raylib keeps its matrices transposed against System.Numerics'.
        var m = Matrix4x4.Transpose(world);
        m.M41 = colour.R / 255f;
        m.M42 = colour.G / 255f;
        m.M43 = colour.B / 255f;
        m.M44 = colour.A / 255f;
        return m;
    }

    /// <summary>Draws every part in <paramref name="parts"/>, lit, one instanced draw per shape; outside any rlgl transform.</summary>
    public void Draw(PartInstances parts) => DrawAll(parts, _lit, coarse: false);

    /// <summary>
    /// Draws the outline shells of <paramref name="parts"/>, <paramref name="width"/> wide per metre of distance from
    /// <paramref name="eye"/>. Draw them before the parts themselves: where the parts write no depth (a carried stack)
    /// the parts must still come out on top.
    /// </summary>
    public void DrawOutlines(PartInstances parts, Vector3 eye, float width)
    {
        if (parts.Total == 0)
        {
            return;
        }

        Raylib.SetShaderValue(_outline.Shader, _eyeAt, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_outline.Shader, _widthAt, &width, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        for (int s = 0; s < (int)PartShape.Count; s++)
        {
            var shape = (PartShape)s;
            var list = parts.Of(shape);
            if (list.Length > 0)
            {
                var centre = Standing(shape) ? Vector3.UnitY : Vector3.Zero;
                Raylib.SetShaderValue(_outline.Shader, _centreAt, &centre, ShaderUniformDataType.Vec3);
                fixed (Matrix4x4* p = list)
                {
                    Raylib.DrawMeshInstanced(_meshes[s], _outline, p, list.Length);
                }
            }
        }

        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// Draws <paramref name="parts"/> flattened along the sunlight onto the ground, plain white, each on the coarse
    /// grid of its shape (a shadow shows no facets); outside any rlgl transform.
    /// </summary>
    public void DrawCasters(PartInstances parts) => DrawAll(parts, _caster, coarse: true);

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

        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_outline.Shader);
        Raylib.UnloadShader(_caster.Shader);
        Raylib.MemFree(_lit.Maps);
    }

    private static bool Standing(PartShape shape) => shape is PartShape.Cylinder or PartShape.CoarseCylinder or PartShape.Cone or PartShape.CoarseCone;

    private static PartShape Coarse(PartShape shape) => shape switch
    {
        PartShape.Cylinder => PartShape.CoarseCylinder,
        PartShape.Cone => PartShape.CoarseCone,
        PartShape.Sphere => PartShape.CoarseSphere,
        _ => shape,
    };

    private static Material WithShader(Material material, string vertex, Vector3 sun)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, TintFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceAttribute;
        int sunAt = Raylib.GetShaderLocation(shader, "sunDirection");
        if (sunAt >= 0)
        {
            Raylib.SetShaderValue(shader, sunAt, &sun, ShaderUniformDataType.Vec3);
        }

        material.Shader = shader;
        return material;
    }

    private void DrawAll(PartInstances parts, Material material, bool coarse)
    {
        if (parts.Total == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        for (int s = 0; s < (int)PartShape.Count; s++)
        {
            var list = parts.Of((PartShape)s);
            if (list.Length > 0)
            {
                var mesh = _meshes[(int)(coarse ? Coarse((PartShape)s) : (PartShape)s)];
                fixed (Matrix4x4* p = list)
                {
                    Raylib.DrawMeshInstanced(mesh, material, p, list.Length);
                }
            }
        }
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
