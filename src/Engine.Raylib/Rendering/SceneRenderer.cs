using System.Diagnostics;
using System.Numerics;
using Moto.Engine.Rendering;
using Raylib_cs;
using Color = Moto.Engine.Maths.Color;
using Mesh = Moto.Engine.Rendering.Mesh;
using Material = Moto.Engine.Rendering.Material;
using Camera = Moto.Engine.Rendering.Camera;
using Texture = Moto.Engine.Rendering.Texture;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene for every enabled camera: sun shadow map, sky, opaque surfaces, transparent
/// surfaces back to front, particles, then the camera's full-screen pass.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private struct DrawItem
    {
        public GpuMesh Mesh;
        public Material Material;
        public Matrix4x4 Model;
        public float Distance;
        public Vector3 Center;
        public float Radius;
        public Vector4 TexST;
        public Color Tint;
        public LitFeatures Features;
    }

    private sealed class BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            return q != 0 ? q : b.Distance.CompareTo(a.Distance);
        }
    }

    // Near to far, so the depth test spares the shading of hidden pixels; ground-sized meshes go last,
    // smaller first (the road before the terrain under it), as they sit behind nearly everything.
    private sealed class FrontToBack : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (q != 0) return q;
            bool la = a.Radius > GroundSized, lb = b.Radius > GroundSized;
            if (la != lb) return la ? 1 : -1;
            return la ? a.Radius.CompareTo(b.Radius) : a.Distance.CompareTo(b.Distance);
        }
    }

    /// <summary>Bounding radius from which a mesh counts as ground: drawn last, and never left out for distance.</summary>
    private const float GroundSized = 40f;

    // Sorted through delegates made once: a sort given a comparer makes a new delegate on every call.
    private static readonly Comparison<DrawItem> TransparentOrder = new BackToFront().Compare;
    private static readonly Comparison<DrawItem> OpaqueOrder = new FrontToBack().Compare;

    private readonly GpuResources _gpu;
    private readonly RenderStats _stats;
    // One lit program per feature set and number of point lights, compiled when first needed.
    private readonly ShaderProgram?[] _lit = new ShaderProgram?[256 * (Light.MaxPointLights + 1)];
    private ShaderProgram _depth = null!, _sky = null!, _copy = null!, _sharpenedCopy = null!;
    private RenderTarget? _shadow, _scene, _noShadow;
    private readonly StaticBatches _static = new();
    private readonly DynamicBatches _shadowBatches = new(shadows: true);
    // One set per camera drawn in a frame: no pass rewrites a mesh an earlier pass still draws from.
    private readonly List<DynamicBatches> _cameraBatches = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _points = new();
    private readonly Vector4[] _pointPos = new Vector4[Light.MaxPointLights];
    private int _pointCount;
    private readonly Vector3[] _pointColor = new Vector3[Light.MaxPointLights];
    private readonly Vector4[] _frustum = new Vector4[6];
    private readonly Vector4[] _shadowFrustum = new Vector4[6];
    private FrameUniforms _frame;
    private int _frameStamp;
    private readonly Mesh _quad = Quad();
    private Matrix4x4 _lightMatrix = Matrix4x4.Identity;
    private ViewFog _viewFog;
    private bool _shadowsOn;
    // The fogs this frame has, compiled into every surface's shader.
    private LitFeatures _frameFog;
    // The camera being drawn renders into a texture rather than the window.
    private bool _offscreen;
    private int _preparedFor = -1;
    private readonly SurfaceVariants _variants;
    // The frames the variants were planned for since the renderers last changed: one plan for each.
    private readonly HashSet<(LitFeatures Fog, LitFeatures Shadows, int Lights, bool Offscreen)> _plannedFrames = new();
    // The most point lights switched on at once since the renderers changed.
    private int _mostPointLights;
    private readonly HashSet<(TextureSampling Texture, bool Additive, bool Offscreen)> _particleKindsDrawn = new();
    // An array: walked every frame, and a foreach over the list's interface would allocate its enumerator.
    private readonly (Texture? Texture, bool Additive)[] _presetParticleLooks = ParticlePresets.Looks.ToArray();
    // What the drawing ahead has cost since its queue was last empty.
    private (int Count, int Frames, double Ms) _ahead;

    public SceneRenderer(GpuResources gpu, RenderStats stats)
    {
        _gpu = gpu;
        _stats = stats;
        _variants = new SurfaceVariants(gpu.SamplingOf);
    }

    /// <summary>Share of the window's width and height the cameras render at (0.25..1); the picture is sharpened
    /// as it is scaled up to the window. Software GL spends most of a frame filling pixels.</summary>
    public float RenderScale { get; set; } = 1f;

    // From this size on a texel is small enough (about 2.5 cm over a 50 m map) for one filtered lookup to
    // give an edge without visible steps, for a quarter of the shadow shading of four.
    private const int FineShadowMap = 2048;

    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    public void Init()
    {
        _depth = new ShaderProgram("depth", ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        _sky = new ShaderProgram("sky", ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        _copy = new ShaderProgram("copy", ShaderSource.ScreenVertex, ShaderSource.UpscaleFragment(sharpen: false));
        _sharpenedCopy = new ShaderProgram("sharpened upscale", ShaderSource.ScreenVertex, ShaderSource.UpscaleFragment(sharpen: true));
        _noShadow = CompareDepthTarget(1);
        Rlgl.DisableShader();
    }

    /// <summary>The point lights a surface with these features is lit by this frame.</summary>
    private int LightsOf(LitFeatures features) => (features & LitFeatures.PointLights) != 0 ? _pointCount : 0;

    private ShaderProgram Lit(LitFeatures features, int lights)
    {
        int slot = (int)features + 256 * lights;
        if (_lit[slot] is { } made) return made;
        var s = new ShaderProgram($"lit {features} {lights}", ShaderSource.LitVertex, ShaderSource.LitFragment(features, lights));
        s.Use();
        s.Set(s.Loc("texture0"), 0);
        s.Set(s.Loc("shadowMap"), 1);
        _lit[slot] = s;
        return s;
    }

    /// <summary>Draws every enabled camera in depth order into the current framebuffer.</summary>
    public void Render(int width, int height)
    {
        var world = RenderWorld.Current;
        _cameras.Clear();
        foreach (var c in world.Cameras)
            if (c.IsActiveAndEnabled) _cameras.Add(c);
        // Insertion sort by depth keeps equal cameras in the order they were enabled.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        if (_cameras.Count == 0)
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        _static.Update(world);
        if (world.Live.Count != _preparedFor) Prepare(world);
        Rlgl.DrawRenderBatchActive();
        while (_cameraBatches.Count < _cameras.Count) _cameraBatches.Add(new DynamicBatches(shadows: false));
        for (int i = 0; i < _cameras.Count; i++) RenderCamera(_cameras[i], _cameraBatches[i], width, height, i == 0, world);
        RestoreState(width, height);
    }

    private void RenderCamera(Camera cam, DynamicBatches batches, int width, int height, bool first, RenderWorld world)
    {
        var env = world.Environment;
        float aspect = height > 0 ? (float)width / height : 1f;
        var camToWorld = Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(cam.Transform.Position);
        var view = GlSpace.View(camToWorld);
        var proj = GlSpace.Perspective(cam.FieldOfView, aspect, MathF.Max(0.01f, cam.Near), MathF.Max(cam.Near + 0.1f, cam.Far));
        var viewProj = view * proj;
        var camPos = cam.Transform.Position;
        var sun = FindSun(world);

        _stats.Begin(RenderPass.Shadows);
        if (first) RenderShadows(cam, sun, env, world);
        _stats.End(RenderPass.Shadows);
        // After the shadow pass, which culls against the sun's box with the same planes.
        ExtractFrustum(viewProj);

        // A depth-fog pass is worked out on each surface as it is drawn: drawing into a texture and then
        // over the whole window again cost a software renderer a third of its frame.
        _viewFog = cam.PostPass is { Shader: ShaderKind.DepthFog } fogPass ? ViewFog.Of(fogPass, cam, env) : default;
        float scale = Math.Clamp(RenderScale, 0.25f, 1f);
        bool post = (cam.PostPass != null && !_viewFog.On) || scale < 0.99f;
        // A camera with a full-screen pass draws into a texture, which may be smaller than the window.
        var target = new Vector2(width, height);
        if (post)
        {
            target = new Vector2(MathF.Max(1f, MathF.Round(width * scale)), MathF.Max(1f, MathF.Round(height * scale)));
            BindSceneTarget((int)target.X, (int)target.Y);
        }

        Clear(cam, first || post, _viewFog);

        _stats.Begin(RenderPass.Opaque);
        _pointCount = PickPointLights(world, camPos);
        _frame = new FrameUniforms(viewProj, camPos, sun, env);
        _frameFog = (env.Fog ? LitFeatures.Fog : 0) | (_viewFog.On && _viewFog.Color.A > 0f ? LitFeatures.ViewFog : 0);
        _offscreen = post;
        _frameStamp++;
        PlanVariants(world);
        Collect(cam, camPos, world, batches);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        BindShadowMap();
        Rlgl.DisableColorBlend();
        // Handed over halfway, the first half is rasterised while the second is still being submitted.
        DrawList(_opaque, handOverAfter: _opaque.Count / 2);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        _stats.End(RenderPass.Opaque);

        // The sky goes behind what is drawn, so the depth test skips every pixel the scene already covers.
        _stats.Begin(RenderPass.Sky);
        if (cam.Clear == CameraClear.Sky) DrawSky(env, viewProj, sun, target, width, height);
        _stats.End(RenderPass.Sky);

        _stats.Begin(RenderPass.Transparent);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(TransparentOrder);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            DrawList(_transparent, handOverAfter: -1);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        _stats.End(RenderPass.Transparent);

        DrawVariantsAhead(world);

        _stats.Begin(RenderPass.Particles);
        DrawParticles(world, view, proj, camToWorld, env, camPos);
        _stats.End(RenderPass.Particles);

        if (post)
        {
            _stats.Begin(RenderPass.PostPass);
            DrawPostPass(cam, width, height);
            _stats.End(RenderPass.PostPass);
        }
        Rlgl.DisableDepthTest();
    }

    /// <summary>A camera's depth-fog pass as the surfaces apply it: by the depth along the view, toward the
    /// pass's "_FogColor" at its alpha, between "_FogStart" and "_FogEnd".</summary>
    private readonly struct ViewFog
    {
        public bool On { get; init; }
        public Color Color { get; init; }
        public float Start { get; init; }
        public float End { get; init; }
        public float Far { get; init; }
        public Vector3 Forward { get; init; }

        public static ViewFog Of(Material pass, Camera cam, RenderEnvironment env) => new()
        {
            On = true,
            Color = pass.GetColor("_FogColor"),
            Start = pass.GetFloat("_FogStart", env.FogStart),
            End = pass.GetFloat("_FogEnd", env.FogEnd),
            Far = MathF.Max(cam.Near + 0.1f, cam.Far),
            Forward = cam.Transform.Forward,
        };

        /// <summary>How much fog a point at this depth along the view gets.</summary>
        public float Amount(float depth) => On ? Math.Clamp((depth - Start) / MathF.Max(End - Start, 0.001f), 0f, 1f) * Color.A : 0f;

        public float AtFarAmount => Amount(Far);

        public Color Apply(Color c, float depth)
        {
            float k = Amount(depth);
            return new Color(c.R + (Color.R - c.R) * k, c.G + (Color.G - c.G) * k, c.B + (Color.B - c.B) * k, c.A);
        }

        public Color AtFar(Color c) => Apply(c, Far);
    }

    internal static Light? FindSun(RenderWorld world)
    {
        foreach (var l in world.Lights)
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled) return l;
        return null;
    }

    private void BindSceneTarget(int width, int height)
    {
        if (_scene == null || _scene.Width != width || _scene.Height != height)
        {
            _scene?.Dispose();
            _scene = RenderTarget.Create(width, height, color: true);
            Raylib_cs.Raylib.SetTextureFilter(_scene.ColorTexture, TextureFilter.Bilinear);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_scene.Fbo);
        Rlgl.Viewport(0, 0, width, height);
    }

    private static void Clear(Camera cam, bool clearColor, in ViewFog fog)
    {
        if (cam.Clear == CameraClear.Nothing && !clearColor)
        {
            Gl.ClearDepth();
            return;
        }
        var cc = cam.Clear == CameraClear.Sky ? Color.Black : fog.AtFar(cam.ClearColor);
        Rlgl.ClearColor(ToByte(cc.R), ToByte(cc.G), ToByte(cc.B), 255);
        Rlgl.ClearScreenBuffers();
    }

    private void DrawSky(RenderEnvironment env, in Matrix4x4 viewProj, Light? sun, Vector2 target, int width, int height)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        var s = _sky;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.BeginShaderMode(s.Shader);
        s.Use();
        s.Set(s.Loc("invViewProj"), inv);
        s.Set(s.Loc("screenSize"), target);
        s.SetRgb(s.Loc("skyTop"), env.SkyTop);
        s.SetRgb(s.Loc("skyHorizon"), env.SkyHorizon);
        s.SetRgb(s.Loc("skyBottom"), env.SkyBottom);
        s.Set(s.Loc("sunDir"), sun != null ? sun.Transform.Forward : -Vector3.UnitY);
        s.SetRgb(s.Loc("sunColor"), sun != null ? sun.Color * sun.Intensity : Color.Black);
        s.Set(s.Loc("sunGlow"), env.SunGlow);
        s.SetRgb(s.Loc("fogColor"), env.FogColor);
        s.Set(s.Loc("fogOn"), env.Fog ? 1f : 0f);
        var far = _viewFog.AtFarAmount;
        s.Set(s.Loc("viewFog"), new Vector4(_viewFog.Color.R, _viewFog.Color.G, _viewFog.Color.B, far));
        s.Set(s.Loc("clouds"), new Vector2(env.Clouds, (float)(Engine.Core.GameTime.RealTime * env.CloudDrift)));
        Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // ---------------------------------------------------------------- collecting

    private void Collect(Camera cam, Vector3 camPos, RenderWorld world, DynamicBatches batches)
    {
        _opaque.Clear();
        _transparent.Clear();
        // Past the fog's end a surface is the fog's colour whatever it is, like the ground behind it: what is
        // smaller than ground, or marked as detail, and wholly that far away is left out. Big shapes stay, for the skyline.
        float fogOut = world.Environment.Fog ? world.Environment.FogEnd : float.PositiveInfinity;
        batches.Build(world, _gpu, cam.CullingMask, _frustum, camPos, fogOut, GroundSized);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.Object.Layer)) == 0 || StaticBatches.IsBatched(r) || batches.Took(r)) continue;
            if (!Resolve(r, camPos, cam, out var gpu, out var model, out var texST, out var tint)) continue;
            var center = Vector3.Transform(gpu.BoundsCenter, model);
            float radius = gpu.BoundsRadius * MaxScale(model);
            if (!InFrustum(center, radius) || Fogged(center, radius, camPos, fogOut, r.Detail ? float.PositiveInfinity : GroundSized)) continue;
            _stats.Objects++;
            var mats = r.SharedMaterials;
            float dist = Vector3.DistanceSquared(center, camPos);
            for (int m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                var item = new DrawItem
                {
                    Mesh = gpu, Material = mat, Model = model, Distance = dist, Center = center, Radius = radius, TexST = texST, Tint = tint,
                    Features = FeaturesOf(mat, center, radius, r.ReceiveShadows),
                };
                if (mat.Transparent || mat.Additive) _transparent.Add(item);
                else _opaque.Add(item);
            }
        }
        foreach (var b in _static.Batches)
        {
            // Every version stays uploaded, so switching to another as the camera moves uploads nothing.
            for (var level = b.Mesh.Coarser; level != null; level = level.Coarser) _gpu.Get(level);
            if ((cam.CullingMask & (1 << b.Layer)) == 0 || _gpu.Get(b.Mesh) is not { } whole || !InFrustum(whole.BoundsCenter, whole.BoundsRadius)
                || Fogged(whole.BoundsCenter, whole.BoundsRadius, camPos, fogOut, b.Detail ? float.PositiveInfinity : GroundSized)) continue;
            if (_gpu.Get(b.For(camPos)) is not { } gpu) continue;
            _stats.Objects++;
            _opaque.Add(new DrawItem
            {
                Mesh = gpu, Material = b.Material, Model = Matrix4x4.Identity, Distance = Vector3.DistanceSquared(gpu.BoundsCenter, camPos),
                Center = gpu.BoundsCenter, Radius = gpu.BoundsRadius,
                TexST = new Vector4(1, 1, 0, 0), Tint = Color.White,
                Features = FeaturesOf(b.Material!, gpu.BoundsCenter, gpu.BoundsRadius, b.ReceiveShadows),
            });
        }
        foreach (var b in batches.Batches)
        {
            if (_gpu.Get(b.Mesh) is not { } gpu) continue;
            _stats.Objects++;
            _opaque.Add(new DrawItem
            {
                Mesh = gpu, Material = b.Material!, Model = Matrix4x4.Identity, Distance = Vector3.DistanceSquared(gpu.BoundsCenter, camPos),
                Center = gpu.BoundsCenter, Radius = gpu.BoundsRadius,
                TexST = new Vector4(1, 1, 0, 0), Tint = Color.White,
                Features = FeaturesOf(b.Material!, gpu.BoundsCenter, gpu.BoundsRadius, b.ReceiveShadows),
            });
        }
        _opaque.Sort(OpaqueOrder);
    }

    // Only what can show on the surface: shadows inside the shadow map's box, point lights within reach.
    private LitFeatures FeaturesOf(Material m, Vector3 center, float radius, bool receiveShadows)
    {
        var shadows = receiveShadows && _shadowsOn && InFrustum(_shadowFrustum, center, radius) ? ShadowFeatures : LitFeatures.None;
        return SurfaceFeatures.Of(m, _frameFog, shadows, _pointCount > 0 && ReachedByPointLight(center, radius));
    }

    private LitFeatures ShadowFeatures =>
        ShadowMapSize >= FineShadowMap ? LitFeatures.Shadows : LitFeatures.Shadows | LitFeatures.WideShadowFilter;

    // Whenever the set of live renderers changes (a scene built, a spawn), what they may need is made ready,
    // those still switched off included: one coming into view or switching on mid-ride then allocates nothing.
    private void Prepare(RenderWorld world)
    {
        _preparedFor = world.Live.Count;
        _plannedFrames.Clear();
        _mostPointLights = 0;
        int slots = 0;
        foreach (var r in world.Live)
        {
            _gpu.Prepare(r);
            slots += r.SharedMaterials.Length;
        }
        // Opaque items: renderers on their own, static batches and at most as many dynamic batches as members.
        _opaque.EnsureCapacity(slots * 2 + _static.Batches.Count);
        _transparent.EnsureCapacity(slots);
    }

    /// <summary>The GPU mesh and model matrix for a renderer this frame.</summary>
    private bool Resolve(Renderer r, Vector3 camPos, Camera? cam, out GpuMesh gpu, out Matrix4x4 model, out Vector4 texST, out Color tint)
    {
        texST = new Vector4(1, 1, 0, 0);
        tint = Color.White;
        model = r.Transform.LocalToWorld;
        gpu = null!;
        switch (r)
        {
            case MeshRenderer mr:
                if (mr.DrawnMesh is not { } mesh || _gpu.Get(mesh) is not { } g) return false;
                gpu = g;
                return true;
            case SpriteRenderer sr:
            {
                if (_gpu.Get(_quad) is not { } q) return false;
                gpu = q;
                var size = sr.Size;
                var scale = Matrix4x4.CreateScale(size.X * (sr.FlipX ? -1 : 1), size.Y * (sr.FlipY ? -1 : 1), 1f);
                if (sr.Billboard && cam != null)
                {
                    var rot = cam.Transform.Rotation;
                    model = scale * Matrix4x4.CreateScale(r.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(r.Transform.Position);
                }
                else model = scale * model;
                if (sr.Sprite is { } sp)
                {
                    float tw = sp.Texture.Width, th = sp.Texture.Height;
                    texST = new Vector4(sp.Rect.Width / tw, sp.Rect.Height / th, sp.Rect.X / tw, sp.Rect.Y / th);
                }
                tint = sr.Color;
                return true;
            }
            default:
                return false;
        }
    }

    internal static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void ExtractFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3;
        _frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _frustum[i] = len > 0 ? p / len : p;
        }
    }

    private bool InFrustum(Vector3 c, float r) => InFrustum(_frustum, c, r);

    /// <summary>Smaller than <paramref name="groundSized"/> and wholly beyond <paramref name="fogOut"/> metres of the camera.</summary>
    internal static bool Fogged(Vector3 c, float r, Vector3 camPos, float fogOut, float groundSized = GroundSized)
    {
        if (r >= groundSized) return false;
        float beyond = fogOut + r;
        return Vector3.DistanceSquared(c, camPos) > beyond * beyond;
    }

    internal static bool InFrustum(Vector4[] planes, Vector3 c, float r)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>What every lit program of a camera's passes shares, set on each the first time it draws.</summary>
    private readonly record struct FrameUniforms(Matrix4x4 ViewProj, Vector3 CamPos, Light? Sun, RenderEnvironment Env);

    private void SetFrameUniforms(ShaderProgram s)
    {
        var (viewProj, camPos, sun, env) = _frame;
        s.Set(s.Loc("matViewProj"), viewProj);
        s.Set(s.Loc("matLight"), _lightMatrix);
        s.Set(s.Loc("camPos"), camPos);
        s.Set(s.Loc("sunDir"), sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY);
        s.SetRgb(s.Loc("sunColor"), sun != null ? sun.Color * sun.Intensity : Color.Black);
        s.SetRgb(s.Loc("ambSky"), env.AmbientSky * env.AmbientIntensity);
        s.SetRgb(s.Loc("ambGround"), env.AmbientGround * env.AmbientIntensity);
        s.SetRgb(s.Loc("fogColor"), env.FogColor);
        s.Set(s.Loc("fogRange"), new Vector3(env.FogStart, env.FogEnd, 0f));
        var vf = _viewFog;
        s.Set(s.Loc("viewFog"), new Vector4(vf.Color.R, vf.Color.G, vf.Color.B, vf.On ? vf.Color.A : 0f));
        s.Set(s.Loc("viewFogRange"), new Vector3(vf.Start, vf.End, 0f));
        s.Set(s.Loc("camForward"), vf.Forward);
        s.Set(s.Loc("shadowInfo"), new Vector2(sun?.ShadowStrength ?? 0f, 1f / ShadowMapSize));
        fixed (Vector4* p = _pointPos) s.Set(s.Loc("pointPos"), p, _pointCount);
        fixed (Vector3* c = _pointColor) s.Set(s.Loc("pointColor"), c, _pointCount);
    }

    private void BindShadowMap()
    {
        // The shadow sampler needs a comparing depth texture bound even when shadows are off.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadow != null && _shadowsOn ? _shadow.Depth : _noShadow!.Depth);
        Rlgl.ActiveTextureSlot(0);
    }

    private int PickPointLights(RenderWorld world, Vector3 camPos)
    {
        _points.Clear();
        foreach (var l in world.Lights)
            if (l.Type == LightType.Point && l.IsActiveAndEnabled && Visible(l)) _points.Add(l);
        // Keep the nearest ones when there are more than the shader takes.
        for (int i = 0; i < _points.Count && i < Light.MaxPointLights; i++)
        {
            int best = i;
            float bestD = Vector3.DistanceSquared(_points[i].Transform.Position, camPos);
            for (int j = i + 1; j < _points.Count; j++)
            {
                float d = Vector3.DistanceSquared(_points[j].Transform.Position, camPos);
                if (d < bestD) { best = j; bestD = d; }
            }
            (_points[i], _points[best]) = (_points[best], _points[i]);
        }
        int n = Math.Min(_points.Count, Light.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var l = _points[i];
            var p = l.Transform.Position;
            _pointPos[i] = new Vector4(p, l.Range);
            var c = l.Color * l.Intensity;
            _pointColor[i] = new Vector3(c.R, c.G, c.B);
        }
        return n;
    }

    // A light fading out comes ever closer to zero without reaching it; once it cannot lift a pixel by half
    // a display step it costs every surface near it the light loop for nothing.
    private static bool Visible(Light l)
    {
        var c = l.Color;
        return l.Intensity * MathF.Max(c.R, MathF.Max(c.G, c.B)) >= 0.5f / 255f;
    }

    // Surfaces out of every point light's reach skip the shader's light loop altogether.
    private bool ReachedByPointLight(Vector3 center, float radius)
    {
        for (int i = 0; i < _pointCount; i++)
        {
            var p = _pointPos[i];
            float reach = radius + p.W;
            if (Vector3.DistanceSquared(center, new Vector3(p.X, p.Y, p.Z)) < reach * reach) return true;
        }
        return false;
    }

    private void DrawList(List<DrawItem> items, int handOverAfter)
    {
        ShaderProgram? current = null;
        int locModel = 0, locNormal = 0, locColor = 0, locEmission = 0, locSurface = 0, locST = 0;
        Material? last = null;
        bool? culling = null;
        BlendMode? blend = null;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var m = it.Material;
            int lights = LightsOf(it.Features);
            var s = Lit(it.Features, lights);
            bool switched = !ReferenceEquals(s, current);
            long missedAt = 0;
            if (switched)
            {
                current = s;
                s.Use();
                if (s.Stamp != _frameStamp)
                {
                    s.Stamp = _frameStamp;
                    SetFrameUniforms(s);
                }
                (locModel, locNormal, locColor, locEmission, locSurface, locST) =
                    (s.Loc("matModel"), s.Loc("matNormal"), s.Loc("colDiffuse"), s.Loc("emission"), s.Loc("surface"), s.Loc("texST"));
            }
            if (switched || !ReferenceEquals(m, last))
            {
                last = m;
                if (_variants.MarkDrawn(_variants.Of(m, it.Features, lights, _offscreen))) missedAt = Stopwatch.GetTimestamp();
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(_gpu.Get(m.MainTexture).Id);
                var e = m.Emission;
                s.Set(locEmission, new Vector3(e.R, e.G, e.B));
                if (culling != !m.DoubleSided)
                {
                    culling = !m.DoubleSided;
                    if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
                    else Rlgl.EnableBackfaceCulling();
                }
                if (m.Transparent || m.Additive)
                {
                    var want = m.Additive ? BlendMode.Additive : BlendMode.Alpha;
                    if (blend != want)
                    {
                        blend = want;
                        Rlgl.SetBlendMode(want);
                    }
                }
            }
            s.Set(locColor, m.Color * it.Tint);
            // The highlight's sharpness, as exp2 takes it: pow(x, k) is about exp2((x - 1) * k / ln 2) near x = 1.
            s.Set(locSurface, new Vector4(m.UseVertexColor ? 1f : 0f, m.Smoothness, (8f + 88f * m.Smoothness) * 1.442695f, DynamicBatches.IsPainted(m) ? 1f : 0f));
            var st = it.TexST;
            var scale = m.TextureScale;
            var off = m.TextureOffset;
            s.Set(locST, new Vector4(st.X * scale.X, st.Y * scale.Y, st.Z + off.X, st.W + off.Y));
            s.Set(locModel, it.Model);
            s.Set(locNormal, NormalMatrix(it.Model));
            DrawMesh(it.Mesh);
            // While variants still wait in the queue, one drawn first by the frame itself is expected.
            if (missedAt != 0 && _variants.Ready(_offscreen))
                Diagnostics.Log.Info($"Surface shader {_variants.Of(m, it.Features, lights, _offscreen)} was not made ready: compiled on its first draw, {Stopwatch.GetElapsedTime(missedAt).TotalMilliseconds:F1} ms");
            if (i + 1 == handOverAfter) Gl.Flush();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inv);
        var n = Matrix4x4.Transpose(inv);
        n.M41 = n.M42 = n.M43 = 0f;
        return n;
    }

    private void DrawMesh(GpuMesh g)
    {
        for (int p = 0; p < g.Parts.Count; p++)
        {
            int count = g.PartIndexCounts[p];
            if (count <= 0 || !Rlgl.EnableVertexArray(g.Parts[p].VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, count, null);
            _stats.DrawCalls++;
            _stats.Triangles += count / 3;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    private void RestoreState(int width, int height)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static Mesh Quad() => new()
    {
        Name = "sprite-quad",
        Positions = [new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        Indices = [0, 1, 2, 0, 2, 3],
    };

    public void Dispose()
    {
        foreach (var s in _lit) s?.Dispose();
        _depth?.Dispose();
        _sky?.Dispose();
        _copy?.Dispose();
        _sharpenedCopy?.Dispose();
        _shadow?.Dispose();
        _noShadow?.Dispose();
        _scene?.Dispose();
    }
}
