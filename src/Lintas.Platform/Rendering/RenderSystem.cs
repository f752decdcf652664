using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// Decides each frame what every camera draws. In the loop's late-frame phase (after LateUpdate and
/// scene processing) it advances particles, builds one <see cref="CameraPass"/> per enabled camera —
/// renderers in the camera's layers that pass the per-renderer and per-layer cull distances and the
/// view volume, opaque near to far, transparent far to near — and at high quality the casters of the sun's shadow map
/// (picked by the map's own box, on screen or not), and raises
/// OnBecameVisible/OnBecameInvisible when a renderer comes into the view of any enabled camera that
/// draws its layer (the minimap camera counts) or leaves the last of them. <see cref="Draw"/> (called by the
/// host inside its frame) hands the list to the backend; at the end of the frame pending screenshots
/// are written. Headless, the <see cref="NullRenderBackend"/> draws nothing but visibility still works.
/// </summary>
public sealed class RenderSystem : ILoopSystem
{
    /// <summary>Point and spot lights per camera that the lit shader takes.</summary>
    public const int MaxLights = 8;

    private static readonly Material defaultLineMaterial = new(ShaderKind.Unlit) { name = "Line (default)" };
    private static Material? defaultParticleMaterial;

    /// <summary>
    /// One instance is refilled on each build; its arrays and pooled passes keep their size, so a
    /// steady scene soon stops growing them.
    /// </summary>
    private readonly RenderFrame frame = new();
    private readonly List<Camera> cameraOrder = new(8);
    private readonly List<Renderer> visibilityChanges = new(32);
    // cached delegates: Span.Sort with a Comparison allocates nothing, Array.Sort with an IComparer allocates per call
    private static readonly Comparison<DrawItem> opaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> transparentOrder = CompareTransparent;
    /// <summary>
    /// Scratch space for PickLights, refilled for each camera. Index i here and in
    /// candidateDistance describe the same light, so both arrays must be written and swapped
    /// together.
    /// </summary>
    private readonly LightData[] candidateLights = new LightData[64];
    private readonly float[] candidateDistance = new float[64];
    /// <summary>
    /// Stamp of the current build. CollectItems writes it into a renderer's visibleFrame, and
    /// UpdateVisibility treats an equal stamp as seen, so no per-renderer flag has to be cleared
    /// between frames.
    /// </summary>
    private int builtFrames;

    public RenderSystem(IRenderBackend? backend = null)
    {
        Backend = backend ?? new NullRenderBackend();
    }

    /// <summary>Where frames go; never null.</summary>
    public IRenderBackend Backend { get; set; }

    /// <summary>
    /// The live frame, not a snapshot: the next BuildFrame overwrites its contents.
    /// </summary>
    public RenderFrame Frame => frame;
    public RenderStats Stats { get; private set; }

    /// <summary>The render system of the running loop, added on first use.</summary>
    public static RenderSystem Current
    {
        get
        {
            var loop = EngineLoop.Current;
            var rs = loop.GetSystem<RenderSystem>();
            // Registers the new system with the loop at once, so later calls find the same
            // instance and the loop starts calling its late-frame and end-frame steps.
            if (rs is null) { rs = new RenderSystem(); loop.AddSystem(rs); }
            return rs;
        }
    }

    void ILoopSystem.LateFrame(float interpolation) => BuildFrame();

    void ILoopSystem.EndFrame() => ScreenCapture.ProcessPending(Backend);

    /// <summary>Hands the frame built this tick to the backend. Call once per frame from the host's render callback.</summary>
    public void Draw()
    {
        // A backend exception is logged and stops here, so it does not unwind into the host's
        // render callback.
        try { Backend.Draw(frame); }
        catch (Exception e) { Log.Error($"render backend failed: {e}"); }
    }

