using System.Diagnostics;
using System.Numerics;
using Moto.Engine.Rendering;
using Raylib_cs;
using Color = Moto.Engine.Maths.Color;
using Camera = Moto.Engine.Rendering.Camera;
using Texture = Moto.Engine.Rendering.Texture;

namespace Moto.Engine.Raylib.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    // ---------------------------------------------------------------- shadows

    private void RenderShadows(Camera cam, Light? sun, RenderEnvironment env, RenderWorld world)
    {
        _shadowsOn = sun is { Shadows: true } && env.ShadowDistance > 0f;
        if (!_shadowsOn) return;
        if (_shadow == null || _shadow.Width != ShadowMapSize)
        {
            _shadow?.Dispose();
            _shadow = CompareDepthTarget(ShadowMapSize);
        }

        var dir = Vector3.Normalize(sun!.Transform.Forward);
        float size = env.ShadowDistance;
        // Centre the map ahead of the camera, where the player looks.
        var flatForward = cam.Transform.Forward with { Y = 0f };
        if (flatForward.LengthSquared() < 1e-4f) flatForward = Vector3.UnitZ;
        var focus = cam.Transform.Position + Vector3.Normalize(flatForward) * size * 0.35f;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        const float depthRange = 400f;
        var lightView = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
        // Snap the centre to whole texels so shadow edges stay put while the camera moves.
        var c = Vector3.Transform(focus, lightView);
        float texel = size / ShadowMapSize;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        var ortho = Matrix4x4.CreateOrthographicOffCenterLeftHanded(c.X - size * 0.5f, c.X + size * 0.5f, c.Y - size * 0.5f, c.Y + size * 0.5f, c.Z - depthRange * 0.5f, c.Z + depthRange * 0.5f);
        // The depth range 0..1 of this projection becomes 0.5..1 in the depth buffer; the shader reads it the same way.
        _lightMatrix = lightView * ortho;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadow.Fbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var s = _depth;
        s.Use();
        s.Set(s.Loc("matViewProj"), _lightMatrix);
        int locModel = s.Loc("matModel");
        ExtractFrustum(_lightMatrix);
        Array.Copy(_frustum, _shadowFrustum, _frustum.Length);
        _shadowBatches.Build(world, _gpu, ~0, _frustum, lightDirection: dir);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.IsActiveAndEnabled || StaticBatches.IsBatched(r) || _shadowBatches.Took(r)) continue;
            if (!Resolve(r, cam.Transform.Position, cam, out var gpu, out var model, out _, out _)) continue;
            bool opaque = false;
            foreach (var m in r.SharedMaterials) opaque |= !m.Transparent && !m.Additive;
            if (!opaque) continue;
            var center = Vector3.Transform(gpu.BoundsCenter, model);
            if (!InFrustum(center, gpu.BoundsRadius * MaxScale(model))) continue;
            s.Set(locModel, model);
            DrawMesh(gpu);
            _stats.ShadowCasters++;
        }
        s.Set(locModel, Matrix4x4.Identity);
        foreach (var b in _shadowBatches.Batches)
        {
            if (_gpu.Get(b.Mesh) is not { } gpu) continue;
            DrawMesh(gpu);
            _stats.ShadowCasters++;
        }
        // Of the scenery only the faces turned away from the sun go into the map: ground that faces the sky
        // can shadow nothing above it and no longer fills the whole map, and a closed shape casts the same
        // shadow from its far side. Double-sided surfaces go in whole.
        Rlgl.SetCullFace(0);
        foreach (var patch in _static.ShadowCasters)
        {
            if (_gpu.Get(patch.Mesh) is not { } gpu || !InFrustum(gpu.BoundsCenter, gpu.BoundsRadius)) continue;
            if (patch.TwoSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            DrawMesh(gpu);
            _stats.ShadowCasters++;
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    private static RenderTarget CompareDepthTarget(int size)
    {
        var t = RenderTarget.Create(size, size, color: false);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(t.Depth);
        // 16 bits hold the sun's 400 m depth range in steps of about a centimetre, far finer than the
        // shadow bias; a software rasteriser clears, writes and reads half the memory of the default.
        Gl.MakeBoundTextureDepth16(size, size);
        if (!Gl.MakeBoundTextureCompareDepth()) Diagnostics.Log.Warning("Shadow maps cannot compare in the sampler; shadows will look wrong");
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        return t;
    }

    // ---------------------------------------------------------------- surface shaders ahead of play

    /// <summary>Once for each kind of frame after the renderers change (a scene built, a spawn): queues every
    /// surface variant they can need and have not had.</summary>
    private void PlanVariants(RenderWorld world)
    {
        // Every point light switched on counts, dark ones too: a brake light comes on mid-ride. So do those
        // switched off since: the pause hides the bike with its lights, and a quality changed there would
        // otherwise be planned without them and compile them live as the ride resumes.
        int lights = 0;
        foreach (var l in world.Lights)
            if (l.Type == LightType.Point) lights++;
        lights = Math.Max(Math.Min(lights, Light.MaxPointLights), _mostPointLights);
        _mostPointLights = lights;
        var shadows = _shadowsOn ? ShadowFeatures : LitFeatures.None;
        if (_plannedFrames.Add((_frameFog, shadows, lights, _offscreen))) _variants.Plan(world.Live, _frameFog, shadows, lights, _offscreen);
    }

    // A frame's share of the drawing ahead: a cold shader cache takes 50-110 ms a variant, a warm one 2-5.
    private const double AheadBudgetMs = 8;

    /// <summary>Draws queued variants into this camera's target, at least one and then while the frame's share
    /// lasts, with a model matrix of zeros so nothing shows: the software GL compiles each now, while the scene
    /// comes up (the countdown), not in a frame of play. The frame's own surfaces were drawn first, so what it
    /// shows is never held up by what it does not.</summary>
    private void DrawVariantsAhead(RenderWorld world)
    {
        DrawParticleKindsAhead(world);
        if (_variants.Ready(_offscreen) || _gpu.Get(_quad) is not { } quad) return;
        long start = Stopwatch.GetTimestamp();
        Rlgl.EnableDepthTest();
        BindShadowMap();
        while (_variants.TryNext(_offscreen, out var variant, out var material))
        {
            var s = Lit(variant.Features, variant.Lights);
            s.Use();
            s.Set(s.Loc("matModel"), default(Matrix4x4));
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_gpu.Get(material.MainTexture).Id);
            UseBlend(variant.Blend);
            DrawMesh(quad);
            _variants.MarkDrawn(variant);
            _ahead.Count++;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= AheadBudgetMs) break;
        }
        UseBlend(SurfaceBlend.Opaque);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        _ahead.Ms += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _ahead.Frames++;
        if (!_variants.Ready(_offscreen)) return;
        Diagnostics.Log.Info($"Surface shaders: {_ahead.Count} variants made ready over {_ahead.Frames} frames, {_ahead.Ms:F0} ms, {_ahead.Ms / _ahead.Count:F1} ms each ({_variants.DrawnCount} in all)");
        _ahead = default;
    }

    // As the opaque and transparent passes draw: opaque surfaces write depth, blended ones only test it.
    private static void UseBlend(SurfaceBlend blend)
    {
        Rlgl.SetBlendMode(blend == SurfaceBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        if (blend == SurfaceBlend.Opaque)
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
        }
    }

    // ---------------------------------------------------------------- particles

    private void DrawParticles(RenderWorld world, in Matrix4x4 view, in Matrix4x4 proj, in Matrix4x4 camToWorld, RenderEnvironment env, Vector3 camPos)
    {
        var effects = world.Particles;
        bool any = false;
        foreach (var e in effects) any |= e.AliveCount > 0 && e.IsActiveAndEnabled;
        if (!any) return;

        BeginParticles();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        var right = new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13);
        var up = new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23);
        foreach (var e in effects)
        {
            if (e.AliveCount == 0 || !e.IsActiveAndEnabled) continue;
            var mat = e.Material;
            long missedAt = _particleKindsDrawn.Add(ParticleKind(mat.MainTexture, mat.Additive)) ? Stopwatch.GetTimestamp() : 0;
            Rlgl.SetBlendMode(mat.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var tex = _gpu.Get(mat.MainTexture);
            var toWorld = e.Transform.LocalToWorld;
            // Begin first: a change of draw mode resets the batch's texture.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            foreach (ref readonly var p in e.Alive)
            {
                var pos = e.WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
                var c = e.ColorOf(p) * mat.Color;
                if (env.Fog)
                {
                    float d = Vector3.Distance(pos, camPos);
                    float f = Math.Clamp((d - env.FogStart) / MathF.Max(0.001f, env.FogEnd - env.FogStart), 0f, 1f);
                    c = new Color(c.R + (env.FogColor.R - c.R) * f, c.G + (env.FogColor.G - c.G) * f, c.B + (env.FogColor.B - c.B) * f, c.A * (1f - f * 0.5f));
                }
                if (_viewFog.On) c = _viewFog.Apply(c, Vector3.Dot(pos - camPos, _viewFog.Forward));
                float half = e.SizeOf(p) * 0.5f;
                // Drawn a radius nearer the camera and as much smaller, so it looks the same but the ground
                // or a wall it touches no longer cuts a straight hard edge through its soft disc.
                float dist = Vector3.Distance(pos, camPos);
                if (dist > 1e-3f)
                {
                    float k = (dist - MathF.Min(half, dist * 0.5f)) / dist;
                    pos = camPos + (pos - camPos) * k;
                    half *= k;
                }
                float a = p.Rotation * MathF.PI / 180f;
                float cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
                var rx = right * cs + up * sn;
                var uy = up * cs - right * sn;
                Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
                Vertex(pos - rx + uy, 0, 0);
                Vertex(pos - rx - uy, 0, 1);
                Vertex(pos + rx - uy, 1, 1);
                Vertex(pos + rx + uy, 1, 0);
                _stats.Particles++;
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            if (missedAt != 0)
                Diagnostics.Log.Info($"Particle shader for {e.Object.Name} ({mat.MainTexture?.Name ?? "untextured"}, {(mat.Additive ? "additive" : "alpha")}{(_offscreen ? ", offscreen" : "")}) was not made ready: compiled on its first draw, {Stopwatch.GetElapsedTime(missedAt).TotalMilliseconds:F1} ms");
        }
        EndParticles();
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, 0, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private static void BeginParticles()
    {
        Rlgl.DrawRenderBatchActive();
        // The opaque pass turns blending off, and only a scene with transparent surfaces turns it back on.
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndParticles()
    {
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Particles are drawn with raylib's own shader, which the software GL compiles anew for each texture
    // sampling and blending it meets: each kind the scene's effects use, and each the presets give an effect
    // switched on mid-ride (a splash, a crash's flames, the finish's confetti), is drawn once, as a point, ahead.
    private void DrawParticleKindsAhead(RenderWorld world)
    {
        bool begun = false;
        foreach (var e in world.Particles) DrawParticleKindAhead(e.Material.MainTexture, e.Material.Additive, ref begun);
        foreach (var (texture, additive) in _presetParticleLooks) DrawParticleKindAhead(texture, additive, ref begun);
        if (begun) EndParticles();
    }

    private void DrawParticleKindAhead(Texture? texture, bool additive, ref bool begun)
    {
        if (!_particleKindsDrawn.Add(ParticleKind(texture, additive))) return;
        if (!begun) BeginParticles();
        begun = true;
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_gpu.Get(texture).Id);
        for (int i = 0; i < 4; i++) Vertex(Vector3.Zero, 0, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private (TextureSampling Texture, bool Additive, bool Offscreen) ParticleKind(Texture? texture, bool additive) =>
        (texture is { } t ? _gpu.SamplingOf(t) : TextureSampling.None, additive, _offscreen);

    private static void Vertex(Vector3 p, float u, float v)
    {
        // Positions are engine world; the model-view matrix flips Z for OpenGL.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- full-screen pass

    // Strength of the sharpening at a render scale well below one; none at full size.
    private const float Sharpening = 0.16f;

    private void DrawPostPass(Camera cam, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        var image = _scene!.ColorTexture;
        bool scaled = image.Width < width || image.Height < height;
        var s = scaled ? _sharpenedCopy : _copy;
        Raylib_cs.Raylib.BeginShaderMode(s.Shader);
        s.Use();
        s.Set(s.Loc("screenSize"), new Vector2(width, height));
        s.Set(s.Loc("sourceTexel"), new Vector2(1f / image.Width, 1f / image.Height));
        // The less the picture was shrunk, the less it needs.
        s.Set(s.Loc("sharpen"), Sharpening * Math.Clamp((1f - image.Width / (float)width) * 4f, 0f, 1f));
        // The depth fog was applied on the surfaces; any other pass material tints the picture.
        s.Set(s.Loc("tint"), cam.PostPass is { Shader: not ShaderKind.DepthFog } m ? m.Color : Color.White);
        Raylib_cs.Raylib.DrawTexturePro(image, new Rectangle(0, 0, image.Width, image.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }
}
