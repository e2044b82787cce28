/*
 * Turns the engine's renderers, lights, cameras and particle emitters into GPU draws, one frame
 * per call to Draw. Draw first matches the shader and shadow map to the quality level, then fills
 * the per-renderer arrays of matrices, bounds and GPU meshes, which the shadow pass and the camera
 * passes read by index. Cameras with a render texture are drawn before those on the screen, and
 * RenderCamera takes each through clear, lights, meshes, sky and particles. Mesh draws go through
 * Submit, which remembers the bound program and texture, so EndSubmits has to run before raylib or
 * other GL code touches those bindings.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Raylib_cs;
using EMaterial = Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using ECamera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// <summary>
/// Draws the engine's rendering data: every enabled camera by depth (targets first), opaque meshes,
/// then transparent ones back to front, particles as camera-facing quads, and the debug lines.
/// Rigid bodies are drawn at their interpolated pose. Marks each renderer seen by a camera visible.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Size of cameraOrder; SortCameras stops taking cameras once this many enabled ones are in it.
    /// </summary>
    private const int MaxCameras = 16;
    private readonly Log log;
    private readonly GpuMeshCache meshes;
    private readonly TextureLibrary textures;
    /// <summary>
    /// Null until the first Draw reaches MatchQuality, which therefore runs before anything that
    /// binds or fills the shader.
    /// </summary>
    private LitShader shader = null!;
    private readonly SkyShader sky;
    /// <summary>
    /// Null when the quality level has no shadow map or when making one failed; users test for null
    /// instead of the quality level.
    /// </summary>
    private ShadowMap? shadowMap;
    /// <summary>
    /// The one camera drawn with sun shadows this frame, chosen by MainView; SetShadow compares
    /// each camera with it.
    /// </summary>
    private ECamera? shadowCamera;
    private readonly BlobShadows blobs = new();
    /// <summary>
    /// Used by Submit only where vertex arrays can't be bound and raylib's DrawMesh has to take
    /// over.
    /// </summary>
    private RMaterial material;
    /// <summary>
    /// Stands in for a renderer whose Material is null, so the drawing code needs no null checks
    /// further down.
    /// </summary>
    private readonly EMaterial fallbackMaterial = new("default");
    /// <summary>
    /// Keyed by reference, so two RenderTarget objects with equal contents still get their own
    /// textures. The textures belong to this class and are freed in Dispose.
    /// </summary>
    private readonly Dictionary<RenderTarget, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private RenderTexture2D sceneTarget;
    private readonly ECamera[] cameraOrder = new ECamera[MaxCameras];
    /// <summary>
    /// This array and the next three run parallel to Graphics.Renderers: index i means the same
    /// renderer in all four. They have equal lengths and grow together in PrepareRenderers.
    /// </summary>
    private Matrix4x4[] worlds = new Matrix4x4[512];
    private Vector3[] boundsMin = new Vector3[512];
    private Vector3[] boundsMax = new Vector3[512];
    /// <summary>
    /// Null means the renderer has nothing to draw this frame, and then the matrix and bounds at
    /// that index may be left over from an earlier frame.
    /// </summary>
    private GpuMeshCache.Entry?[] entryOf = new GpuMeshCache.Entry?[512];
    private TransparentItem[] transparent = new TransparentItem[256];
    private int transparentCount;

    /// <summary>
    /// Indices into Graphics.Lights of the lights picked for the current camera, nearest first;
    /// lightDist holds the matching distances. SetLights rewrites both for each camera.
    /// </summary>
    private readonly int[] lightPick = new int[LitShader.MaxLights];
    private readonly float[] lightDist = new float[LitShader.MaxLights];
    /// <summary>
    /// How many light slots of the shader are filled for the current camera; LightMask tests just
    /// these.
    /// </summary>
    private int cameraLights;
    /// <summary>
    /// Keeps the warning to one per stretch of frames without a camera; it is cleared as soon as a
    /// camera is back.
    /// </summary>
    private bool reportedNoCamera;
    private int frame;

    private struct TransparentItem
    {
        public int Index;
        /// <summary>
        /// Squared distance from the camera to the centre of the bounds, which sorts the same as
        /// the distance and saves a square root.
        /// </summary>
        public float Distance;
    }

    private struct OpaqueItem
    {
        public int Index;
        /// <summary>
        /// Kept from the pass that built the sort key, so the lights aren't tested again when
        /// drawing.
        /// </summary>
        public int LightMask;
        public long Key;
    }

    private static readonly Comparison<OpaqueItem> ByKeyOrder = static (a, b) => a.Key.CompareTo(b.Key);
    /// <summary>
    /// The operands are swapped to sort in descending order, so far surfaces are blended before
    /// near ones.
    /// </summary>
    private static readonly Comparison<TransparentItem> FarFirstOrder = static (a, b) => b.Distance.CompareTo(a.Distance);

    private OpaqueItem[] opaque = new OpaqueItem[512];



    public SceneRenderer(Log log)
    {
        this.log = log;
        meshes = new GpuMeshCache(log);
        textures = new TextureLibrary(log);
        sky = new SkyShader();
        material = Raylib.LoadMaterialDefault();

    }

    /// <summary>
    /// Draws one triangle with every program in the opaque, blended and additive states, off screen:
    /// the software GL compiles each program-and-state pair on first use, a visible hitch mid-game.
    /// </summary>
    private int prewarmedLights;

    /// <summary>
    /// MatchQuality calls this once the shader and shadow map are in place, and before Draw opens a
    /// render target, since it opens and closes one of its own. It leaves depth testing off and the
    /// depth mask on.
    /// </summary>
    private void Prewarm(int maxLights)
    {
        // Remembered so that MatchQuality can prewarm again when a later level allows more lights
        // than this run covered.
        prewarmedLights = maxLights;
        var tri = new Engine.Rendering.Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Triangles = [0, 1, 2] };
        tri.MarkChanged();
        var e = meshes.Get(tri);
        var target = Raylib.LoadRenderTexture(4, 4);
        // Same texture format and sampler as every procedural texture: both are part of the compiled state.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.White;
        Raylib.BeginTextureMode(target);
        Rlgl.EnableDepthTest();
        // The shadow map and the ground mottling on their units, as every frame binds them.
        BindExtraUnits(shadowMap?.TextureId ?? 0);
        // Pass 0 is opaque with depth writes, pass 1 alpha blended and pass 2 additive, the last
        // two without depth writes, as in the real frame.
        for (int pass = 0; pass < 3; pass++)
        {
            if (pass > 0)
            {
                EndSubmits();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(pass == 1 ? BlendMode.Alpha : BlendMode.Additive);
            }
            // The mask (1 << n) - 1 sets the lowest n bits, so 4 lights give 15. With a limit of 2
            // the counts 0, 1 and 2 are drawn and 4 ends the loop, which makes nine draws over the
            // three passes.
            foreach (int n in (ReadOnlySpan<int>)[0, 1, 2, 4, 8])
            {
                // Only the light counts this level can pick: each program-and-state pair is a compile.
                if (n > Math.Max(1, maxLights))
                    break;
                Submit(shader.Bind((1 << n) - 1, new Vector4(1, 1, 0, 0), Vector3.Zero, Vector3.Zero, false), e, Matrix4x4.Identity, Vector4.One, textures.White.Id);
            }
            if (pass > 0)
            {
                EndSubmits();
                Raylib.EndBlendMode();
                Rlgl.EnableDepthMask();
            }
        }
        EndSubmits();
        UnbindExtraUnits();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// Puts the shadow map on unit 1, if there is one, and the ground texture on unit 2. Unit 0 is
    /// made active again at the end because EnableTexture binds to whichever unit is active.
    /// </summary>
    private void BindExtraUnits(uint shadowTexture)
    {
        if (shadowTexture != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowTexture);
        }
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(textures.Macro.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Undoes BindExtraUnits and also leaves unit 0 active; disabling unit 1 when nothing was bound
    /// there does no harm.
    /// </summary>
    private static void UnbindExtraUnits()
    {
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public TextureLibrary Textures => textures;
    public int CachedMeshCount => meshes.Count;

    /// <summary>A camera's render texture, made on first use.</summary>
    public RenderTexture2D TargetFor(RenderTarget t)
    {
        if (!targets.TryGetValue(t, out var rt))
        {
            // The size is clamped to 1 to 4096 a side, so a zero or huge size from content still
            // gives a texture that can be made.
            rt = Raylib.LoadRenderTexture(Math.Clamp(t.Width, 1, 4096), Math.Clamp(t.Height, 1, 4096));
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            targets[t] = rt;
        }
        return rt;
    }

    /// <summary>
    /// Unlike TargetFor this makes nothing: it returns false for a target that hasn't been drawn or
    /// asked for yet.
    /// </summary>
    public bool TryGetTarget(RenderTarget t, out RenderTexture2D rt) => targets.TryGetValue(t, out rt);

    private const float SuperSample = 2f;
    private const int MaxTargetSide = 8192;

    /// <summary>
    /// The order matters. BeginFrame comes before the mesh lookups, MatchQuality before anything
    /// uses the shader, and PrepareRenderers before the shadow and camera passes that read its
    /// arrays.
    /// </summary>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        frame++;
        meshes.BeginFrame();
        var g = runtime.Graphics;
        var quality = Quality.For(g.QualityLevel);
        g.ParticleScale = quality.ParticleScale;
        MatchQuality(quality);
        PrepareRenderers(runtime);

        int camCount = SortCameras(g);
        if (camCount == 0)
        {
            if (!reportedNoCamera)
                log.Warning("No camera is enabled; only the interface is drawn");
            reportedNoCamera = true;
            // With no camera there is no pass to clear the screen, so it is cleared here to keep
            // the last picture from staying behind the interface.
            Raylib.ClearBackground(ToColor(g.FogColor));
            return;
        }
        reportedNoCamera = false;
        shadowCamera = MainView(camCount);
        FindSun(g, out var sunDir, out _);
        // The shadow map is filled before any camera draws and before a render texture is opened,
        // because raylib's texture modes don't nest. Blob shadows are collected only at a level
        // that asks for no map, not when making the map failed.
        if (shadowCamera is not null && shadowMap is not null)
            RenderShadows(g, shadowCamera, sunDir, quality);
        else if (quality.ShadowSize == 0)
            blobs.Collect(g.Renderers, entryOf, boundsMin, boundsMax, shadowCamera?.Transform.Position ?? Vector3.Zero, shader);

        // Render textures are filled first so that a screen camera drawing a surface with one of
        // them shows this frame's picture. They are drawn at their own size, without
        // supersampling.
        for (int i = 0; i < camCount; i++)
        {
            var cam = cameraOrder[i];
            if (cam.TargetTexture is null)
                continue;
            var rt = TargetFor(cam.TargetTexture);
            Raylib.BeginTextureMode(rt);
            RenderCamera(runtime, cam, quality, 0, 0, rt.Texture.Width, rt.Texture.Height, rt.Texture.Width, rt.Texture.Height, debugLines: false);
            Raylib.EndTextureMode();
        }

        // A minimised window can report a size of zero, so each side is kept at one pixel or more.
        int w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        // Anti-aliasing draws at twice the size each way; the bilinear draw back down averages 2x2 samples.
        float scale = quality.ResolutionScale * (g.Display.AntiAliasing ? SuperSample : 1f);
        bool scaled = MathF.Abs(scale - 1f) > 0.001f;
        // At 1280x720 with anti-aliasing the scene is drawn at 2560x1440. A side that would pass
        // 8192 is cut to it, so a very large window gets less than twice its size.
        int sw = Math.Clamp((int)(w * scale), 1, MaxTargetSide), sh = Math.Clamp((int)(h * scale), 1, MaxTargetSide);
        if (scaled)
        {
            EnsureSceneTarget(sw, sh);
            Raylib.BeginTextureMode(sceneTarget);
        }
        int drawW = scaled ? sw : w, drawH = scaled ? sh : h;
        ECamera? last = null;
        for (int i = 0; i < camCount; i++)
        {
            var cam = cameraOrder[i];
            if (cam.TargetTexture is not null)
                continue;
            var r = cam.Rect;
            // The rectangle is in fractions of the drawing area. (0.5, 0, 0.5, 1) on 1280x720
            // gives x 640, y 0 and a size of 640x720; the size is at least one pixel.
            int x = (int)(Math.Clamp(r.X, 0f, 1f) * drawW), y = (int)(Math.Clamp(r.Y, 0f, 1f) * drawH);
            int cw = Math.Max(1, (int)(Math.Clamp(r.Z, 0f, 1f) * drawW)), ch = Math.Max(1, (int)(Math.Clamp(r.W, 0f, 1f) * drawH));
            last = cam;
            RenderCamera(runtime, cam, quality, x, y, cw, ch, drawW, drawH, debugLines: false);
        }
        // Debug lines get a pass of their own after all screen cameras, so no later camera can
        // clear or cover them. It uses the last camera's view over the whole drawing area, not
        // just its rectangle.
        if (last is not null && runtime.Debug.Count > 0)
            RenderCamera(runtime, last, quality, 0, 0, drawW, drawH, drawW, drawH, debugLines: true);
        if (scaled)
        {
            Raylib.EndTextureMode();
            // The negative height flips the picture, since render textures are stored bottom row
            // first.
            var src = new Rectangle(0, 0, sw, -sh);
            Raylib.DrawTexturePro(sceneTarget.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        }
        // Counted in frames drawn with a camera or without, but reached only with one; at 60
        // frames a second that is about every two seconds.
        if (frame % 120 == 0)
            meshes.Sweep();
    }

    /// <summary>Programs and shadow map for the quality level: rebuilt only when the level changes what they need.</summary>
    private void MatchQuality(Quality quality)
    {
        int size = quality.ShadowSize;
        // A missing map counts as size 0, so moving between two levels without a map rebuilds
        // nothing.
        bool mapChanged = (shadowMap?.Size ?? 0) != size;
        if (mapChanged)
        {
            shadowMap?.Dispose();
            shadowMap = null;
            if (size > 0)
            {
                shadowMap = new ShadowMap(size);
                if (!shadowMap.Valid)
                {
                    log.Error($"The {size} px shadow map could not be made; drawing without sun shadows");
                    shadowMap.Dispose();
                    shadowMap = null;
                }
            }
        }
        // Compiled for the level in use only: each program costs the software GL a good part of a second.
        if (shader is null || shader.ShadowTaps != quality.ShadowTaps)
        {
            // The old program may still be bound by Submit, so it is unbound and its remembered id
            // cleared before it is disposed. A new program could otherwise get the same id and be
            // taken for bound.
            EndSubmits();
            bool first = shader is null;
            shader?.Dispose();
            shader = new LitShader(quality.ShadowTaps);
            if (first && !shader.Valid)
                log.Error("The lit shader did not compile; drawing with the default shader (no lighting)");
            Prewarm(quality.MaxLights);
        }
        else if (mapChanged || quality.MaxLights > prewarmedLights)
        {
            Prewarm(quality.MaxLights);
        }
    }

    /// <summary>The view that gets the sun's shadows: the last full-screen perspective camera (the player's).</summary>
    private ECamera? MainView(int camCount)
    {
        // Searched from the back because cameras are sorted by rising depth, so the last match is
        // the one drawn on top.
        for (int i = camCount - 1; i >= 0; i--)
        {
            var c = cameraOrder[i];
            // The rectangle has to cover more than a quarter of the screen: half a split screen
            // (0.5 x 1) passes, while a 0.5 x 0.5 view, exactly 0.25, does not.
            if (c.TargetTexture is null && !c.Orthographic && c.Rect.Z * c.Rect.W > 0.25f)
                return c;
        }
        return null;
    }

    /// <summary>The first enabled directional light, in the drawing frame; a dim default from above without one.</summary>
    private static bool FindSun(Graphics g, out Vector3 direction, out Vector3 rgb)
    {
        var lights = g.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            // Writing the test as !(x > 0) also rejects NaN, which x <= 0 would let through.
            if (l.Type != LightType.Directional || !l.IsActiveAndEnabled || !(l.Intensity > 0f) || !float.IsFinite(l.Intensity) || !Finite(l.Color))
                continue;
            direction = DrawFrame.Direction(l.Transform.Forward);
            // A zero or non-finite direction can't be normalised, so it becomes straight down
            // first.
            if (!Engine.Mathf.Mathx.IsFinite(direction) || direction.LengthSquared() < 1e-8f)
                direction = -Vector3.UnitY;
            direction = Vector3.Normalize(direction);
            rgb = Rgb(l.Color) * l.Intensity;
            return true;
        }
        // The direction is of unit length on this path too and the colour is zero, so callers can
        // use both without looking at the result.
        direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        rgb = Vector3.Zero;
        return false;
    }

    /// <summary>Draws every opaque shadow caster near the main view into the sun's map.</summary>
    private void RenderShadows(Graphics g, ECamera cam, Vector3 sunDir, Quality quality)
    {
        var map = shadowMap!;
        var t = cam.Transform;
        // Centred a little ahead of the eye: what is in front matters more than what is behind.
        var focus = DrawFrame.Point(t.Position + t.Forward * (quality.ShadowRadius * 0.55f));
        map.Begin(focus, sunDir, quality.ShadowRadius);
        var list = g.Renderers;
        int n = Math.Min(list.Count, entryOf.Length);
        for (int i = 0; i < n; i++)
        {
            var e = entryOf[i];
            if (e is null)
                continue;
            var r = list[i];
            if (!r.CastShadows || !Layers.InMask(r.GameObject.Layer, cam.CullingMask))
                continue;
            var min = boundsMin[i];
            var max = boundsMax[i];
            var size = max - min;
            // Slabs and wide ground can only shade themselves, and would fill the whole map.
            if (size.Y < 0.35f || (size.X * size.Z > 2500f && size.Y < 3f))
                continue;
            var mat = r.Material ?? fallbackMaterial;
            if (mat.Shader is Shaders.Unlit or Shaders.Additive || IsTransparent(mat, e))
                continue;
            // Casters are tested against the map's area and not the camera's view, because
            // something out of sight can still throw its shadow into it. The sphere here encloses
            // the world bounds.
            if (!map.Covers(DrawFrame.Point((min + max) * 0.5f), size.Length() * 0.5f))
                continue;
            map.Cast(e, worlds[i]);
        }
        map.End();
    }

    /// <summary>
    /// Makes the supersampling texture again only when its size changes, so a steady window costs
    /// no allocation per frame.
    /// </summary>
    private void EnsureSceneTarget(int w, int h)
    {
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h)
            return;
        if (sceneTarget.Id != 0)
            Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
    }

    private int SortCameras(Graphics g)
    {
        int n = 0;
        var cams = g.Cameras;
        for (int i = 0; i < cams.Count && n < MaxCameras; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled)
                continue;
            int j = n++;
            // An insertion sort by rising depth. The strict comparison keeps cameras of equal
            // depth in list order: depths 0, 2, 1 end up as 0, 1, 2. Only the first n places are
            // valid afterwards.
            while (j > 0 && cameraOrder[j - 1].Depth > c.Depth)
            {
                cameraOrder[j] = cameraOrder[j - 1];
                j--;
            }
            cameraOrder[j] = c;
        }
        return n;
    }

    /// <summary>World matrices (interpolated for rigid bodies), GPU meshes and world bounds, once per frame for all cameras.</summary>
    private void PrepareRenderers(Runtime runtime)
    {
        var list = runtime.Graphics.Renderers;
        int n = list.Count;
        if (worlds.Length < n)
        {
            // At least doubling keeps the number of resizes low as a scene fills up: 513 renderers
            // grow the arrays from 512 to 1024.
            int size = Math.Max(n, worlds.Length * 2);
            Array.Resize(ref worlds, size);
            Array.Resize(ref boundsMin, size);
            Array.Resize(ref boundsMax, size);
            Array.Resize(ref entryOf, size);
        }
        float alpha = runtime.Clock.InterpolationAlpha;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            // Cleared here for everything and set again in DrawMeshes, so a renderer counts as
            // visible if at least one camera drew it this frame.
            r.IsVisible = false;
            entryOf[i] = null;
            // Renderers that are disabled, have no mesh or aren't mesh renderers keep a null
            // entry, which later passes skip.
            if (r is not MeshRenderer { Mesh: { } mesh } || !r.IsActiveAndEnabled)
                continue;
            var e = meshes.Get(mesh);
            if (!e.Drawable)
                continue;
            entryOf[i] = e;
            ref var world = ref worlds[i];
            world = RenderPose.WorldMatrix(r, alpha);
            WorldBounds(e.BoundsMin, e.BoundsMax, world, out boundsMin[i], out boundsMax[i]);
        }
    }

    /// <summary>
    /// Transforms the centre and half size of the box instead of its eight corners. The absolute
    /// matrix values add up the reach of each axis: half sizes of 1 turned 45 degrees about Y give
    /// about 1.41 in X and Z and still 1 in Y.
    /// </summary>
    private static void WorldBounds(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 wMin, out Vector3 wMax)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        var wc = Vector3.Transform(c, m);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        wMin = wc - we;
        wMax = wc + we;
    }

    /// <summary>
    /// Here x, y, w and h are the camera's area, and fbw and fbh the whole framebuffer, to which
    /// the viewport returns at the end. With debugLines set it clears nothing and draws only the
    /// lines.
    /// </summary>
    private void RenderCamera(Runtime runtime, ECamera cam, Quality quality, int x, int y, int w, int h, int fbw, int fbh, bool debugLines)
    {
        var g = runtime.Graphics;
        float aspect = w / (float)Math.Max(1, h);
        // Stored in the camera before DrawMeshes hands that camera to ViewCull.
        cam.Aspect = aspect;
        // Camera values come from content: anything non-finite falls back to a sane default.
        float near = Math.Clamp(Finite(cam.NearClip, 0.3f), 0.01f, 1000f);
        // The quality level can only shorten the view. The lower limit keeps far beyond near,
        // without which the projection can't be built.
        float far = Math.Clamp(MathF.Min(Finite(cam.FarClip, 1000f), quality.DrawDistance), near + 0.01f, 100000f);
        float fov = Math.Clamp(Finite(cam.FieldOfView, 60f), 1f, 179f);
        // A negative orthographic size turns the picture half a turn, as map cameras are authored to.
        float orthoSize = Finite(cam.OrthographicSize, 5f);
        // A size of zero would divide by zero in the projection; the sign is kept because it
        // carries the half turn.
        if (MathF.Abs(orthoSize) < 0.01f)
            orthoSize = orthoSize < 0f ? -0.01f : 0.01f;

        // Raylib batches its own draws, so what is waiting has to go out before the matrices and
        // viewport change under it.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        if (!debugLines)
        {
            // A clear ignores the viewport but obeys the scissor, so this keeps one camera from
            // wiping the areas of the others.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Raylib.ClearBackground(ToColor(cam.BackgroundColor));
            Rlgl.DisableScissorTest();
        }
        Rlgl.Viewport(x, y, w, h);

        var t = cam.Transform;
        var eye = DrawFrame.Point(t.Position);
        var view = Matrix4x4.CreateLookAt(eye, eye + DrawFrame.Direction(t.Forward), DrawFrame.Direction(t.Up));
        var proj = cam.Orthographic
            ? Matrix4x4.CreateOrthographic(2f * orthoSize * aspect, 2f * orthoSize, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(fov * Engine.Mathf.Mathx.Deg2Rad, aspect, near, far);
        // System.Numerics matrices are laid out for row vectors, so they are transposed for
        // raylib.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Tells DrawMeshes to draw the sky between its opaque and transparent passes; orthographic
        // views show just the background colour.
        skyPending = !debugLines && !cam.Orthographic;
        skyEye = eye;
        // A tenth nearer than the far plane, so the far plane doesn't cut the sky away.
        skyRadius = far * 0.9f;
        Rlgl.EnableDepthTest();

        if (debugLines)
        {
            // The overlay shows through bodies: suspension and contacts sit inside the vehicle.
            Rlgl.DisableDepthTest();
            DrawDebugLines(runtime.Debug);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        else
        {
            // Lights come before meshes because LightMask reads the positions and ranges back from
            // the shader.
            SetLights(g, cam, view * proj, eye, quality, far);
            bool shadowed = SetShadow(cam);
            // Clears what Submit remembers, so the first mesh of this camera binds its program and
            // texture afresh.
            EndSubmits();
            Rlgl.ActiveTextureSlot(2);
            Rlgl.EnableTexture(textures.Macro.Id);
            Rlgl.ActiveTextureSlot(0);
            DrawMeshes(g, cam, far, cam.Orthographic ? 0f : ViewCull.SubPixelRadiusPerMetre(fov, h));
            EndSubmits();
            Rlgl.ActiveTextureSlot(2);
            Rlgl.DisableTexture();
            if (shadowed)
            {
                Rlgl.ActiveTextureSlot(1);
                Rlgl.DisableTexture();
            }
            Rlgl.ActiveTextureSlot(0);
            DrawParticles(g, t);
        }

        // Sends out what is still batched while this camera's matrices and viewport are in force;
        // only then are the saved ones put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, fbw, fbh);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>Points the lit programs at the sun's map for the main view, or tells them there is none.</summary>
    private bool SetShadow(ECamera cam)
    {
        if (shadowMap is null || cam != shadowCamera)
        {
            // The shader keeps its values between cameras, so a view without shadows has to switch
            // them off explicitly.
            shader.SetShadow(Matrix4x4.Identity, Vector4.Zero);
            return false;
        }
        // World size of one shadow texel: a radius of 40 m over 1024 texels gives about 0.08 m.
        float texelWorld = 2f * shadowMap.Radius / shadowMap.Size;
        // Bias in map depth (the map spans twice the sun distance), about 8 cm.
        shader.SetShadow(Matrix4x4.Transpose(shadowMap.ViewProj), new Vector4(1f / shadowMap.Size, texelWorld * 1.5f, 0.08f / 500f, 1f));
        EndSubmits();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowMap.TextureId);
        Rlgl.ActiveTextureSlot(0);
        return true;
    }

    /// <summary>
    /// SetLights and the sky draw both take their colours from here, so the shader and the visible
    /// sky agree. Null stands for fog that is off or not finite.
    /// </summary>
    private static SkyColors SkyOf(Graphics g, ECamera cam)
    {
        bool fogOn = g.Fog && Finite(g.FogColor);
        var bg = Finite(cam.BackgroundColor) ? Rgb(cam.BackgroundColor) : new Vector3(0.45f, 0.62f, 0.85f);
        return SkyShader.For(bg, fogOn ? Rgb(g.FogColor) : null);
    }

    private void SetLights(Graphics g, ECamera cam, Matrix4x4 viewProj, Vector3 eye, Quality quality, float far)
    {
        var lights = g.Lights;
        FindSun(g, out var sunDir, out var sunRgb);
        int picked = 0;
        var camPos = cam.Transform.Position;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || !(l.Intensity > 0f) || !float.IsFinite(l.Intensity) || !float.IsFinite(l.Range) || !Finite(l.Color))
                continue;
            if (l.Type == LightType.Directional)
                continue;
            // Distance to the edge of the light's range, not to the light: one 4 m away with a
            // range of 10 gives -6. A strong distant light can so rank before a weak near one.
            float d = Vector3.Distance(l.Transform.Position, camPos) - l.Range;
            if (d > far || quality.MaxLights == 0)
                continue;
            // Keep the nearest lights in a short list sorted by distance.
            int slot;
            // While there is room the list grows; once full, a nearer light replaces the last.
            // With a limit of 2, distances 5, 3, 4 give 5, then 3 5, then 3 4.
            if (picked < quality.MaxLights)
                slot = picked++;
            else if (d < lightDist[picked - 1])
                slot = picked - 1;
            else
                continue;
            while (slot > 0 && lightDist[slot - 1] > d)
            {
                lightDist[slot] = lightDist[slot - 1];
                lightPick[slot] = lightPick[slot - 1];
                slot--;
            }
            lightDist[slot] = d;
            lightPick[slot] = i;
        }
        for (int k = 0; k < picked; k++)
        {
            var l = lights[lightPick[k]];
            var lt = l.Transform;
            // No cosine is below -1, so -2 marks a light without a cone. A 60 degree spot gets an
            // outer cosine of about 0.87 (30 degrees) and an inner one of about 0.91 (24 degrees).
            float cosOuter = -2f, cosInner = -2f;
            if (l.Type == LightType.Spot)
            {
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Engine.Mathf.Mathx.Deg2Rad;
                cosOuter = MathF.Cos(half);
                cosInner = MathF.Cos(half * 0.8f);
            }
            shader.SetLight(k, DrawFrame.Point(lt.Position), MathF.Max(0.01f, l.Range), Rgb(l.Color) * l.Intensity, DrawFrame.Direction(lt.Forward), cosOuter, cosInner);
        }
        cameraLights = picked;
        // Fog is a depth cue of perspective views; a top-down map camera draws clear.
        bool fogOn = g.Fog && !cam.Orthographic && Finite(g.FogColor) && float.IsFinite(g.FogStart) && float.IsFinite(g.FogEnd);
        var fog = fogOn ? new Vector4(Rgb(g.FogColor), 1f) : Vector4.Zero;
        var ambient = Finite(g.AmbientColor) ? Rgb(g.AmbientColor) : new Vector3(0.35f);
        shader.SetFrame(Matrix4x4.Transpose(viewProj), eye, ambient, sunDir, sunRgb, fog, new Vector2(g.FogStart, g.FogEnd), SkyOf(g, cam));
    }

    /// <summary>
    /// Culls and sorts into opaque and transparent lists, then draws opaque, sky and transparent in
    /// that order. Transparent meshes write no depth, so a sky drawn after them would paint over
    /// them.
    /// </summary>
    private void DrawMeshes(Graphics g, ECamera cam, float far, float subPixelRadiusPerMetre)
    {
        var list = g.Renderers;
        int n = Math.Min(list.Count, entryOf.Length);
        transparentCount = 0;
        int opaqueCount = 0;
        var camPos = cam.Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var e = entryOf[i];
            if (e is null)
                continue;
            var r = list[i];
            if (!Layers.InMask(r.GameObject.Layer, cam.CullingMask))
                continue;
            var min = boundsMin[i];
            var max = boundsMax[i];
            if (!ViewCull.Visible(cam, min, max, far, subPixelRadiusPerMetre))
                continue;
            var centre = (min + max) * 0.5f;
            float radius = (max - min).Length() * 0.5f;
            r.IsVisible = true;
            var mat = r.Material ?? fallbackMaterial;
            if (IsTransparent(mat, e))
            {
                if (transparentCount == transparent.Length)
                    Array.Resize(ref transparent, transparent.Length * 2);
                transparent[transparentCount++] = new TransparentItem { Index = i, Distance = Vector3.DistanceSquared(centre, camPos) };
                continue;
            }
            int mask = LightMask(centre, radius);
            if (opaqueCount == opaque.Length)
                Array.Resize(ref opaque, opaque.Length * 2);
            // Grouped by light count (program), then texture, so program switches stay few.
            long key = ((long)System.Numerics.BitOperations.PopCount((uint)mask) << 40) | ((long)textures.Get(mat.TextureName).Id << 20) | (uint)(i & 0xFFFFF);
            opaque[opaqueCount++] = new OpaqueItem { Index = i, LightMask = mask, Key = key };
        }
        // Span.Sort with a cached comparison: the IComparer overload wraps it in a new delegate per call.
        opaque.AsSpan(0, opaqueCount).Sort(ByKeyOrder);
        for (int k = 0; k < opaqueCount; k++)
        {
            ref readonly var item = ref opaque[k];
            DrawOne(entryOf[item.Index]!, list[item.Index].Material ?? fallbackMaterial, worlds[item.Index], item.LightMask);
        }
        if (skyPending)
        {
            // After the opaque pass, depth-tested: only the pixels no geometry covers are shaded twice.
            EndSubmits();
            FindSun(g, out var sunDir, out var sunRgb);
            sky.Draw(skyEye, skyRadius, sunDir, sunRgb, SkyOf(g, cam));
            skyPending = false;
        }
        if (transparentCount == 0)
            return;
        transparent.AsSpan(0, transparentCount).Sort(FarFirstOrder);
        // Blended surfaces are tested against opaque depth but don't write their own, so one can't
        // hide another. Culling is off to show both sides; both states are restored at the end.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int k = 0; k < transparentCount; k++)
        {
            int i = transparent[k].Index;
            var mat = list[i].Material ?? fallbackMaterial;
            bool additive = mat.Shader == Shaders.Additive;
            if (additive)
            {
                // A blend change flushes raylib's batch, which rebinds programs and textures behind our back.
                EndSubmits();
                Raylib.BeginBlendMode(BlendMode.Additive);
            }
            var min = boundsMin[i];
            var max = boundsMax[i];
            DrawOne(entryOf[i]!, mat, worlds[i], LightMask((min + max) * 0.5f, (max - min).Length() * 0.5f));
            if (additive)
            {
                // Unbinds before the blend mode goes back, so the next item, additive or not,
                // starts from known bindings.
                EndSubmits();
                Raylib.EndBlendMode();
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// One of these is enough: a blending shader, a render queue of 3000 or more, a base colour
    /// alpha below 0.999, or a mesh entry marked translucent. The shadow pass uses the same test to
    /// leave such renderers out.
    /// </summary>
    private static bool IsTransparent(EMaterial m, GpuMeshCache.Entry e)
        => m.Shader is Shaders.Transparent or Shaders.Additive || m.RenderQueue >= 3000 || m.BaseColor.W < 0.999f || e.Translucent;

    /// <summary>Bits of the camera's lights whose range reaches a bounding sphere (in the game frame).</summary>
    private int LightMask(Vector3 centre, float radius)
    {
        int mask = 0;
        var c = DrawFrame.Point(centre);
        for (int k = 0; k < cameraLights; k++)
        {
            var l = shader.LightSphere(k);
            // Two spheres meet when their centres are closer than the sum of their radii: bounds
            // of radius 2 and a range of 10 reach 12 m. Comparing squares avoids the root.
            float reach = radius + l.W;
            if (Vector3.DistanceSquared(c, new Vector3(l.X, l.Y, l.Z)) < reach * reach)
                mask |= 1 << k;
        }
        return mask;
    }

    /// <summary>
    /// Turns a material into shader values, replacing non-finite ones with neutral defaults so bad
    /// content can't spread NaN through the picture.
    /// </summary>
    private void DrawOne(GpuMeshCache.Entry e, EMaterial mat, in Matrix4x4 world, int lightMask)
    {
        var scale = Finite(mat.MainTextureScale, Vector2.One);
        // Flipping v on both sides of v * scale + offset leaves 1 - scale - offset as the new
        // offset: scale 2 and offset 0.25 give -1.25, and scale 1 with offset 0 gives 0.
        var offset = Finite(mat.GetTextureOffset(PropertyNames.MainTex), Vector2.Zero);
        // Texture offsets are authored with v up; the drawing frame's v runs down (see DrawFrame.Uv).
        var uv = new Vector4(scale.X, scale.Y, offset.X, 1f - scale.Y - offset.Y);
        var deform = mat.GetVector(PropertyNames.DeformNormal);
        if (!Finite(deform))
            deform = Vector4.Zero;
        var emission = mat.Emission;
        if (!Finite(emission))
            emission = Vector4.Zero;
        bool unlit = mat.Shader is Shaders.Unlit or Shaders.Additive;
        float gloss = Math.Clamp(Finite(mat.GetFloat(GlossinessProperty), 0f), 0f, 1f);
        var variant = shader.Bind(lightMask, uv, DrawFrame.Direction(new Vector3(deform.X, deform.Y, deform.Z)), Rgb(emission), unlit, gloss, TextureLibrary.IsGround(mat.TextureName));
        var color = mat.BaseColor;
        // Colours may go up to 8, brighter than white; one that isn't finite becomes plain white.
        Submit(variant, e, world, Finite(color) ? Vector4.Clamp(color, Vector4.Zero, new Vector4(8f)) : Vector4.One, textures.Get(mat.TextureName).Id);
    }

    /// <summary>0 matte .. 1 mirror-like clear coat (vehicle paint).</summary>
    public const string GlossinessProperty = "_Glossiness";

    /// <summary>
    /// Set by RenderCamera and used up in DrawMeshes, together with the two values below, which
    /// hold the current camera's eye and sky distance.
    /// </summary>
    private bool skyPending;
    private Vector3 skyEye;
    private float skyRadius;

    /// <summary>
    /// What Submit last bound, with 0 for nothing. These hold true only while nobody else changes
    /// the bindings, which is why EndSubmits resets both.
    /// </summary>
    private uint boundProgram;
    private uint boundTexture;

    /// <summary>
    /// One mesh draw with the fewest GL calls: the program and texture stay bound across draws (raylib's
    /// DrawMesh unbinds both after every mesh, and the software GL re-validates its state on each switch).
    /// </summary>
    private void Submit(LitShader.Variant v, GpuMeshCache.Entry e, in Matrix4x4 world, Vector4 color, uint texture)
    {
        if (boundProgram != v.Shader.Id)
        {
            Rlgl.EnableShader(v.Shader.Id);
            boundProgram = v.Shader.Id;
        }
        var model = DrawFrame.Matrix(world);
        // raylib reads these matrices transposed (see DrawFrame.ModelMatrix): the model as its transpose,
        // and the normal matrix (inverse transpose) as the plain inverse.
        Rlgl.SetUniformMatrix(v.MatModel, Matrix4x4.Transpose(model));
        // A matrix scaled to zero on some axis has no inverse; the identity then serves for the
        // normals.
        Rlgl.SetUniformMatrix(v.MatNormal, Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Identity);
        Rlgl.SetUniform(v.ColDiffuse, &color, (int)ShaderUniformDataType.Vec4, 1);
        if (boundTexture != texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            boundTexture = texture;
        }
        if (!Rlgl.EnableVertexArray(e.Mesh.VaoId))
        {
            // No vertex arrays: let raylib bind the buffers itself.
            EndSubmits();
            // DrawMesh binds and unbinds by itself, so the EndSubmits above makes the next Submit
            // bind again. Here the colour passes through bytes and loses anything above 1.
            material.Shader = v.Shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
            Raylib.DrawMesh(e.Mesh, material, DrawFrame.ModelMatrix(world));
            return;
        }
        // Indexed meshes draw three indices per triangle from the start of the index buffer; the
        // others draw their vertices in order.
        if (e.Indexed)
            Rlgl.DrawVertexArrayElements(0, e.Mesh.TriangleCount * 3, null);
        else
            Rlgl.DrawVertexArray(0, e.Mesh.VertexCount);
    }

    /// <summary>Unbinds what <see cref="Submit"/> left bound, before raylib draws anything of its own.</summary>
    private void EndSubmits()
    {
        // Can be called twice in a row: with both ids at 0 only the vertex array is unbound again.
        Rlgl.DisableVertexArray();
        if (boundTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        if (boundProgram != 0)
            Rlgl.DisableShader();
        boundProgram = 0;
        boundTexture = 0;
    }

    /// <summary>
    /// Runs after the meshes of a camera, so particles are hidden by opaque geometry but write no
    /// depth themselves. Emitters are drawn in list order.
    /// </summary>
    private void DrawParticles(Graphics g, Engine.Core.Transform camera)
    {
        var emitters = g.Emitters;
        if (emitters.Count == 0)
            return;
        // The camera's right and up axes span each quad, which turns it to face the view without a
        // matrix per particle.
        var right = DrawFrame.Direction(camera.Right);
        var up = DrawFrame.Direction(camera.Up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < emitters.Count; i++)
        {
            var em = emitters[i];
            if (em.ParticleCount == 0 || !em.IsActiveAndEnabled)
                continue;
            var mat = em.Material;
            var tint = mat?.BaseColor ?? Vector4.One;
            bool additive = mat?.Shader == Shaders.Additive;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(textures.Particle.Id);
            Rlgl.Begin(DrawMode.Quads);
            var ps = em.Particles;
            for (int k = 0; k < ps.Length; k++)
            {
                ref readonly var p = ref ps[k];
                var c = ToColor(p.Color * tint);
                var centre = DrawFrame.Point(p.Position);
                // Size is the full side of the quad, so each corner lies half of it from the
                // centre.
                var rx = right * (p.Size * 0.5f);
                var uy = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // The corners run top left, bottom left, bottom right, top right, with v growing
                // downwards.
                Corner(centre - rx + uy, 0f, 0f);
                Corner(centre - rx - uy, 0f, 1f);
                Corner(centre + rx - uy, 1f, 1f);
                Corner(centre + rx + uy, 1f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        // Quads still in the batch have to be drawn before culling and depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The texture coordinate goes first, because Vertex3f stores the vertex with the coordinate
    /// and colour current at that moment.
    /// </summary>
    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawDebugLines(DebugDraw debug)
    {
        var lines = debug.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var l = ref lines[i];
            Raylib.DrawLine3D(DrawFrame.Point(l.From), DrawFrame.Point(l.To), ToColor(l.Color));
        }
    }

    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;

    private static bool Finite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    public static Color ToColor(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, as the cast cuts off: 0.5 becomes 128 and 1
    /// becomes 255. Non-finite values become 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Frees GPU objects, so it has to run while the window's GL context still exists.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        foreach (var rt in targets.Values)
            Raylib.UnloadRenderTexture(rt);
        targets.Clear();
        if (sceneTarget.Id != 0)
            Raylib.UnloadRenderTexture(sceneTarget);
        textures.Dispose();
        // Still null if Draw was never called.
        shader?.Dispose();
        shadowMap?.Dispose();
    }
}