    /// <summary>Advances particles and rebuilds the draw lists and visibility (normally called by the loop).</summary>
    public void BuildFrame()
    {
        builtFrames++;
        frame.FrameCount = Time.frameCount;
        float dt = Time.deltaTime;
        var ps = RenderRegistry.Particles;
        for (int i = 0; i < ps.Count; i++)
        {
            try { ps[i].Simulate(dt); }
            catch (Exception e) { Log.Error($"particle system '{ps[i].name}' failed: {e.Message}"); }
        }

        GatherSettings();
        OrderCameras();
        frame.ItemCount = 0;
        frame.LightCount = 0;
        frame.PassCount = 0;
        var stats = new RenderStats { Renderers = RenderRegistry.Renderers.Count + ps.Count };
        for (int c = 0; c < cameraOrder.Count; c++)
        {
            var cam = cameraOrder[c];
            var pass = NextPass();
            FillPass(pass, cam);
            CollectItems(pass, cam, ref stats);
            stats.Cameras++;
            if (pass.ClearFlags == CameraClearFlags.Skybox && frame.Skybox is not null) stats.DrawCalls++;
        }
        CollectShadowCasters(ref stats);
        Stats = stats;
        UpdateVisibility();
    }

    private void GatherSettings()
    {
        frame.Ambient = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        frame.Fog = RenderSettings.fog;
        frame.FogColor = RenderSettings.fogColor;
        frame.FogStart = RenderSettings.fogStartDistance;
        // Keeps the fog end beyond its start, so the fog range is not zero or negative: start 50
        // with end 40 gives 50.01.
        frame.FogEnd = MathF.Max(RenderSettings.fogEndDistance, RenderSettings.fogStartDistance + 0.01f);
        frame.Skybox = RenderSettings.skybox;

        Light? sun = RenderSettings.sun;
        // An assigned sun counts only while it is effective and directional; otherwise the search
        // below picks a replacement.
        if (sun is not null && (!sun.effective || sun.type != LightType.Directional)) sun = null;
        if (sun is null)
        {
            // Starting below zero lets a directional light of brightness 0 still be chosen. The
            // strict comparison keeps the first registered light on a tie: intensity 2 with a
            // largest colour component of 0.5 equals intensity 1 with white.
            float best = -1f;
            var lights = RenderRegistry.Lights;
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (l.type != LightType.Directional) continue;
                float b = l.intensity * l.color.maxColorComponent;
                if (b > best) { best = b; sun = l; }
            }
        }
        // Sun is written only when one was found, so readers must check HasSun first; otherwise
        // they may see the light of an earlier frame.
        frame.HasSun = sun is not null;
        if (sun is not null)
            frame.Sun = new LightData { Type = LightType.Directional, Direction = sun.transform.forward, Color = sun.color * sun.intensity };
    }

    private void OrderCameras()
    {
        cameraOrder.Clear();
        var cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            int at = cameraOrder.Count;
            // insertion keeps registration order among equals: targets first, then depth
            while (at > 0 && Before(cam, cameraOrder[at - 1])) at--;
            cameraOrder.Insert(at, cam);
        }
    }

    /// <summary>
    /// Must stay strict, returning false for equals, or the insertion in OrderCameras would reverse
    /// cameras of the same rank. A camera with a target and depth 5 goes ahead of a screen camera
    /// with depth 0; depth decides only within the same group.
    /// </summary>
    private static bool Before(Camera a, Camera b)
    {
        bool ta = a.targetTexture is not null, tb = b.targetTexture is not null;
        if (ta != tb) return ta;
        return a.depth < b.depth;
    }

    private CameraPass NextPass()
    {
        // The pool grows only when a frame needs more passes than any before it. A reused pass
        // still holds old values, so a field added to CameraPass must also be set in FillPass,
        // PickLights or CollectItems.
        if (frame.PassCount == frame.PassPool.Count) frame.PassPool.Add(new CameraPass());
        return frame.PassPool[frame.PassCount++];
    }

    private void FillPass(CameraPass pass, Camera cam)
    {
        cam.transform.GetPositionAndRotation(out var p, out var r);
        pass.Camera = cam;
        pass.Position = p;
        pass.Rotation = r;
        pass.FieldOfView = cam.fieldOfView;
        pass.NearClip = cam.nearClipPlane;
        pass.FarClip = cam.farClipPlane;
        pass.Orthographic = cam.orthographic;
        pass.OrthographicSize = cam.orthographicSize;
        pass.PixelRect = cam.pixelRect;
        pass.TargetSize = cam.TargetSize;
        // Needs PixelRect from just above: Z 800 and W 400 give an aspect of 2. CollectItems uses
        // the result for the view volume.
        pass.Aspect = pass.PixelRect.Z / pass.PixelRect.W;
        pass.ClearFlags = cam.clearFlags;
        pass.Background = cam.backgroundColor;
        pass.Target = cam.targetTexture;
        // The target is marked as drawn while the pass is built, before the backend has run.
        if (pass.Target is { } t) { t.IsReleased = false; t.LastRenderedFrame = frame.FrameCount; }
        // Comes last because light ranking reads the Position and FarClip set above.
        PickLights(pass);
    }

    private void PickLights(CameraPass pass)
    {
        int n = 0;
        var lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            // Directional lights are left to the sun chosen in GatherSettings, and lights without
            // intensity would take up a slot for nothing.
            if (l.type == LightType.Directional || l.intensity <= 0f) continue;
            var pos = l.transform.position;
            // lights whose reach ends before the camera rank by how far their edge is
            float d = MathF.Max(0f, Vector3.Distance(pos, pass.Position) - l.range);
            // A light whose range reaches the camera has d = 0. One 130 units away with range 20
            // has d = 110 and is dropped when the far clip is 100.
            if (d > pass.FarClip) continue;
            // Half the cone angle in radians. A spotAngle of 60 gives 30 degrees, so the outer
            // cosine is about 0.866 and the inner one, at 24 degrees, about 0.914; the inner
            // cosine is the larger because its angle is smaller.
            float half = l.spotAngle * 0.5f * MathF.PI / 180f;
            var data = new LightData
            {
                Type = l.type,
                Position = pos,
                Direction = l.transform.forward,
                Color = l.color * l.intensity,
                Range = l.range,
                SpotCosOuter = MathF.Cos(half),
                SpotCosInner = MathF.Cos(half * 0.8f),
            };
            // While there is room, lights are simply appended. With 64 candidates held, a nearer
            // light replaces the farthest one, so the nearest survive whatever the registration
            // order.
            if (n < candidateLights.Length) { candidateLights[n] = data; candidateDistance[n] = d; n++; }
            else
            {
                int worst = 0;
                for (int k = 1; k < n; k++) if (candidateDistance[k] > candidateDistance[worst]) worst = k;
                if (d < candidateDistance[worst]) { candidateLights[worst] = data; candidateDistance[worst] = d; }
            }
        }
        int take = Math.Min(n, MaxLights);
        // partial selection sort: the nearest first
        for (int i = 0; i < take; i++)
        {
            // Only the first slots need to be in order, so at most eight scans replace a full
            // sort. The light and its distance are swapped together to keep the pair aligned.
            int best = i;
            for (int k = i + 1; k < n; k++) if (candidateDistance[k] < candidateDistance[best]) best = k;
            (candidateLights[i], candidateLights[best]) = (candidateLights[best], candidateLights[i]);
            (candidateDistance[i], candidateDistance[best]) = (candidateDistance[best], candidateDistance[i]);
        }
        // Grows to twice what is needed now: 12 lights in use plus 8 new ones give room for 40.
        // Ranges of earlier passes stay valid because they are indices and the contents are
        // copied.
        if (frame.Lights.Length < frame.LightCount + take) Array.Resize(ref frame.Lights, (frame.LightCount + take) * 2);
        pass.LightStart = frame.LightCount;
        pass.LightCount = take;
        Array.Copy(candidateLights, 0, frame.Lights, frame.LightCount, take);
        frame.LightCount += take;
    }

    private void CollectItems(CameraPass pass, Camera cam, ref RenderStats stats)
    {
        var frustum = Frustum.FromCamera(pass.Position, pass.Rotation, pass.FieldOfView, pass.Aspect, pass.NearClip, pass.FarClip,
            pass.Orthographic, pass.OrthographicSize);
        int mask = cam.cullingMask;
        var camPos = pass.Position;
        // Everything added from here to the end of the method belongs to this pass, which keeps
        // its items in one contiguous range.
        int start = frame.ItemCount;
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var go = r.gameObject;
            int layer = go.layer;
            // Each layer is one bit of the mask: layer 3 is drawn when bit value 8 is set.
            if ((mask & (1 << layer)) == 0) continue;
            Mesh? mesh;
            int tris;
            bool worldGeometry = false;
            if (r is MeshRenderer mr)
            {
                mesh = mr.DrawMesh;
                if (mesh is null || mesh.isDestroyed) continue;
                tris = mesh.triangles.Length / 3;
                if (tris == 0) continue;
            }
            else if (r is LineRenderer) { mesh = null; tris = 0; worldGeometry = true; }
            else continue;

            var wb = WorldBounds(r);
            // Tested before any line geometry is built, so lines out of range or out of view cost
            // no rebuild.
            if (!InRange(wb, camPos, r.cullDistance, cam.LayerCullDistance(layer)) || !frustum.Intersects(wb)) continue;

            if (r is LineRenderer lr)
            {
                // Line geometry is built per camera because it depends on the camera position. The
                // second argument differs per pass: build 3, second pass gives 50. It stays
                // distinct between builds while a frame has at most 16 passes.
                mesh = lr.BuildGeometry(camPos, builtFrames * 16 + frame.PassCount, out tris);
                if (mesh is null) continue;
            }
            // Set before materials are looked at, so a mesh renderer in view without materials
            // counts as visible although it adds no item.
            r.visibleFrame = builtFrames;
            stats.VisibleRenderers++;
            var mats = r.MaterialList;
            // Line vertices are already in world space, so applying the object's transform would
            // move them a second time.
            var model = worldGeometry ? Matrix4x4.Identity : r.transform.localToWorldMatrix;
            float dist = Vector3.Distance(wb.center, camPos);
            // A line without materials falls back to the default one; a mesh without materials
            // draws nothing. An array holding only null entries does not reach this fallback.
            if (mats.Length == 0)
            {
                if (worldGeometry) AddItem(mesh!, defaultLineMaterial, model, tris, dist, true, r.sortingOrder, ref stats);
                continue;
            }
            for (int m = 0; m < mats.Length; m++)
                if (mats[m] is { } mat) AddItem(mesh!, mat, model, tris, dist, worldGeometry || mat.doubleSided, r.sortingOrder, ref stats);
        }

        var ps = RenderRegistry.Particles;
        // The camera's right and up axes in world space, which the particle geometry is built
        // from, so it has to be rebuilt for each camera.
        var right = Vector3.Transform(Vector3.UnitX, pass.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, pass.Rotation);
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            if (p.particleCount == 0) continue;
            int layer = p.gameObject.layer;
            if ((mask & (1 << layer)) == 0) continue;
            // Unlike lines, particles are built before culling, because their world bounds come
            // out of the build.
            var mesh = p.BuildGeometry(right, up, builtFrames * 16 + frame.PassCount, out int tris, out var wb);
            if (!InRange(wb, camPos, 0f, cam.LayerCullDistance(layer)) || !frustum.Intersects(wb)) continue;
            stats.VisibleRenderers++;
            AddItem(mesh, p.material ?? DefaultParticleMaterial, Matrix4x4.Identity, tris, Vector3.Distance(wb.center, camPos), true, 0, ref stats);
        }

        // split: opaque first (by queue, near to far), then transparent (far to near)
        int end = frame.ItemCount;
        // Partitions in place, with w as the next opaque slot. For opaque, transparent, opaque,
        // the third item swaps with the second and w ends at 2. The swaps may disturb the
        // transparent order, so the sorts must come after.
        int w = start;
        for (int i = start; i < end; i++)
            if (!frame.Items[i].Material.isTransparent)
            {
                if (i != w) (frame.Items[i], frame.Items[w]) = (frame.Items[w], frame.Items[i]);
                w++;
            }
        pass.OpaqueStart = start;
        pass.OpaqueCount = w - start;
        pass.TransparentStart = w;
        pass.TransparentCount = end - w;
        if (pass.OpaqueCount > 1) frame.Items.AsSpan(pass.OpaqueStart, pass.OpaqueCount).Sort(opaqueOrder);
        if (pass.TransparentCount > 1) frame.Items.AsSpan(pass.TransparentStart, pass.TransparentCount).Sort(transparentOrder);
    }

    /// <summary>
    /// The casters of the sun's shadow map (high quality, sun up): opaque meshes the first perspective screen camera
    /// would draw by layer and cull distance, inside the map's box, whose shadow can reach that camera's view — those
    /// on screen and those off it whose bounds, swept down the rays to the ground below them, enter the view. A tree
    /// just off the screen shadows the road on it; a lamp post behind the camera with its shadow falling away is left
    /// out, and so is everything beyond the box. Casters do not count as visible.
    /// </summary>
    private void CollectShadowCasters(ref RenderStats stats)
    {
        frame.SunShadowPass = -1;
        frame.ShadowCasterStart = frame.ItemCount;
        frame.ShadowCasterCount = 0;
        if (!RenderSettings.sunShadows || !frame.HasSun || !SunShadowVolume.SunHighEnough(frame.Sun.Direction)) return;
        int main = -1;
        for (int i = 0; i < frame.PassCount && main < 0; i++)
        {
            var p = frame.GetPass(i);
            if (p.Target is null && !p.Orthographic && p.ClearFlags == CameraClearFlags.Skybox) main = i;
        }
        if (main < 0) return;
        var pass = frame.GetPass(main);
        var cam = pass.Camera;
        var volume = SunShadowVolume.ForCamera(pass.Position, Vector3.Transform(Vector3.UnitZ, pass.Rotation), frame.Sun.Direction);
        var view = Frustum.FromCamera(pass.Position, pass.Rotation, pass.FieldOfView, pass.Aspect, pass.NearClip, pass.FarClip);
        frame.SunShadowPass = main;
        frame.SunShadow = volume;
        int mask = cam.cullingMask;
        var camPos = pass.Position;
        int start = frame.ItemCount;
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r) continue;
            int layer = r.gameObject.layer;
            if ((mask & (1 << layer)) == 0) continue;
            var mesh = r.DrawMesh;
            if (mesh is null || mesh.isDestroyed) continue;
            int tris = mesh.triangles.Length / 3;
            if (tris == 0) continue;
            var wb = WorldBounds(r);
            if (!volume.Overlaps(wb) || !InRange(wb, camPos, r.cullDistance, cam.LayerCullDistance(layer))) continue;
            // small parts (mirrors, wipers, a walker's arms and legs) cast only on screen and near: their shadows are a few
            // texels, mostly inside the shadow of the body they belong to
            if (wb.extents.LengthSquared() < TinyCaster * TinyCaster)
            {
                if (wb.SqrDistance(camPos) > TinyCasterReach * TinyCasterReach || !view.Intersects(wb)) continue;
            }
            // the swept bounds hold the bounds themselves: one test takes what is on screen and what shadows it from off it
            else if (!view.Intersects(volume.ShadowReach(wb, ShadowDrop))) continue;
            // a depth map needs each mesh once, whatever its materials
            var mats = r.MaterialList;
            Material? caster = null;
            for (int m = 0; m < mats.Length && caster is null; m++)
                if (mats[m] is { } mat && !mat.isTransparent && mat.GetFloat(RenderSettings.NoSunShadow) <= 0f) caster = mat;
            if (caster is null) continue;
            if (frame.ItemCount == frame.Items.Length) Array.Resize(ref frame.Items, frame.Items.Length * 2);
            frame.Items[frame.ItemCount++] = new DrawItem
            {
                Mesh = mesh, Material = caster, Model = r.transform.localToWorldMatrix, TriangleCount = tris, Distance = volume.DepthOf(wb.center), DoubleSided = true,
            };
            stats.ShadowDrawCalls++;
            stats.ShadowTriangles += tris;
        }
        frame.ShadowCasterCount = frame.ItemCount - start;
        if (frame.ShadowCasterCount > 1) frame.Items.AsSpan(start, frame.ShadowCasterCount).Sort(opaqueOrder);
    }

    /// <summary>How far below a caster's bottom the ground its shadow falls on may lie (a road in a cutting under a tree on the bank).</summary>
    private const float ShadowDrop = 8f;
    /// <summary>Casters smaller than this (half the diagonal of their bounds, metres) are left out off the screen and beyond <see cref="TinyCasterReach"/>.</summary>
    private const float TinyCaster = 0.45f, TinyCasterReach = 30f;

    private static bool InRange(in Bounds wb, Vector3 camPos, float own, float layerDistance)
    {
        // Zero or less means no limit, and the smaller of the two limits wins: own 100 with layer
        // 60 gives 60, compared as 3600 against the squared distance to avoid a square root.
        float limit = own > 0f ? own : float.MaxValue;
        if (layerDistance > 0f) limit = MathF.Min(limit, layerDistance);
        return limit == float.MaxValue || wb.SqrDistance(camPos) <= limit * limit;
    }

    private void AddItem(Mesh mesh, Material mat, in Matrix4x4 model, int tris, float dist, bool doubleSided, int order, ref RenderStats stats)
    {
        // Doubling relies on the array never being empty, since twice zero would leave no room.
        if (frame.ItemCount == frame.Items.Length) Array.Resize(ref frame.Items, frame.Items.Length * 2);
        frame.Items[frame.ItemCount++] = new DrawItem
        {
            Mesh = mesh, Material = mat, Model = model, TriangleCount = tris, Distance = dist, DoubleSided = doubleSided, SortingOrder = order,
        };
        stats.DrawCalls++;
        stats.Triangles += tris;
    }

    private void UpdateVisibility()
    {
        // Changes are collected first and reported afterwards, because a callback may enable or
        // disable renderers and so alter the registry list being walked. It also means handlers
        // see flags already updated for the whole scene.
        visibilityChanges.Clear();
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool now = r.visibleFrame == builtFrames;
            if (now != r.visibleToAnyCamera)
            {
                r.visibleToAnyCamera = now;
                visibilityChanges.Add(r);
            }
        }
        for (int i = 0; i < visibilityChanges.Count; i++) Notify(visibilityChanges[i]);
        // Drops the references so the list does not keep destroyed renderers alive until the next
        // build.
        visibilityChanges.Clear();
    }

    private static void Notify(Renderer r)
    {
        // A callback for an earlier renderer in the list may have destroyed this one.
        if (r.isDestroyed) return;
        bool visible = r.visibleToAnyCamera;
        var hook = visible ? HookSet.OnBecameVisible : HookSet.OnBecameInvisible;
        var list = r.gameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // Reaches only effective behaviours on the same object whose hooks include this event;
            // children and parents are not notified. Each call is caught separately, so one
            // failing handler does not silence the next.
            if (list[i] is not Behaviour b || !b.effective || (b.hooks & hook) == 0) continue;
            try
            {
                if (visible) b.OnBecameVisible();
                else b.OnBecameInvisible();
            }
            catch (Exception e) { EngineLoop.LogHookFailure(b, visible ? "OnBecameVisible" : "OnBecameInvisible", e); }
        }
    }

    /// <summary>World-space bounds of a renderer, cached until its transform or geometry changes.</summary>
    internal static Bounds WorldBounds(Renderer r)
    {
        if (r is LineRenderer) return r.LocalBounds;
        var t = r.transform;
        object? meshRef = r is MeshRenderer mr ? mr.DrawMesh : null;
        int gv = r.GeometryVersion;
        // Any one of the three keys being stale forces a recompute. The mesh reference is compared
        // as well, since a swapped mesh could carry the same version number as the old one.
        // Initial versions of int.MinValue make the first call compute.
        if (r.boundsTransformVersion != t.Version || r.boundsMeshVersion != gv || !ReferenceEquals(r.boundsMeshRef, meshRef))
        {
            r.cachedBounds = r.LocalBounds.Transformed(t.localToWorldMatrix);
            r.boundsTransformVersion = t.Version;
            r.boundsMeshVersion = gv;
            r.boundsMeshRef = meshRef;
        }
        return r.cachedBounds;
    }

    /// <summary>
    /// Created when the first particle system without a material is drawn, then shared by all of
    /// them.
    /// </summary>
    private static Material DefaultParticleMaterial => defaultParticleMaterial ??= new Material(ShaderKind.Additive)
    {
        name = "Particle (default)",
        mainTexture = ProceduralTextures.RadialGradient(32, 32, Color.white, new Color(1f, 1f, 1f, 0f)),
    };

    /// <summary>
    /// Opaque items by queue, then near to far: a software rasteriser pays for every fragment it shades, and whatever
    /// is drawn first hides what lies behind it from the depth test. Equal distances keep materials together.
    /// </summary>
    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        // The queue outranks distance, so a far item in a lower queue is drawn before a near one
        // in a higher queue.
        int c = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
        if (c != 0) return c;
        c = a.Distance.CompareTo(b.Distance);
        if (c != 0) return c;
        c = a.Material.Id.CompareTo(b.Material.Id);
        if (c != 0) return c;
        // The identity hash has no meaningful order; it only brings items with the same mesh next
        // to each other when all else is equal.
        return System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Mesh));
    }

    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        int c = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // The operands are reversed to sort far to near: distance 40 comes before 10. Sorting
        // order was compared first, so an item of order 1 at 40 is still drawn after one of order
        // 0 at 10 in the same queue.
        return b.Distance.CompareTo(a.Distance);
    }
}
