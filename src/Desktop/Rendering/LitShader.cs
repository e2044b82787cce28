using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The scene shader: a directional light with its shadow map (or blob shadows under vehicles and
/// walkers where there is none), sky-and-ground ambient, distance fog in the sky's colour, a clear-coat
/// reflection and highlight on glossy materials ("_Glossiness"), and up to <see cref="MaxLights"/>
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
        uniform sampler2D shadowMap;
        uniform sampler2D macroMap;
        uniform float ground;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform float gloss;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform mat4 shadowViewProj;
        uniform vec4 shadowParams;
        #if BLOBS > 0
        uniform vec4 blobs[BLOBS];
        #endif
        #if LIGHTS > 0
        uniform vec4 lightPos[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightDir[LIGHTS];
        #endif
        out vec4 finalColor;
        float unpackDepth(vec4 c) { return dot(c, vec4(1.0, 1.0 / 255.0, 1.0 / 65025.0, 1.0 / 16581375.0)); }
        float sunShadow(vec3 n)
        {
        #if SHADOW_TAPS > 0
            if (shadowParams.w < 0.5)
                return 1.0;
            // Pushed along the normal by about a texel: no acne on slopes, no gap under contact.
            vec4 p = shadowViewProj * vec4(fragPos + n * shadowParams.y, 1.0);
            vec3 s = p.xyz / p.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0)
                return 1.0;
            float texel = shadowParams.x;
            float z = s.z - shadowParams.z;
        #if SHADOW_TAPS == 1
            return step(z, unpackDepth(texture(shadowMap, s.xy)));
        #else
            // A 2x2 grid of bilinearly weighted taps per ring: a soft edge from few reads.
            vec2 f = fract(s.xy / texel - 0.5);
            vec2 base = (floor(s.xy / texel - 0.5) + 0.5) * texel;
            float lit = 0.0;
            const int R = SHADOW_TAPS / 2;
            float w = 0.0;
            for (int y = -R + 1; y <= R; y++)
                for (int x = -R + 1; x <= R; x++)
                {
                    vec2 o = vec2(x, y);
                    float wx = x == -R + 1 ? 1.0 - f.x : (x == R ? f.x : 1.0);
                    float wy = y == -R + 1 ? 1.0 - f.y : (y == R ? f.y : 1.0);
                    float k = wx * wy;
                    lit += k * step(z, unpackDepth(texture(shadowMap, base + o * texel)));
                    w += k;
                }
            return lit / w;
        #endif
        #else
            float lit = 1.0;
        #if BLOBS > 0
            // Lowest quality: a soft dark patch under each vehicle and walker.
            for (int i = 0; i < BLOBS; i++)
            {
                vec2 d = (fragPos.xz - blobs[i].xz) / max(blobs[i].w, 0.01);
                float above = step(fragPos.y, blobs[i].y);
                lit *= 1.0 - above * 0.6 * (1.0 - smoothstep(0.35, 1.0, dot(d, d)));
            }
        #endif
            return lit;
        #endif
        }
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            vec3 toEye = viewPos - fragPos;
            float eyeDist = length(toEye);
            if (ground > 0.0)
            {
                // World-space mottling (tens of metres) hides the texture's repeat at range.
                rgb *= 0.72 + 0.56 * texture(macroMap, fragPos.xz * 0.011).r;
            }
            vec3 v = toEye / max(eyeDist, 0.0001);
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float sunLit = max(dot(n, -sunDir), 0.0);
                float shade = sunLit > 0.0 ? sunShadow(n) : 1.0;
                // Sky light from above, bounce from below: flat ambient reads as plastic.
                vec3 light = ambient * (0.75 + 0.25 * n.y) + sunColor * sunLit * shade;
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
                if (gloss > 0.0)
                {
                    // Painted metal: a clear-coat reflection of the sky at grazing angles and a tight sun highlight.
                    float nv = clamp(dot(n, v), 0.0, 1.0);
                    float fresnel = 0.04 + 0.96 * pow(1.0 - nv, 5.0);
                    vec3 env = skyColor(reflect(-v, n), sunDir, sunColor) * (0.35 + 0.65 * shade);
                    vec3 h = normalize(v - sunDir);
                    float spec = pow(max(dot(n, h), 0.0), 24.0 + gloss * 200.0) * (2.0 + gloss * 6.0) * sunLit * shade;
                    // Half strength at most: a full mirror at the edges washes the paint's colour out.
                    rgb = mix(rgb, env, fresnel * gloss * 0.5) + sunColor * spec * gloss;
                }
            }
            rgb += emission;
            if (fogColor.a > 0.5 && eyeDist > fogRange.x)
            {
                float f = clamp((eyeDist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                // The fog takes the sky's colour in the same direction, so far hills melt into the haze.
                rgb = mix(rgb, hazeColor(-v, sunDir, sunColor), f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>One compiled program per light count: llvmpipe runs a loop with a uniform bound for every lane at full length, so each count gets its own constant loop.</summary>
    internal sealed class Variant
    {
        public Shader Shader;
        public int MatModel, MatNormal, ColDiffuse;
        public int ViewProj, UvTransform, Deform, Emission, Unlit, Gloss, Ambient, SunDir, SunColor, ViewPos, FogColor, FogRange, LightPos, LightColor, LightDir;
        public int SkyZenith, SkyHorizon, ShadowMap, ShadowViewProj, ShadowParams, Blobs, MacroMap, Ground;
        public float LastGround = float.NaN;
        // Last values sent: most objects share them, and every upload costs a program switch.
        public Vector4 LastUv = new(float.NaN);
        public Vector3 LastDeform = new(float.NaN), LastEmission = new(float.NaN);
        public int LastUnlit = -1;
        public float LastGloss = float.NaN;
    }

    /// <summary>Light counts with a program of their own; an object with 3 lights uses the 4-light one with a dark slot.</summary>
    private static readonly int[] Buckets = [0, 1, 2, 4, 8];
    public const int MaxBlobs = 6;
    private readonly Variant[] variants = new Variant[Buckets.Length];
    private readonly Vector4[] lightPosData = new Vector4[MaxLights];
    private readonly Vector4[] lightColorData = new Vector4[MaxLights];
    private readonly Vector4[] lightDirData = new Vector4[MaxLights];
    private readonly Vector4[] objPos = new Vector4[MaxLights];
    private readonly Vector4[] objColor = new Vector4[MaxLights];
    private readonly Vector4[] objDir = new Vector4[MaxLights];

    /// <param name="shadowTaps">0: no shadow map (blob shadows instead); 1: one hard tap; 2, 4, ...: that many taps a side, bilinearly weighted.</param>
    public LitShader(int shadowTaps)
    {
        ShadowTaps = shadowTaps;
        Valid = true;
        string defines = $"#define SHADOW_TAPS {shadowTaps}\n#define BLOBS {(shadowTaps == 0 ? MaxBlobs : 0)}\n";
        for (int b = 0; b < Buckets.Length; b++)
        {
            var sh = Raylib.LoadShaderFromMemory(Vertex, $"#version 330\n#define LIGHTS {Buckets[b]}\n" + defines + SkyShader.Functions + Fragment);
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
                Gloss = Raylib.GetShaderLocation(sh, "gloss"),
                Ambient = Raylib.GetShaderLocation(sh, "ambient"),
                SunDir = Raylib.GetShaderLocation(sh, "sunDir"),
                SunColor = Raylib.GetShaderLocation(sh, "sunColor"),
                ViewPos = Raylib.GetShaderLocation(sh, "viewPos"),
                FogColor = Raylib.GetShaderLocation(sh, "fogColor"),
                FogRange = Raylib.GetShaderLocation(sh, "fogRange"),
                LightPos = Raylib.GetShaderLocation(sh, "lightPos"),
                LightColor = Raylib.GetShaderLocation(sh, "lightColor"),
                LightDir = Raylib.GetShaderLocation(sh, "lightDir"),
                SkyZenith = Raylib.GetShaderLocation(sh, "skyZenith"),
                SkyHorizon = Raylib.GetShaderLocation(sh, "skyHorizon"),
                ShadowMap = Raylib.GetShaderLocation(sh, "shadowMap"),
                ShadowViewProj = Raylib.GetShaderLocation(sh, "shadowViewProj"),
                ShadowParams = Raylib.GetShaderLocation(sh, "shadowParams"),
                Blobs = Raylib.GetShaderLocation(sh, "blobs"),
                MacroMap = Raylib.GetShaderLocation(sh, "macroMap"),
                Ground = Raylib.GetShaderLocation(sh, "ground"),
            };
            // The ground's mottling on unit 2.
            Raylib.SetShaderValue(sh, variants[b].MacroMap, 2, ShaderUniformDataType.Int);
            // The shadow map always sits on texture unit 1.
            Raylib.SetShaderValue(sh, variants[b].ShadowMap, 1, ShaderUniformDataType.Int);
        }
    }

    /// <summary>False when the GPU refused a program (raylib then falls back to its default one).</summary>
    public bool Valid { get; }

    public int ShadowTaps { get; }

    /// <summary>The per-camera values, set on every program.</summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 cameraPos, Vector3 ambientRgb, Vector3 sunDirection, Vector3 sunRgb, Vector4 fog, Vector2 fogStartEnd, in SkyColors sky)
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
            Raylib.SetShaderValue(v.Shader, v.SkyZenith, sky.Zenith, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.SkyHorizon, sky.Horizon, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>The sun's shadow map for this camera: its view-projection (column layout), texel size in map units, normal offset in metres and depth bias.</summary>
    public void SetShadow(in Matrix4x4 shadowViewProjection, Vector4 parameters)
    {
        foreach (var v in variants)
        {
            Raylib.SetShaderValueMatrix(v.Shader, v.ShadowViewProj, shadowViewProjection);
            Raylib.SetShaderValue(v.Shader, v.ShadowParams, parameters, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Blob shadows (x, ground-clearance top y, z, radius) in the drawing frame; unused slots have radius 0.</summary>
    public void SetBlobs(Vector4[] blobs)
    {
        foreach (var v in variants)
            Raylib.SetShaderValueV(v.Shader, v.Blobs, blobs, ShaderUniformDataType.Vec4, MaxBlobs);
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
    public Variant Bind(int mask, Vector4 uvScaleOffset, Vector3 deformWorld, Vector3 emissionRgb, bool isUnlit, float gloss = 0f, bool groundDetail = false)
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
        if (v.LastGloss != gloss)
        {
            v.LastGloss = gloss;
            Raylib.SetShaderValue(v.Shader, v.Gloss, gloss, ShaderUniformDataType.Float);
        }
        float ground = groundDetail ? 1f : 0f;
        if (v.LastGround != ground)
        {
            v.LastGround = ground;
            Raylib.SetShaderValue(v.Shader, v.Ground, ground, ShaderUniformDataType.Float);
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
