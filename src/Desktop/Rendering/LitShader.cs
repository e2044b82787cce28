using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The scene shader: a directional light, ambient, distance fog, and up to <see cref="MaxLights"/>
/// point and spot lights (smooth cone edge, quadratic range fall-off). Unlit materials skip the
/// lighting but keep the fog. "_DeformNormal" pushes vertices that face against it along it (tyres
/// flattening on the ground). All uniforms are in the drawing frame.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProj;
        uniform vec4 uvTransform;
        uniform vec3 deform;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float dl = length(deform);
            if (dl > 0.0)
            {
                float k = max(0.0, dot(-n, deform / dl));
                world.xyz += deform * (k * k);
            }
            fragPos = world.xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = n;
            fragColor = vertexColor;
            gl_Position = viewProj * world;
        }
        """;

    private const string Fragment = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        #if LIGHTS > 0
        uniform vec4 lightPos[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightDir[LIGHTS];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
                #if LIGHTS > 0
                for (int i = 0; i < LIGHTS; i++)
                {
                    vec3 d = lightPos[i].xyz - fragPos;
                    float dist = length(d);
                    vec3 l = d / max(dist, 0.0001);
                    float att = clamp(1.0 - dist / max(lightPos[i].w, 0.001), 0.0, 1.0);
                    att *= att;
                    if (lightColor[i].w > -1.5)
                        att *= smoothstep(lightColor[i].w, lightDir[i].w, dot(-l, lightDir[i].xyz));
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * att;
                }
                #endif
                rgb *= light;
            }
            rgb += emission;
            if (fogColor.a > 0.5)
            {
                float f = clamp((length(fragPos - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>One compiled program per light count: llvmpipe runs a loop with a uniform bound for every lane at full length, so each count gets its own constant loop.</summary>
    internal sealed class Variant
    {
        public Shader Shader;
        public int MatModel, MatNormal, ColDiffuse;
        public int ViewProj, UvTransform, Deform, Emission, Unlit, Ambient, SunDir, SunColor, ViewPos, FogColor, FogRange, LightPos, LightColor, LightDir;
        // Last values sent: most objects share them, and every upload costs a program switch.
        public Vector4 LastUv = new(float.NaN);
        public Vector3 LastDeform = new(float.NaN), LastEmission = new(float.NaN);
        public int LastUnlit = -1;
    }

    /// <summary>Light counts with a program of their own; an object with 3 lights uses the 4-light one with a dark slot.</summary>
    private static readonly int[] Buckets = [0, 1, 2, 4, 8];
    private readonly Variant[] variants = new Variant[Buckets.Length];
    private readonly Vector4[] lightPosData = new Vector4[MaxLights];
    private readonly Vector4[] lightColorData = new Vector4[MaxLights];
    private readonly Vector4[] lightDirData = new Vector4[MaxLights];
    private readonly Vector4[] objPos = new Vector4[MaxLights];
    private readonly Vector4[] objColor = new Vector4[MaxLights];
    private readonly Vector4[] objDir = new Vector4[MaxLights];

    public LitShader()
    {
        Valid = true;
        for (int b = 0; b < Buckets.Length; b++)
        {
            var sh = Raylib.LoadShaderFromMemory(Vertex, $"#version 330\n#define LIGHTS {Buckets[b]}\n" + Fragment);
            if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
                Valid = false;
            variants[b] = new Variant
            {
                Shader = sh,
                MatModel = Raylib.GetShaderLocation(sh, "matModel"),
                MatNormal = Raylib.GetShaderLocation(sh, "matNormal"),
                ColDiffuse = Raylib.GetShaderLocation(sh, "colDiffuse"),
                ViewProj = Raylib.GetShaderLocation(sh, "viewProj"),
                UvTransform = Raylib.GetShaderLocation(sh, "uvTransform"),
                Deform = Raylib.GetShaderLocation(sh, "deform"),
                Emission = Raylib.GetShaderLocation(sh, "emission"),
                Unlit = Raylib.GetShaderLocation(sh, "unlit"),
                Ambient = Raylib.GetShaderLocation(sh, "ambient"),
                SunDir = Raylib.GetShaderLocation(sh, "sunDir"),
                SunColor = Raylib.GetShaderLocation(sh, "sunColor"),
                ViewPos = Raylib.GetShaderLocation(sh, "viewPos"),
                FogColor = Raylib.GetShaderLocation(sh, "fogColor"),
                FogRange = Raylib.GetShaderLocation(sh, "fogRange"),
                LightPos = Raylib.GetShaderLocation(sh, "lightPos"),
                LightColor = Raylib.GetShaderLocation(sh, "lightColor"),
                LightDir = Raylib.GetShaderLocation(sh, "lightDir"),
            };
        }
    }

    /// <summary>False when the GPU refused a program (raylib then falls back to its default one).</summary>
    public bool Valid { get; }

    /// <summary>The per-camera values, set on every program.</summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 cameraPos, Vector3 ambientRgb, Vector3 sunDirection, Vector3 sunRgb, Vector4 fog, Vector2 fogStartEnd)
    {
        foreach (var v in variants)
        {
            Raylib.SetShaderValueMatrix(v.Shader, v.ViewProj, viewProjection);
            Raylib.SetShaderValue(v.Shader, v.ViewPos, cameraPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.Ambient, ambientRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.SunDir, sunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.SunColor, sunRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.FogColor, fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(v.Shader, v.FogRange, fogStartEnd, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>A light of this camera's set, slot i. Point light: cosOuter = -2. Spot: cosines of the outer and inner half-angles.</summary>
    public void SetLight(int i, Vector3 position, float range, Vector3 rgb, Vector3 direction, float cosOuter, float cosInner)
    {
        lightPosData[i] = new Vector4(position, range);
        lightColorData[i] = new Vector4(rgb, cosOuter);
        lightDirData[i] = new Vector4(direction, cosInner);
    }

    public Vector4 LightSphere(int i) => lightPosData[i];

    /// <summary>Picks the program for an object lit by the camera lights whose bits are set in <paramref name="mask"/>, and uploads those lights.</summary>
    public Variant Bind(int mask, Vector4 uvScaleOffset, Vector3 deformWorld, Vector3 emissionRgb, bool isUnlit)
    {
        int n = 0;
        if (!isUnlit)
        {
            for (int i = 0; i < MaxLights; i++)
            {
                if ((mask & (1 << i)) == 0)
                    continue;
                objPos[n] = lightPosData[i];
                objColor[n] = lightColorData[i];
                objDir[n] = lightDirData[i];
                n++;
            }
        }
        int bucket = 0;
        while (Buckets[bucket] < n)
            bucket++;
        for (; n < Buckets[bucket]; n++)
        {
            objPos[n] = new Vector4(0f, -1e6f, 0f, 0.001f);
            objColor[n] = new Vector4(0f, 0f, 0f, -2f);
            objDir[n] = Vector4.Zero;
        }
        var v = variants[bucket];
        if (n > 0)
        {
            Raylib.SetShaderValueV(v.Shader, v.LightPos, objPos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(v.Shader, v.LightColor, objColor, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(v.Shader, v.LightDir, objDir, ShaderUniformDataType.Vec4, n);
        }
        if (v.LastUv != uvScaleOffset)
        {
            v.LastUv = uvScaleOffset;
            Raylib.SetShaderValue(v.Shader, v.UvTransform, uvScaleOffset, ShaderUniformDataType.Vec4);
        }
        if (v.LastDeform != deformWorld)
        {
            v.LastDeform = deformWorld;
            Raylib.SetShaderValue(v.Shader, v.Deform, deformWorld, ShaderUniformDataType.Vec3);
        }
        if (v.LastEmission != emissionRgb)
        {
            v.LastEmission = emissionRgb;
            Raylib.SetShaderValue(v.Shader, v.Emission, emissionRgb, ShaderUniformDataType.Vec3);
        }
        int unlit = isUnlit ? 1 : 0;
        if (v.LastUnlit != unlit)
        {
            v.LastUnlit = unlit;
            Raylib.SetShaderValue(v.Shader, v.Unlit, unlit, ShaderUniformDataType.Int);
        }
        return v;
    }

    public void Dispose()
    {
        foreach (var v in variants)
            Raylib.UnloadShader(v.Shader);
    }
}
