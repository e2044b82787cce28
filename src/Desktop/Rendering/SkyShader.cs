using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The sky of one camera in the drawing frame: the colour straight up and at the horizon (the fog's colour when there is fog).</summary>
internal readonly record struct SkyColors(Vector3 Zenith, Vector3 Horizon);

/// <summary>
/// The sky behind every perspective view: a dome from the zenith to a hazy horizon, a little darker
/// below it, with the sun's glow, disc and halo. The same gradient (as GLSL) colours the lit shader's
/// fog and glossy reflections, so distant geometry fades into the sky behind it.
/// </summary>
internal sealed class SkyShader
{
    /// <summary>GLSL shared with the lit shader; expects the sun direction (travel of the light) and colour as arguments.</summary>
    public const string Functions = """
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        vec3 sunGlow(vec3 dir, vec3 sunDir, vec3 sunColor)
        {
            float s = max(dot(dir, -sunDir), 0.0);
            vec3 tint = sunColor / max(max(sunColor.r, max(sunColor.g, sunColor.b)), 0.001);
            float strength = clamp(max(sunColor.r, max(sunColor.g, sunColor.b)), 0.0, 1.5);
            float s3 = s * s * s;
            return tint * strength * (s3 * s3 * 0.22);
        }
        vec3 hazeColor(vec3 dir, vec3 sunDir, vec3 sunColor)
        {
            return skyHorizon + sunGlow(dir, sunDir, sunColor) * 0.6;
        }
        vec3 skyColor(vec3 dir, vec3 sunDir, vec3 sunColor)
        {
            float up = dir.y;
            vec3 c = up >= 0.0
                ? mix(skyHorizon, skyZenith, pow(clamp(up, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyHorizon * 0.82, clamp(-up * 5.0, 0.0, 1.0));
            return c + sunGlow(dir, sunDir, sunColor);
        }

        """;

    // Ring elevations in degrees: dense at the horizon, where the haze changes fastest.
    private static readonly float[] Rings = [-90f, -20f, -6f, -1.5f, 0f, 1.5f, 4f, 8f, 14f, 22f, 34f, 50f, 70f, 90f];
    private const int Segments = 32;
    private const int SunSegments = 24;
    private readonly Vector3[] directions;

    public SkyShader()
    {
        directions = new Vector3[Rings.Length * (Segments + 1)];
        for (int r = 0; r < Rings.Length; r++)
        {
            float el = Rings[r] * MathF.PI / 180f;
            for (int k = 0; k <= Segments; k++)
            {
                float az = k * MathF.Tau / Segments;
                directions[r * (Segments + 1) + k] = new Vector3(MathF.Cos(el) * MathF.Cos(az), MathF.Sin(el), MathF.Cos(el) * MathF.Sin(az));
            }
        }
    }

    /// <summary>
    /// Draws the dome round the eye with the current view matrices, after the opaque geometry: depth
    /// tested (not written), so it fills only what nothing covers. Colours are per vertex: a
    /// full-screen sky program costs a software GL a good share of the frame.
    /// </summary>
    public void Draw(Vector3 eye, float radius, Vector3 sunDirection, Vector3 sunRgb, in SkyColors sky)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (int r = 0; r + 1 < Rings.Length; r++)
        {
            for (int k = 0; k < Segments; k++)
            {
                int a = r * (Segments + 1) + k, b = a + 1, c = a + Segments + 1, d = c + 1;
                Vertex(a, eye, radius, sunDirection, sunRgb, sky);
                Vertex(c, eye, radius, sunDirection, sunRgb, sky);
                Vertex(b, eye, radius, sunDirection, sunRgb, sky);
                Vertex(b, eye, radius, sunDirection, sunRgb, sky);
                Vertex(c, eye, radius, sunDirection, sunRgb, sky);
                Vertex(d, eye, radius, sunDirection, sunRgb, sky);
            }
        }
        float strength = MathF.Max(sunRgb.X, MathF.Max(sunRgb.Y, sunRgb.Z));
        if (strength > 0.01f && -sunDirection.Y > -0.05f)
            SunDisc(eye, radius, -sunDirection, Math.Clamp(strength, 0f, 1f));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Vertex(int i, Vector3 eye, float radius, Vector3 sunDirection, Vector3 sunRgb, in SkyColors sky)
    {
        var dir = directions[i];
        var c = Color(dir, sunDirection, sunRgb, sky);
        Rlgl.Color4f(c.X, c.Y, c.Z, 1f);
        var p = eye + dir * radius;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The same sky as <see cref="Functions"/>' skyColor, on the CPU.</summary>
    public static Vector3 Color(Vector3 dir, Vector3 sunDirection, Vector3 sunRgb, in SkyColors sky)
    {
        float up = dir.Y;
        var c = up >= 0f
            ? Vector3.Lerp(sky.Horizon, sky.Zenith, MathF.Pow(Math.Clamp(up, 0f, 1f), 0.55f))
            : Vector3.Lerp(sky.Horizon, sky.Horizon * 0.82f, Math.Clamp(-up * 5f, 0f, 1f));
        float s = MathF.Max(Vector3.Dot(dir, -sunDirection), 0f);
        float peak = MathF.Max(sunRgb.X, MathF.Max(sunRgb.Y, sunRgb.Z));
        var tint = sunRgb / MathF.Max(peak, 0.001f);
        c += tint * Math.Clamp(peak, 0f, 1.5f) * (MathF.Pow(s, 6f) * 0.22f);
        return Vector3.Min(c, Vector3.One);
    }

    /// <summary>A bright disc with a soft halo fading to nothing, facing the eye.</summary>
    private static void SunDisc(Vector3 eye, float radius, Vector3 toSun, float strength)
    {
        var centre = eye + toSun * radius * 0.98f;
        var side = Vector3.Normalize(Vector3.Cross(toSun, MathF.Abs(toSun.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY));
        var up = Vector3.Cross(side, toSun);
        float disc = radius * 0.022f, halo = radius * 0.09f;
        for (int k = 0; k < SunSegments; k++)
        {
            float a0 = k * MathF.Tau / SunSegments, a1 = (k + 1) * MathF.Tau / SunSegments;
            var d0 = side * MathF.Cos(a0) + up * MathF.Sin(a0);
            var d1 = side * MathF.Cos(a1) + up * MathF.Sin(a1);
            // Disc: a fan of solid triangles.
            Rlgl.Color4f(1f, 0.97f, 0.88f, strength);
            Put(centre);
            Put(centre + d1 * disc);
            Put(centre + d0 * disc);
            // Halo: a ring from the disc's edge out to transparent.
            Rlgl.Color4f(1f, 0.93f, 0.75f, 0.45f * strength);
            Put(centre + d0 * disc);
            Put(centre + d1 * disc);
            Rlgl.Color4f(1f, 0.93f, 0.75f, 0f);
            Put(centre + d1 * halo);
            Rlgl.Color4f(1f, 0.93f, 0.75f, 0.45f * strength);
            Put(centre + d0 * disc);
            Rlgl.Color4f(1f, 0.93f, 0.75f, 0f);
            Put(centre + d1 * halo);
            Put(centre + d0 * halo);
        }
    }

    private static void Put(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>The camera's background as the zenith; the fog colour (or a lighter background) as the horizon.</summary>
    public static SkyColors For(Vector3 background, Vector3? fog) =>
        new(background, fog ?? Vector3.Min(background * 1.35f + new Vector3(0.03f), Vector3.One));
}
