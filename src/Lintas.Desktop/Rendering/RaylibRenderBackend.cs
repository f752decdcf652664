using System.Runtime.InteropServices;
using Lintas.Platform.Core;
using Lintas.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Lintas.Platform.Rendering.Color;
using PMesh = Lintas.Platform.Rendering.Mesh;
using PTexture = Lintas.Platform.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Lintas.Desktop.Rendering;

/// <summary>
/// Draws render frames with Raylib: the lit shader (lean variants without the light loop or fog where a pass needs neither), meshes and textures uploaded on first use and again
/// when their Version changes, unloaded after a minute unused or on <see cref="Dispose"/>. The game's
/// left-handed world becomes OpenGL's right-handed one in one place, <see cref="ViewMatrix"/>, which
/// mirrors Z; triangle winding is reversed at upload so front faces stay front faces.
/// Needs a window (an OpenGL context); main thread only.
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private sealed class GpuMesh
    {
        /// <summary>
        /// Holds native pointers to the vertex arrays besides the GL buffer ids; UnloadMesh
        /// releases both, so the struct must not be used after that call.
        /// </summary>
        public RlMesh Rl;
        public int Version, VertexCount, IndexCount, LastUsed;
        /// <summary>
        /// Dynamic is set on a copy made after the mesh's version changed once; such a copy can be
        /// rewritten in place while its counts and HasColors stay the same.
        /// </summary>
        public bool HasColors, Dynamic;
    }

    private sealed class GpuTexture
    {
        public RlTexture Rl;
        public int Version, LastUsed;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Rl;
        public int Width, Height, Version, LastUsed;
        /// <summary>A plain texture holding the target's last finished picture, for materials that show it (the mirror glass).</summary>
        public RlTexture Copy;
        /// <summary>The frame a pass last drew into the target, the frame whose picture <see cref="Copy"/> holds, and the last frame a material showed it.</summary>
        public int DrawnFrame = -1, CopiedFrame = -1, ShownFrame = int.MinValue;
    }

    private const int EvictAfterFrames = 3600;
    private readonly Dictionary<PMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, GpuTarget> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> evictScratch = new();
    // the 3D view at a lower resolution, scaled up onto the window before the interface is drawn
    private RenderTexture2D scene;
    private bool sceneLoaded, sceneFailed;
    private readonly PMesh skyMesh;
    private readonly Vector4[] lightPosRange = new Vector4[RenderSystem.MaxLights];
    private readonly Vector4[] lightColorType = new Vector4[RenderSystem.MaxLights];
    private readonly Vector4[] lightDirCos = new Vector4[RenderSystem.MaxLights];
    private readonly float[] lightCosInner = new float[RenderSystem.MaxLights];
    /// <summary>One compiled variant of the lit program with its uniform locations.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        /// <summary>The pass whose uniforms this program holds (a pass may switch between lean variants item by item).</summary>
        public int Pass = -1;
        public int locMode, locEmission, locAmbient, locSunDir, locSunColor, locLightCount, locLightPos, locLightColor, locLightDir, locLightInner,
            locViewPos, locFogOn, locFogColor, locFogRange, locSkyZenith, locSkyHorizon, locSkyGround, locTexTransform, locLightVP, locShadowTexel;

        public LitProgram(Shader shader)
        {
            Shader = shader;
            int Loc(string name) => GetShaderLocation(shader, name);
            locMode = Loc("mode"); locEmission = Loc("emission"); locAmbient = Loc("ambient"); locSunDir = Loc("sunDirection");
            locSunColor = Loc("sunColor"); locLightCount = Loc("lightCount"); locLightPos = Loc("lightPositionRange");
            locLightColor = Loc("lightColorType"); locLightDir = Loc("lightDirectionCos"); locLightInner = Loc("lightCosInner");
            locViewPos = Loc("viewPosition"); locFogOn = Loc("fogOn"); locFogColor = Loc("fogColor"); locFogRange = Loc("fogRange");
            locSkyZenith = Loc("skyZenith"); locSkyHorizon = Loc("skyHorizon"); locSkyGround = Loc("skyGround"); locTexTransform = Loc("texTransform");
            locLightVP = Loc("lightVP"); locShadowTexel = Loc("shadowTexel");
        }
    }

    // by (shadows, lights, fog): index 4 * shadows + 2 * lights + fog; made on first use, the full one at start
    private readonly LitProgram?[] programs = new LitProgram?[8];
    // the lean programs of passes without lights, by 4 * shadows + 2 * two-sided + fog; the sky dome has its own
    private readonly LitProgram?[] leanPrograms = new LitProgram?[8];
    // this pass draws with the lean programs (the two-sided one for double-sided items), with fog and shadows as given
    private bool passLean, passFog, passShadows;
    private int passNo;
    // the sky dome's own program by fog, and which of them would not compile
    private readonly LitProgram?[] skyPrograms = new LitProgram?[2];
    private readonly bool[] skyFailed = new bool[2];
    // the sun's shadow map at high quality: its depth-only program, and the pass of this frame that reads it
    private readonly SunShadowMap sunShadows = new();
    private Raylib_cs.Material depthMaterial;
    private bool depthLoaded;
    private int shadowPass = -1;
    private Matrix4x4 lightViewProjection;
    private LitProgram prog;
    // LINTAS_FULL_SHADER=1 draws everything with the full program, as before the lean one (to compare looks and cost)
    private static readonly bool fullOnly = Environment.GetEnvironmentVariable("LINTAS_FULL_SHADER") == "1";
    // LINTAS_SIMPLE_SHADER=1 takes the fallback of a driver that cannot compile the lit shader: Raylib's simple one
    private static readonly bool simpleRequested = Environment.GetEnvironmentVariable("LINTAS_SIMPLE_SHADER") == "1";
    private bool simple;
    private RenderFrame? currentFrame;
    private CameraPass? currentPass;
    private Raylib_cs.Material material;
    private Raylib_cs.Material floorMaterial;
    private bool floorLoaded;
    private RlTexture white;
    private int frameNo;
    private int boundMaterialId = -1, boundMode = -1;
    private bool disposed;

    private static bool Compiled(Shader sh) => sh.Id != 0 && sh.Id != Rlgl.GetShaderIdDefault();

    /// <summary>True when the world draws with Raylib's simple shader (the lit one failed to compile, or it was asked for).</summary>
    public bool SimpleShader => simple;

    public RaylibRenderBackend()
    {
        material = LoadMaterialDefault();
        var full = simpleRequested ? default : LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (simpleRequested) Log.Info("renderer: LINTAS_SIMPLE_SHADER=1: the world draws with Raylib's simple shader, unlit, without the sky dome");
        else if (!Compiled(full))
            Log.Error("renderer: the lit shader failed to compile (a driver without GLSL 3.30 features?); the world draws with Raylib's simple shader, unlit, without the sky dome");
        if (!Compiled(full))
        {
            // a failed compile leaves no program at all (id 0, no locations): drawing with it would show nothing or crash
            full = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            simple = true;
        }
        prog = programs[3] = new LitProgram(full);
        material.Shader = full;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        skyMesh = MeshBuilder.Sphere(1f, 24);
    }

    /// <summary>
    /// Resolution of the 3D view relative to the window (0.25 to 1): below 1 the screen cameras draw into a smaller
    /// target that is scaled up onto the window; the interface stays sharp. A target that cannot be made falls back
    /// to drawing straight to the window.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Draw calls issued in the last frame (sky domes included).</summary>
    public int DrawCallsLastFrame { get; private set; }
    public int MeshesResident => meshes.Count;
    public int TexturesResident => textures.Count;

    /// <summary>Switches to the program this pass starts with (the single-sided lean one without lamps), compiling it on first use; the full one if it will not compile.</summary>
    private void UseProgram(bool lights, bool fog, bool shadows = false)
    {
        passLean = !(lights || fullOnly || simple);
        passFog = fog;
        passShadows = shadows;
        var p = passLean ? Lean(fog, false, shadows) : LitVariant(lights, fog, shadows);
        if (ReferenceEquals(p, prog)) return;
        Bind(p);
    }

    private void Bind(LitProgram p)
    {
        prog = p;
        material.Shader = p.Shader;
        boundMaterialId = -1;
        boundMode = -1;
    }

    /// <summary>The lit program with or without the light loop and the fog; the full one where a variant will not compile.</summary>
    private LitProgram LitVariant(bool lights, bool fog, bool shadows = false)
    {
        int i = simple ? 3 : (shadows ? 4 : 0) + (lights ? 2 : 0) + (fog ? 1 : 0);
        if (programs[i] is { } p) return p;
        var sh = LoadShaderFromMemory(LitShaderSource.VertexVariant(lights, fog, shadows), LitShaderSource.Variant(lights, fog, shadows));
        if (!Compiled(sh))
        {
            Log.Warn($"renderer: the lean shader (lights {lights}, fog {fog}, shadows {shadows}) failed to compile; the full one draws instead");
            return programs[i] = programs[3]!;
        }
        return programs[i] = new LitProgram(sh);
    }

    /// <summary>The lean program (<see cref="LeanShaderSource"/>); the lit one without lights where it will not compile.</summary>
    private LitProgram Lean(bool fog, bool twoSided, bool shadows)
    {
        int i = (shadows ? 4 : 0) + (twoSided ? 2 : 0) + (fog ? 1 : 0);
        if (leanPrograms[i] is { } p) return p;
        var sh = LoadShaderFromMemory(LeanShaderSource.Vertex(fog, twoSided, shadows), LeanShaderSource.Fragment(fog, twoSided, shadows));
        if (!Compiled(sh))
        {
            Log.Warn($"renderer: the lean daytime shader (fog {fog}, two-sided {twoSided}, shadows {shadows}) failed to compile; the lit one draws instead");
            return leanPrograms[i] = LitVariant(false, fog, shadows);
        }
        return leanPrograms[i] = new LitProgram(sh);
    }

    /// <summary>In a lean pass, the variant for this item's sides, its pass uniforms handed on the first time this pass uses it.</summary>
    private void UseLeanFor(in DrawItem item)
    {
        var p = Lean(passFog, item.DoubleSided, passShadows);
        if (ReferenceEquals(p, prog)) return;
        Bind(p);
        if (p.Pass == passNo) return;
        p.Pass = passNo;
        SetPassUniforms(currentFrame!, currentPass!);
        if (passShadows) BindSunShadows();
    }

    // ---------------- frame ----------------

    public void Draw(RenderFrame frame)
    {
        if (disposed) return;
        frameNo++;
        DrawCallsLastFrame = 0;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        boundMaterialId = -1;
        boundMode = -1;
        RefreshTargetCopies();
        shadowPass = SunShadowPass(frame, default);
        bool scaled = false;
        for (int i = 0; i < frame.PassCount; i++)
        {
            var pass = frame.GetPass(i);
            if (pass.Target is { } rt)
            {
                if (scaled) { EndTextureMode(); PresentScene(); scaled = false; }
                var target = Target(rt);
                target.DrawnFrame = frameNo;
                BeginTextureMode(target.Rl);
                DrawPass(frame, pass, target.Width, target.Height);
                EndTextureMode();
            }
            else
            {
                if (!scaled && SceneTarget()) { BeginTextureMode(scene); scaled = true; }
                if (scaled) DrawPass(frame, pass, scene.Texture.Width, scene.Texture.Height, i == shadowPass);
                else DrawPass(frame, pass, GetRenderWidth(), GetRenderHeight(), i == shadowPass);
            }
        }
        if (scaled) { EndTextureMode(); PresentScene(); }
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (frameNo % 120 == 0) Evict();
    }

    /// <summary>True when the screen cameras draw into the scaled target this frame (made or resized as needed).</summary>
    private bool SceneTarget()
    {
        float scale = Math.Clamp(RenderScale, 0.25f, 1f);
        // From 0.999 up the scale counts as full size, which spares a same-size copy and avoids
        // trouble with values that are almost 1.
        if (scale >= 0.999f || sceneFailed) return false;
        // A 1920x1080 framebuffer at scale 0.5 gives a 960x540 target; the lower bound of 1 keeps
        // a tiny or minimised window from asking for a zero-sized one.
        int w = Math.Max(1, (int)(GetRenderWidth() * scale)), h = Math.Max(1, (int)(GetRenderHeight() * scale));
        if (sceneLoaded && scene.Texture.Width == w && scene.Texture.Height == h) return true;
        // The flag drops before the reload, so if loading fails, Dispose does not unload the old
        // target a second time.
        if (sceneLoaded) { UnloadRenderTexture(scene); sceneLoaded = false; }
        scene = LoadRenderTexture(w, h);
        if (scene.Id == 0 || !IsRenderTextureValid(scene))
        {
            Log.Warn($"renderer: no {w}x{h} render target for the scaled 3D view; drawing straight to the window");
            if (scene.Id != 0) UnloadRenderTexture(scene);
            // Remembered so that a driver that refuses the target is not asked again, with a
            // warning, on each frame.
            sceneFailed = true;
            return false;
        }
        SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        sceneLoaded = true;
        return true;
    }

    /// <summary>Scales the 3D view up onto the whole window, opaque (its alpha holds whatever blending left there).</summary>
    private void PresentScene()
    {
        // Callers must run EndTextureMode first: it puts back the window's framebuffer and the 2D
        // projection that DrawTexturePro relies on.
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        // The negative height flips the picture: OpenGL stores a render target bottom row first,
        // while Raylib's 2D drawing counts from the top.
        var src = new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height);
        // Screen size rather than render size, because 2D drawing works in window coordinates; the
        // two can differ on a high-density display.
        var dst = new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight());
        DrawTexturePro(scene.Texture, src, dst, Vector2.Zero, 0f, RlColor.White);
        // The quad is only queued until this flush, so it must go out while blending is still off;
        // otherwise the leftover alpha would let the window's old contents show through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCallsLastFrame++;
    }

    private void DrawPass(RenderFrame frame, CameraPass pass, int fbWidth, int fbHeight, bool sunShadowed = false)
    {
        float sx = fbWidth / MathF.Max(1f, pass.TargetSize.X), sy = fbHeight / MathF.Max(1f, pass.TargetSize.Y);
        int vx = (int)MathF.Round(pass.PixelRect.X * sx), vw = Math.Max(1, (int)MathF.Round(pass.PixelRect.Z * sx));
        int vh = Math.Max(1, (int)MathF.Round(pass.PixelRect.W * sy));
        int vy = fbHeight - (int)MathF.Round(pass.PixelRect.Y * sy) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);

        var sky = pass.ClearFlags == CameraClearFlags.Skybox ? frame.Skybox : null;
        SkyColors(sky, out _, out var horizon, out _);
        switch (pass.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var bg = sky is not null ? horizon : pass.Background;
                Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMatrix(pass.Position, pass.Rotation)));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(pass)));
        UseProgram(pass.LightCount > 0, frame.Fog, sunShadowed);
        currentFrame = frame;
        currentPass = pass;
        prog.Pass = ++passNo;
        SetPassUniforms(frame, pass);
        if (sunShadowed) BindSunShadows();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        bool culling = true;
        Rlgl.EnableBackfaceCulling();
        var items = frame.Items;
        int opaqueEnd = pass.OpaqueStart + pass.OpaqueCount;
        for (int i = pass.OpaqueStart; i < opaqueEnd; i++) DrawItem(ref items[i], ref culling);

        // the sky after the opaque world, pinned to the far plane: only the pixels nothing covers are shaded
        if (sky is not null)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            culling = false;
            float radius = (pass.NearClip + pass.FarClip) * 0.5f;
            DrawSky(frame, pass, sky, Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(pass.Position), 0, skyMesh);
            Rlgl.EnableDepthMask();
        }

        if (pass.TransparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            var blend = BlendMode.Alpha;
            int end = pass.TransparentStart + pass.TransparentCount;
            for (int i = pass.TransparentStart; i < end; i++)
            {
                var want = items[i].Material.shaderKind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha;
                if (want != blend) { Rlgl.SetBlendMode(want); blend = want; }
                DrawItem(ref items[i], ref culling);
            }
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
        if (sunShadowed) material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
    }

    // ---------------- the sun's shadow map ----------------

    /// <summary>
    /// At high quality with the sun up: draws the depth of the casters the render system picked for the sun's box
    /// (<see cref="RenderFrame.SunShadow"/>) into the shadow map and returns the index of the pass that reads it; -1
    /// when there is nothing to do or the map cannot be made. The benchmark's floor passes its own
    /// <paramref name="casterMaterial"/> (Raylib's default) to draw the same casters; default means the depth-only program.
    /// </summary>
    private int SunShadowPass(RenderFrame frame, Raylib_cs.Material casterMaterial)
    {
        int main = frame.SunShadowPass;
        if (!RenderSettings.sunShadows || main < 0 || main >= frame.PassCount || sunShadows.Failed) return -1;
        if (!sunShadows.Ensure() || !DepthMaterial()) return -1;
        if (casterMaterial.Shader.Id == 0) casterMaterial = depthMaterial;
        SunShadowMap.Matrices(frame.SunShadow, sunShadows.Size, out var view, out var projection);
        lightViewProjection = view * projection;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(sunShadows.Framebuffer);
        Rlgl.Viewport(0, 0, sunShadows.Size, sunShadows.Size);
        Rlgl.DisableScissorTest();
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var items = frame.Items;
        int end = frame.ShadowCasterStart + frame.ShadowCasterCount;
        for (int i = frame.ShadowCasterStart; i < end; i++)
        {
            ref var item = ref items[i];
            var g = Upload(item.Mesh);
            if (g is null) continue;
            var rl = g.Rl;
            if (item.TriangleCount > 0 && item.TriangleCount < rl.TriangleCount) rl.TriangleCount = item.TriangleCount;
            DrawMesh(rl, casterMaterial, Matrix4x4.Transpose(item.Model));
            DrawCallsLastFrame++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        return main;
    }

    /// <summary>The depth-only program of the shadow map, made on first use; false (the map given up) when it does not compile.</summary>
    private bool DepthMaterial()
    {
        if (depthLoaded) return true;
        var sh = LoadShaderFromMemory(
            "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }\n",
            "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warn("renderer: the shadow map's depth program failed to compile; drawing without sun shadows");
            sunShadows.Dispose();
            RenderSettings.sunShadows = false;
            return false;
        }
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = sh;
        depthLoaded = true;
        return true;
    }

    /// <summary>Hands the shadow map and the sun's matrix to the shadowing program (the map rides in material slot 1, "texture1").</summary>
    private void BindSunShadows()
    {
        SetShaderValueMatrix(prog.Shader, prog.locLightVP, Matrix4x4.Transpose(lightViewProjection));
        SetShaderValue(prog.Shader, prog.locShadowTexel, 1f / sunShadows.Size, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = new RlTexture
        {
            Id = sunShadows.Texture, Width = sunShadows.Size, Height = sunShadows.Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
        };
    }

    /// <summary>A sky dome with the lit program's sky mode (the lean program has none): the pass's own program when that is a lit one.</summary>
    private void DrawSky(RenderFrame frame, CameraPass pass, Lintas.Platform.Rendering.Material sky, in Matrix4x4 model, int triangles, PMesh mesh)
    {
        // the simple shader would paint the dome flat white over the horizon colour the pass cleared to
        if (simple) return;
        var world = prog;
        var domeProgram = SkyProgram(frame.Fog);
        var skyProgram = domeProgram ?? LitVariant(pass.LightCount > 0, frame.Fog);
        if (!ReferenceEquals(skyProgram, world))
        {
            prog = skyProgram;
            material.Shader = skyProgram.Shader;
            if (domeProgram is not null) SetSkyPassUniforms(frame, pass);
            else SetPassUniforms(frame, pass);
        }
        SkyColors(sky, out var zenith, out var horizon, out var ground);
        SetVec3(prog.locSkyZenith, zenith); SetVec3(prog.locSkyHorizon, horizon); SetVec3(prog.locSkyGround, ground);
        if (domeProgram is null)
        {
            SetShaderValue(prog.Shader, prog.locMode, 2, ShaderUniformDataType.Int);
            BindTexture(null, Vector2.One, Vector2.Zero, PColor.white, PColor.black);
        }
        DrawOne(mesh, model, triangles);
        prog = world;
        material.Shader = world.Shader;
        boundMaterialId = -1;
        boundMode = -1;
    }

    /// <summary>The dome's own program (<see cref="SkyShaderSource"/>), made on first use; null (the lit program's sky mode draws) where it will not compile.</summary>
    private LitProgram? SkyProgram(bool fog)
    {
        int i = fog ? 1 : 0;
        if (skyFailed[i]) return null;
        if (skyPrograms[i] is { } p) return p;
        var sh = LoadShaderFromMemory(SkyShaderSource.Vertex(fog), SkyShaderSource.Fragment);
        if (!Compiled(sh))
        {
            Log.Warn($"renderer: the sky dome's program (fog {fog}) failed to compile; the lit program's sky mode draws it");
            skyFailed[i] = true;
            return null;
        }
        return skyPrograms[i] = new LitProgram(sh);
    }

    /// <summary>What the dome's program reads of the pass: the eye, the sun and the fog.</summary>
    private void SetSkyPassUniforms(RenderFrame frame, CameraPass pass)
    {
        SetShaderValue(prog.Shader, prog.locViewPos, pass.Position, ShaderUniformDataType.Vec3);
        if (frame.HasSun)
        {
            SetShaderValue(prog.Shader, prog.locSunDir, Vector3.Normalize(frame.Sun.Direction), ShaderUniformDataType.Vec3);
            SetVec3(prog.locSunColor, frame.Sun.Color);
        }
        else SetVec3(prog.locSunColor, PColor.black);
        SetShaderValue(prog.Shader, prog.locFogOn, frame.Fog ? 1 : 0, ShaderUniformDataType.Int);
        SetVec3(prog.locFogColor, frame.FogColor);
    }

    private void DrawItem(ref DrawItem item, ref bool culling)
    {
        var mat = item.Material;
        if (mat.shaderKind == ShaderKind.Sky)
        {
            if (culling) { Rlgl.DisableBackfaceCulling(); culling = false; }
            DrawSky(currentFrame!, currentPass!, mat, item.Model, item.TriangleCount, item.Mesh);
            return;
        }
        if (passLean) UseLeanFor(item);
        if (mat.Id != boundMaterialId)
        {
            boundMaterialId = mat.Id;
            SetMode(mat.shaderKind switch { ShaderKind.Unlit => 1, ShaderKind.Additive => 3, _ => 0 });
            BindTexture(mat, mat.mainTextureScale, mat.mainTextureOffset, mat.color, mat.emissionColor);
        }
        bool wantCull = !item.DoubleSided;
        if (wantCull != culling)
        {
            if (wantCull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            culling = wantCull;
        }
        DrawOne(item.Mesh, item.Model, item.TriangleCount);
    }

    private void DrawOne(PMesh mesh, in Matrix4x4 model, int triangleCount)
    {
        var g = Upload(mesh);
        if (g is null) return;
        var rl = g.Rl;
        // Draws just the first part of a mesh: with 100 triangles, a count of 40 draws 40, while 0
        // or 150 draws all 100. rl is a copy of the struct, so the cached count stays whole.
        if (triangleCount > 0 && triangleCount < rl.TriangleCount) rl.TriangleCount = triangleCount;
        DrawMesh(rl, material, Matrix4x4.Transpose(model));
        DrawCallsLastFrame++;
    }

    private void SetMode(int mode)
    {
        if (mode == boundMode) return;
        boundMode = mode;
        SetShaderValue(prog.Shader, prog.locMode, mode, ShaderUniformDataType.Int);
    }

    private void BindTexture(Lintas.Platform.Rendering.Material? mat, Vector2 scale, Vector2 offset, PColor tint, PColor emission)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = AlbedoOf(mat);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(ToByte(tint.r), ToByte(tint.g), ToByte(tint.b), ToByte(tint.a));
        SetShaderValue(prog.Shader, prog.locTexTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        SetVec3(prog.locEmission, emission);
    }

    /// <summary>The material's picture on the GPU (a camera's target, as its latest finished copy once there is one, or its texture uploaded as needed); white without one.</summary>
    private RlTexture AlbedoOf(Lintas.Platform.Rendering.Material? mat)
    {
        if (mat?.mainRenderTexture is { } rt && targets.TryGetValue(rt, out var t))
        {
            t.ShownFrame = frameNo;
            return t.Copy.Id != 0 ? t.Copy : t.Rl.Texture;
        }
        if (mat?.mainTexture is { } mt && !mt.isDestroyed && Texture(mt) is { } gt) return gt.Rl;
        return white;
    }

    private void SetPassUniforms(RenderFrame frame, CameraPass pass)
    {
        SetShaderValue(prog.Shader, prog.locViewPos, pass.Position, ShaderUniformDataType.Vec3);
        SetVec3(prog.locAmbient, frame.Ambient);
        // Uniforms keep their values between frames, so a frame without a sun has to send black
        // explicitly. The old direction may stay, since a black sun adds nothing.
        if (frame.HasSun)
        {
            SetShaderValue(prog.Shader, prog.locSunDir, Vector3.Normalize(frame.Sun.Direction), ShaderUniformDataType.Vec3);
            SetVec3(prog.locSunColor, frame.Sun.Color);
        }
        else SetVec3(prog.locSunColor, PColor.black);
        SetShaderValue(prog.Shader, prog.locFogOn, frame.Fog ? 1 : 0, ShaderUniformDataType.Int);
        SetVec3(prog.locFogColor, frame.FogColor);
        SetShaderValue(prog.Shader, prog.locFogRange, new Vector2(frame.FogStart, frame.FogEnd), ShaderUniformDataType.Vec2);
        // Lights past the limit are dropped in list order. MaxLights must not exceed the shader's
        // MAX_LIGHTS of 8, the size of its arrays.
        int n = Math.Min(pass.LightCount, RenderSystem.MaxLights);
        for (int i = 0; i < n; i++)
        {
            ref var l = ref frame.Lights[pass.LightStart + i];
            lightPosRange[i] = new Vector4(l.Position, l.Range);
            // The shader treats w above 1.5 as a spot light, so 2 applies the cone and 1 skips it.
            lightColorType[i] = new Vector4(l.Color.r, l.Color.g, l.Color.b, l.Type == LightType.Spot ? 2f : 1f);
            // The shader compares the outer cosine with a dot product, which only works if this
            // direction has unit length.
            lightDirCos[i] = new Vector4(Vector3.Normalize(l.Direction), l.SpotCosOuter);
            lightCosInner[i] = l.SpotCosInner;
        }
        SetShaderValue(prog.Shader, prog.locLightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            SetShaderValueV(prog.Shader, prog.locLightPos, lightPosRange, ShaderUniformDataType.Vec4, n);
            SetShaderValueV(prog.Shader, prog.locLightColor, lightColorType, ShaderUniformDataType.Vec4, n);
            SetShaderValueV(prog.Shader, prog.locLightDir, lightDirCos, ShaderUniformDataType.Vec4, n);
            SetShaderValueV(prog.Shader, prog.locLightInner, lightCosInner, ShaderUniformDataType.Float, n);
        }
    }

    private void SetVec3(int loc, PColor c) => SetShaderValue(prog.Shader, loc, new Vector3(c.r, c.g, c.b), ShaderUniformDataType.Vec3);

    private static void SkyColors(Lintas.Platform.Rendering.Material? sky, out PColor zenith, out PColor horizon, out PColor ground)
    {
        // Black is a placeholder for passes without a sky; DrawPass then uses none of the three.
        if (sky is null) { zenith = horizon = ground = PColor.black; return; }
        // 0 is full day and 1 full night. With the fallback colours, 0.5 gives a zenith red of
        // (0.25 + 0.01) / 2 = 0.13.
        float t = Math.Clamp(sky.GetFloat(RenderSettings.SkyBlend), 0f, 1f);
        var dz = sky.GetColor(RenderSettings.SkyDayZenith, new PColor(0.25f, 0.48f, 0.85f));
        var dh = sky.GetColor(RenderSettings.SkyDayHorizon, new PColor(0.72f, 0.83f, 0.93f));
        var nz = sky.GetColor(RenderSettings.SkyNightZenith, new PColor(0.01f, 0.02f, 0.06f));
        var nh = sky.GetColor(RenderSettings.SkyNightHorizon, new PColor(0.06f, 0.08f, 0.16f));
        zenith = PColor.Lerp(dz, nz, t);
        horizon = PColor.Lerp(dh, nh, t);
        ground = horizon * 0.55f;
    }

    // ---------------- the benchmark's floor ----------------

    /// <summary>
    /// Draws the same frame's draw list the barest way Raylib can, as the render benchmark's floor: every item with
    /// Raylib's default shader and material, in list order, no lights. With <paramref name="whole"/> it draws
    /// everything our frame draws, the plain way: the sun's shadow casters into the same depth target when ours has a
    /// shadow pass, every camera (minimap and mirrors into their targets), each item with its own texture and tint
    /// and culled as ours culls it, the sky dome where ours draws one, the translucent items without depth writes,
    /// and the 3D view at our render scale, scaled up as ours is. Without it, the older floor: the cameras' items
    /// only, untextured, at the window's full size (kept so earlier figures can still be compared).
    /// </summary>
    public void DrawFloor(RenderFrame frame, bool whole = true)
    {
        if (disposed) return;
        if (!floorLoaded) { floorMaterial = LoadMaterialDefault(); floorLoaded = true; }
        DrawCallsLastFrame = 0;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        floorMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        if (whole) SunShadowPass(frame, floorMaterial);
        bool scaled = false;
        for (int i = 0; i < frame.PassCount; i++)
        {
            var pass = frame.GetPass(i);
            if (pass.Target is { } rt)
            {
                if (scaled) { EndTextureMode(); PresentScene(); scaled = false; }
                var target = Target(rt);
                BeginTextureMode(target.Rl);
                DrawFloorPass(frame, pass, target.Width, target.Height, whole);
                EndTextureMode();
            }
            else
            {
                if (whole && !scaled && SceneTarget()) { BeginTextureMode(scene); scaled = true; }
                if (scaled) DrawFloorPass(frame, pass, scene.Texture.Width, scene.Texture.Height, whole);
                else DrawFloorPass(frame, pass, GetRenderWidth(), GetRenderHeight(), whole);
            }
        }
        if (scaled) { EndTextureMode(); PresentScene(); }
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawFloorPass(RenderFrame frame, CameraPass pass, int fbWidth, int fbHeight, bool whole)
    {
        float sx = fbWidth / MathF.Max(1f, pass.TargetSize.X), sy = fbHeight / MathF.Max(1f, pass.TargetSize.Y);
        int vx = (int)MathF.Round(pass.PixelRect.X * sx), vw = Math.Max(1, (int)MathF.Round(pass.PixelRect.Z * sx));
        int vh = Math.Max(1, (int)MathF.Round(pass.PixelRect.W * sy));
        int vy = fbHeight - (int)MathF.Round(pass.PixelRect.Y * sy) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        Rlgl.ClearColor(120, 160, 220, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMatrix(pass.Position, pass.Rotation)));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(pass)));
        Rlgl.EnableDepthTest();
        var items = frame.Items;
        if (!whole)
        {
            int all = pass.TransparentStart + pass.TransparentCount;
            for (int i = pass.OpaqueStart; i < all; i++) DrawFloorItem(ref items[i], textured: false);
            Rlgl.DisableScissorTest();
            return;
        }
        bool culling = true;
        Rlgl.EnableBackfaceCulling();
        int opaqueEnd = pass.OpaqueStart + pass.OpaqueCount;
        for (int i = pass.OpaqueStart; i < opaqueEnd; i++) { FloorCulling(ref items[i], ref culling); DrawFloorItem(ref items[i], textured: true); }
        // the dome where ours draws one, just inside the far plane (the default shader cannot pin it there): it covers
        // the pixels nothing else does, as ours
        if (pass.ClearFlags == CameraClearFlags.Skybox && frame.Skybox is not null && !simple)
        {
            Rlgl.DisableDepthMask();
            if (culling) { Rlgl.DisableBackfaceCulling(); culling = false; }
            var g = Upload(skyMesh);
            if (g is not null)
            {
                floorMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
                floorMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
                DrawMesh(g.Rl, floorMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(pass.FarClip * 0.96f) * Matrix4x4.CreateTranslation(pass.Position)));
                DrawCallsLastFrame++;
            }
            Rlgl.EnableDepthMask();
        }
        if (pass.TransparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            int end = pass.TransparentStart + pass.TransparentCount;
            for (int i = pass.TransparentStart; i < end; i++) { FloorCulling(ref items[i], ref culling); DrawFloorItem(ref items[i], textured: true); }
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Culls an item's back faces exactly when ours does (double-sided items and sky items are drawn whole).</summary>
    private static void FloorCulling(ref DrawItem item, ref bool culling)
    {
        bool want = !item.DoubleSided && item.Material.shaderKind != ShaderKind.Sky;
        if (want == culling) return;
        if (want) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        culling = want;
    }

    /// <summary>One item with the default material, <paramref name="textured"/> with its own picture and tint as a bare Raylib model would carry them.</summary>
    private void DrawFloorItem(ref DrawItem item, bool textured)
    {
        var g = Upload(item.Mesh);
        if (g is null) return;
        ref var albedo = ref floorMaterial.Maps[(int)MaterialMapIndex.Albedo];
        if (textured)
        {
            var mat = item.Material;
            albedo.Texture = AlbedoOf(mat);
            var c = mat.color;
            albedo.Color = new RlColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        }
        else
        {
            albedo.Texture = white;
            albedo.Color = RlColor.White;
        }
        DrawMesh(g.Rl, floorMaterial, Matrix4x4.Transpose(item.Model));
        DrawCallsLastFrame++;
    }

    // ---------------- the one handedness flip ----------------

    /// <summary>World to OpenGL eye space: the inverse camera pose in the game's left-handed frame, then Z mirrored.</summary>
    internal static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        // Rotation first, then translation, which places the camera in the world; inverting that
        // brings world points into the camera's frame.
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var view);
        // A point 5 units ahead of an unrotated camera at the origin is (0, 0, 5) and becomes (0,
        // 0, -5), which is in front of the viewer in OpenGL.
        return view * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL clip matrix (depth -1..1) for a right-handed eye space looking down -Z, row-vector form.</summary>
    internal static Matrix4x4 Projection(CameraPass pass)
    {
        // Both forms divide by the distance between the planes, so near and far must differ; the
        // perspective form also needs near above zero.
        float n = pass.NearClip, f = pass.FarClip;
        if (pass.Orthographic)
        {
            // OrthographicSize is half the visible height: size 5 with aspect 2 maps y from -5 to
            // 5 and x from -10 to 10 onto -1 to 1.
            float h = pass.OrthographicSize, w = h * pass.Aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        // FieldOfView is the vertical angle in degrees; 90 gives t = 1. The -1 in the third row
        // makes w equal to the distance ahead, so depth comes out as -1 at the near plane and 1 at
        // the far one.
        float t = 1f / MathF.Tan(pass.FieldOfView * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            t / pass.Aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    // ---------------- uploads ----------------

    private GpuMesh? Upload(PMesh mesh)
    {
        // A mesh is first uploaded as static. Its first version change rebuilds it as dynamic, and
        // later changes of the same shape are written into the existing buffers, so only meshes
        // that do change get dynamic ones.
        if (mesh.isDestroyed) return null;
        if (meshes.TryGetValue(mesh, out var g))
        {
            g.LastUsed = frameNo;
            if (g.Version == mesh.Version) return g;
            int vc = mesh.vertexCount, ic = mesh.triangles.Length;
            bool colors = mesh.colors.Length == vc && vc > 0;
            // Buffers have a fixed size, so an in-place update needs equal vertex and index counts
            // and the same presence of colours; anything else is rebuilt.
            if (g.Dynamic && vc == g.VertexCount && ic == g.IndexCount && colors == g.HasColors)
            {
                WriteBuffers(ref g.Rl, mesh, colors);
                for (int b = 0; b < 4; b++)
                {
                    if (b == 3 && !colors) continue;
                    // Bytes per vertex: 12 for positions and normals (three floats), 8 for texture
                    // coordinates and 4 for colours. For 100 vertices the position buffer takes
                    // 1200 bytes.
                    int stride = b switch { 0 or 2 => 12, 1 => 8, _ => 4 };
                    void* src = b switch { 0 => g.Rl.Vertices, 1 => g.Rl.TexCoords, 2 => g.Rl.Normals, _ => g.Rl.Colors };
                    UpdateMeshBuffer(g.Rl, b, src, vc * stride, 0);
                }
                // Raylib keeps the index buffer in slot 6, after its vertex attributes; an index
                // is a 2-byte ushort.
                UpdateMeshBuffer(g.Rl, 6, g.Rl.Indices, ic * 2, 0);
                g.Version = mesh.Version;
                return g;
            }
            UnloadMesh(g.Rl);
            // Removed before the rebuild because Create may return null, for instance for a mesh
            // that is now empty, and the entry would then point at freed memory.
            meshes.Remove(mesh);
            return Create(mesh, dynamic: true);
        }
        return Create(mesh, dynamic: false);
    }

    private GpuMesh? Create(PMesh mesh, bool dynamic)
    {
        int vc = mesh.vertexCount, ic = mesh.triangles.Length;
        // Nothing is stored for an empty mesh, so it is checked again on its next draw and appears
        // once it gets data.
        if (vc == 0 || ic == 0) return null;
        // Indices are cast to 16 bits in WriteBuffers, so a mesh over the limit is refused instead
        // of being drawn with wrapped indices.
        if (vc > PMesh.MaxVertices)
        {
            Log.WarnOnce("mesh-too-big:" + mesh.name, $"renderer: mesh '{mesh.name}' has {vc} vertices (limit {PMesh.MaxVertices}); not drawn");
            return null;
        }
        bool colors = mesh.colors.Length == vc;
        var rl = new RlMesh(vc, ic / 3);
        // The arrays come from Raylib's allocator because UnloadMesh frees them with its
        // counterpart. They stay allocated after upload and are reused by in-place updates.
        rl.Vertices = (float*)MemAlloc((uint)(vc * 12));
        rl.TexCoords = (float*)MemAlloc((uint)(vc * 8));
        rl.Normals = (float*)MemAlloc((uint)(vc * 12));
        // With a null pointer Raylib feeds the shader white for each vertex, so the texture and
        // tint show unchanged.
        rl.Colors = colors ? (byte*)MemAlloc((uint)(vc * 4)) : null;
        rl.Indices = (ushort*)MemAlloc((uint)(ic * 2));
        WriteBuffers(ref rl, mesh, colors);
        UploadMesh(ref rl, dynamic);
        var g = new GpuMesh { Rl = rl, Version = mesh.Version, VertexCount = vc, IndexCount = ic, HasColors = colors, Dynamic = dynamic, LastUsed = frameNo };
        meshes[mesh] = g;
        return g;
    }

    private static void WriteBuffers(ref RlMesh rl, PMesh mesh, bool colors)
    {
        int vc = mesh.vertexCount;
        MemoryMarshal.AsBytes(mesh.vertices.AsSpan()).CopyTo(new Span<byte>(rl.Vertices, vc * 12));
        var uv = mesh.uv;
        // Texture coordinates that do not match the vertex count are replaced by zeros. The
        // clearing matters on a rewrite, when the buffer still holds the previous version's
        // values.
        if (uv.Length == vc) MemoryMarshal.AsBytes(uv.AsSpan()).CopyTo(new Span<byte>(rl.TexCoords, vc * 8));
        else new Span<byte>(rl.TexCoords, vc * 8).Clear();
        var normals = mesh.normals;
        if (normals.Length == vc) MemoryMarshal.AsBytes(normals.AsSpan()).CopyTo(new Span<byte>(rl.Normals, vc * 12));
        else FaceNormals(mesh, new Span<Vector3>(rl.Normals, vc));
        if (colors) MemoryMarshal.AsBytes(mesh.colors.AsSpan()).CopyTo(new Span<byte>(rl.Colors, vc * 4));
        var tris = mesh.triangles;
        var idx = new Span<ushort>(rl.Indices, tris.Length);
        // clockwise-front triangles of the left-handed world are counter-clockwise after the Z mirror
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Swapping the last two corners reverses the winding: (0, 1, 2) is stored as (0, 2,
            // 1).
            idx[i] = (ushort)tris[i];
            idx[i + 1] = (ushort)tris[i + 2];
            idx[i + 2] = (ushort)tris[i + 1];
        }
    }

    private static void FaceNormals(PMesh mesh, Span<Vector3> into)
    {
        // The loop below adds into this span, which on a rewrite still holds the old normals.
        into.Clear();
        var v = mesh.vertices; var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so large faces weigh more
            // at shared vertices. Corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0), straight up; the
            // mesh's own order is used, before the swap made for upload.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            into[t[i]] += n; into[t[i + 1]] += n; into[t[i + 2]] += n;
        }
        // Vertices in no triangle, or just in collapsed ones, have a sum near zero; normalising
        // that could give NaN, so they point up instead.
        for (int i = 0; i < into.Length; i++)
            into[i] = into[i].LengthSquared() > 1e-20f ? Vector3.Normalize(into[i]) : Vector3.UnitY;
    }

    private GpuTexture? Texture(PTexture tex)
    {
        // Null sends BindTexture back to the white texture.
        if (tex.width <= 0 || tex.height <= 0) return null;
        if (textures.TryGetValue(tex, out var g))
        {
            g.LastUsed = frameNo;
            if (g.Version == tex.Version) return g;
            // With the size unchanged the pixels are replaced in place, which keeps the texture
            // id, filter and wrap settings.
            if (g.Rl.Width == tex.width && g.Rl.Height == tex.height)
            {
                UpdateTexture(g.Rl, tex.GetRawPixels().AsSpan());
                // The update replaces the largest level alone; without this, distant surfaces
                // would keep showing the old picture.
                if (g.Rl.Mipmaps > 1) GenTextureMipmaps(ref g.Rl);
                g.Version = tex.Version;
                return g;
            }
            UnloadTexture(g.Rl);
            textures.Remove(tex);
        }
        var px = tex.GetRawPixels();
        RlTexture rl;
        // The pixels are pinned just for the upload, which copies them to the GPU. The image
        // borrows managed memory, so it must not be passed to UnloadImage.
        fixed (Lintas.Platform.Rendering.Color32* p = px)
        {
            var img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            rl = LoadTextureFromImage(img);
        }
        if (tex.filterMode == FilterMode.Bilinear)
        {
            // Mipmaps have to exist before trilinear filtering is set, since that filter blends
            // between levels.
            GenTextureMipmaps(ref rl);
            SetTextureFilter(rl, TextureFilter.Trilinear);
        }
        else SetTextureFilter(rl, TextureFilter.Point);
        SetTextureWrap(rl, tex.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        g = new GpuTexture { Rl = rl, Version = tex.Version, LastUsed = frameNo };
        textures[tex] = g;
        return g;
    }

    private GpuTarget Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var g))
        {
            g.LastUsed = frameNo;
            if (g.Version == rt.Version) return g;
            Unload(g);
            targets.Remove(rt);
        }
        g = new GpuTarget { Rl = LoadRenderTexture(rt.width, rt.height), Width = rt.width, Height = rt.height, Version = rt.Version, LastUsed = frameNo };
        // a display without framebuffer objects gives id 0; the target's users see the flag and fall back
        rt.CreationFailed = g.Rl.Id == 0;
        SetTextureFilter(g.Rl.Texture, TextureFilter.Bilinear);
        targets[rt] = g;
        return g;
    }

    /// <summary>
    /// Copies, for the materials that show a camera's target in the world (the mirror glass), each target drawn in the
    /// frame before into a plain texture. The software renderer stalls at the first draw that samples a target drawn in
    /// the same frame (2 to 3.5 ms for the mirror glass at 1280x720) and samples a framebuffer's own texture dearer
    /// than a plain one; taken here the previous frame is finished, so the copy waits for nothing. The glass shows
    /// the road behind one frame late. A target no material has shown for two frames is not copied.
    /// </summary>
    private void RefreshTargetCopies()
    {
        foreach (var g in targets.Values)
        {
            if (g.ShownFrame < frameNo - 2 || g.DrawnFrame <= g.CopiedFrame || g.DrawnFrame >= frameNo || g.Rl.Id == 0) continue;
            if (CopyPicture(g.Rl.Texture, ref g.Copy)) g.CopiedFrame = g.DrawnFrame;
        }
    }

    /// <summary>
    /// Copies a target's picture into <paramref name="copy"/>, a plain bilinear texture of the same size (made or remade
    /// as needed, its rows as the target stores them). False when the picture could not be read or the copy made.
    /// </summary>
    internal static bool CopyPicture(RlTexture source, ref RlTexture copy)
    {
        var img = LoadImageFromTexture(source);
        try
        {
            if (img.Data == null || img.Width != source.Width || img.Height != source.Height) return false;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            if (copy.Id == 0 || copy.Width != img.Width || copy.Height != img.Height)
            {
                if (copy.Id != 0) UnloadTexture(copy);
                copy = LoadTextureFromImage(img);
                if (copy.Id == 0) return false;
                SetTextureFilter(copy, TextureFilter.Bilinear);
            }
            else UpdateTexture(copy, img.Data);
            return true;
        }
        finally { UnloadImage(img); }
    }

    private static void Unload(GpuTarget g)
    {
        UnloadRenderTexture(g.Rl);
        if (g.Copy.Id != 0) UnloadTexture(g.Copy);
        g.Copy = default;
    }

    /// <summary>The GPU texture behind a camera target, for painters that show it (minimap, mirrors). False before its first frame.</summary>
    public bool TryGetRenderTexture(RenderTexture rt, out RlTexture texture)
    {
        // The returned texture stays valid until the target is rebuilt or evicted, so callers
        // should ask again each frame instead of keeping it.
        if (rt is not null && targets.TryGetValue(rt, out var g)) { texture = g.Rl.Texture; return true; }
        texture = default;
        return false;
    }

    private void Evict()
    {
        int cutoff = frameNo - EvictAfterFrames;
        evictScratch.Clear();
        foreach (var kv in meshes) if (kv.Value.LastUsed < cutoff || kv.Key.isDestroyed) evictScratch.Add(kv.Key);
        foreach (PMesh m in evictScratch) { UnloadMesh(meshes[m].Rl); meshes.Remove(m); }
        evictScratch.Clear();
        foreach (var kv in textures) if (kv.Value.LastUsed < cutoff || kv.Key.isDestroyed) evictScratch.Add(kv.Key);
        foreach (PTexture t in evictScratch) { UnloadTexture(textures[t].Rl); textures.Remove(t); }
        evictScratch.Clear();
        foreach (var kv in targets) if (kv.Value.LastUsed < cutoff || kv.Key.IsReleased) evictScratch.Add(kv.Key);
        foreach (RenderTexture r in evictScratch) { Unload(targets[r]); targets.Remove(r); }
        evictScratch.Clear();
    }

    // ---------------- read-back ----------------

    public bool TryReadScreen(out int width, out int height, out Lintas.Platform.Rendering.Color32[] pixels)
    {
        // Set first so that each early return hands back zero sizes and an empty array.
        width = height = 0;
        pixels = [];
        if (disposed || !IsWindowReady()) return false;
        // the interface is drawn through the batch; flush it so the capture holds the whole frame
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        // The capture is native memory; the finally block frees it on the early return and on an
        // exception too.
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return false;
            // The copy below assumes four bytes per pixel in RGBA order.
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            width = img.Width;
            height = img.Height;
            pixels = new Lintas.Platform.Rendering.Color32[width * height];
            new Span<byte>(img.Data, width * height * 4).CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan()));
            return true;
        }
        finally { UnloadImage(img); }
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 becomes 128, 1.2 becomes 255 and -0.1 becomes 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var g in meshes.Values) UnloadMesh(g.Rl);
        foreach (var g in textures.Values) UnloadTexture(g.Rl);
        foreach (var g in targets.Values) Unload(g);
        if (sceneLoaded) UnloadRenderTexture(scene);
        sunShadows.Dispose();
        if (depthLoaded) UnloadShader(depthMaterial.Shader);
        meshes.Clear(); textures.Clear(); targets.Clear();
        for (int i = 0; i < programs.Length; i++)
        {
            var p = programs[i];
            if (p is null) continue;
            bool shared = false;
            for (int k = 0; k < i; k++) shared |= ReferenceEquals(programs[k], p);
            if (!shared) UnloadShader(p.Shader);
        }
        foreach (var p in skyPrograms) if (p is not null) UnloadShader(p.Shader);
        for (int i = 0; i < leanPrograms.Length; i++)
        {
            var p = leanPrograms[i];
            if (p is not null && Array.IndexOf(programs, p) < 0 && Array.IndexOf(leanPrograms, p) == i) UnloadShader(p.Shader);
        }
    }
}
