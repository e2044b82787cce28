using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The sun's shadow map: depth seen from the sun over a square around the camera's focus, packed into
/// an RGBA8 target (every software and hardware GL renders to that; depth-only targets are not
/// portable). The square follows the camera in whole texels so shadow edges do not crawl.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightViewProj;
        void main() { gl_Position = lightViewProj * matModel * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            vec4 p = fract(gl_FragCoord.z * vec4(1.0, 255.0, 65025.0, 16581375.0));
            finalColor = p - p.yzww * vec4(1.0 / 255.0, 1.0 / 255.0, 1.0 / 255.0, 0.0);
        }
        """;

    /// <summary>How far behind the focus (towards the sun) casters are still caught.</summary>
    private const float SunDistance = 250f;

    private readonly Shader shader;
    private readonly int matModel, lightViewProj;
    private RenderTexture2D target;

    public ShadowMap(int size)
    {
        Size = size;
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        matModel = Raylib.GetShaderLocation(shader, "matModel");
        lightViewProj = Raylib.GetShaderLocation(shader, "lightViewProj");
        target = Raylib.LoadRenderTexture(size, size);
        Valid &= target.Id != 0;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    public bool Valid { get; }
    public int Size { get; }
    public uint TextureId => target.Texture.Id;

    /// <summary>Sun view-projection (row vectors, drawing frame) of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 ViewProj { get; private set; }
    /// <summary>Half the side of the covered square, metres.</summary>
    public float Radius { get; private set; }
    public Vector3 Centre { get; private set; }
    private Matrix4x4 view;

    /// <summary>Places the square (drawing frame) and starts drawing casters into the map.</summary>
    public void Begin(Vector3 focus, Vector3 sunDirection, float radius)
    {
        Radius = radius;
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        view = Matrix4x4.CreateLookAt(Vector3.Zero, sunDirection, up);
        // Snap the focus to whole texels in the sun's view.
        float texel = 2f * radius / Size;
        var f = Vector3.Transform(focus, view);
        f = new Vector3(MathF.Floor(f.X / texel) * texel, MathF.Floor(f.Y / texel) * texel, f.Z);
        Matrix4x4.Invert(view, out var inv);
        Centre = Vector3.Transform(f, inv);
        view = Matrix4x4.CreateLookAt(Centre - sunDirection * SunDistance, Centre, up);
        var proj = Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 1f, SunDistance * 2f);
        ViewProj = view * proj;

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.White);
        Rlgl.EnableDepthTest();
        // Both faces: open shapes (planes, ramps seen from below) cast as well as closed ones.
        Rlgl.DisableBackfaceCulling();
        // The packed depth uses all four channels: blending would mix it with the clear colour.
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(shader.Id);
        Raylib.SetShaderValueMatrix(shader, lightViewProj, Matrix4x4.Transpose(ViewProj));
    }

    /// <summary>Whether a bounding sphere (drawing frame) reaches the covered square.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, view);
        float r = Radius + radius;
        return MathF.Abs(p.X) < r && MathF.Abs(p.Y) < r && -p.Z < SunDistance * 2f + radius;
    }

    public void Cast(GpuMeshCache.Entry e, in Matrix4x4 gameWorld)
    {
        var model = DrawFrame.Matrix(gameWorld);
        Rlgl.SetUniformMatrix(matModel, Matrix4x4.Transpose(model));
        if (!Rlgl.EnableVertexArray(e.Mesh.VaoId))
            return;
        if (e.Indexed)
            Rlgl.DrawVertexArrayElements(0, e.Mesh.TriangleCount * 3, null);
        else
            Rlgl.DrawVertexArray(0, e.Mesh.VertexCount);
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }


    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
    }
}
