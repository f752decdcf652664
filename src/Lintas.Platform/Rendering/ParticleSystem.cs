using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// CPU particles drawn as camera-facing quads, all of one system in one draw call (rain, exhaust smoke,
/// strobe glows, dust). Simulated once per frame after LateUpdate with the scaled frame time, while the
/// object is active. Particles emit from the <see cref="shapeType"/> along the system's local axes;
/// with <see cref="ParticleSystemSimulationSpace.World"/> they stay where they were born when the object
/// moves. Start values are picked from their ranges per particle with the cosmetic random source.
/// </summary>
public sealed class ParticleSystem : Component, ISlotted
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color StartColor;
    }

    [NotCopied] private int slot = -1;
    [NotCopied] private Particle[] particles = [];
    [NotCopied] private int count;
    [NotCopied] private bool playing, emitting;
    [NotCopied] private float cycleTime, emitDebt;
    [NotCopied] private Mesh? geometry;
    [NotCopied] private int builtFor = -1;
    private int max = 1000;
    private ParticleBurst[] burstList = [];

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Length of one emission cycle in seconds (bursts repeat each cycle when looping).</summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    /// <summary>Start playing when the object becomes active.</summary>
    public bool playOnAwake { get; set; } = true;
    public MinMaxFloat startLifetime { get; set; } = 5f;
    public MinMaxFloat startSpeed { get; set; } = 5f;
    /// <summary>Quad edge length in world units.</summary>
    public MinMaxFloat startSize { get; set; } = 1f;
    public MinMaxColor startColor { get; set; } = Color.white;
    /// <summary>Multiple of the world's gravity (9.81 m/s² downward) applied to every particle.</summary>
    public float gravityModifier { get; set; }
    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    public bool emissionEnabled { get; set; } = true;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime { get; set; } = 10f;
    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle { get; set; } = 25f;
    public float shapeRadius { get; set; } = 1f;
    public Vector3 shapeBoxSize { get; set; } = Vector3.One;
    /// <summary>When on, each particle's colour is multiplied by a blend from <see cref="colorOverLifetimeStart"/> to <see cref="colorOverLifetimeEnd"/> over its life (fade-outs).</summary>
    public bool colorOverLifetimeEnabled { get; set; }
    public Color colorOverLifetimeStart { get; set; } = Color.white;
    public Color colorOverLifetimeEnd { get; set; } = new(1f, 1f, 1f, 0f);
    /// <summary>Quad width as a share of its height: 1 square, below 1 a thin streak along the camera's up (rain), which also spares the fill of the empty sides.</summary>
    public float widthScale
    {
        get => aspect;
        set { if (float.IsFinite(value) && value > 0f) aspect = Math.Min(value, 1f); else Log.Warn($"ParticleSystem '{name}': widthScale {value} must be above 0; ignored"); }
    }
    private float aspect = 1f;
    /// <summary>Size multiplier at birth and at death, blended linearly.</summary>
    public float sizeOverLifetimeStart { get; set; } = 1f;
    public float sizeOverLifetimeEnd { get; set; } = 1f;
    /// <summary>Material of the quads; null uses a shared additive soft dot.</summary>
    public Material? material { get; set; }

    /// <summary>Most particles alive at once; further emission is dropped. 1..100000.</summary>
    public int maxParticles
    {
        get => max;
        set
        {
            if (value < 1 || value > 100000) { Log.Warn($"ParticleSystem '{name}': maxParticles {value} out of range 1..100000; ignored"); return; }
            max = value;
            if (particles.Length > max) { Array.Resize(ref particles, max); count = Math.Min(count, max); geometry = null; }
        }
    }

    public ParticleBurst[] bursts
    {
        get => (ParticleBurst[])burstList.Clone();
        set => burstList = value is null ? [] : (ParticleBurst[])value.Clone();
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle ended and its particles died.</summary>
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    public void Play()
    {
        if (isDestroyed) { Log.Warn("ParticleSystem.Play on a destroyed system"); return; }
        if (!playing) { cycleTime = 0f; emitDebt = 0f; }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n < 0) { Log.Warn($"ParticleSystem '{name}': Emit({n}) needs a count of zero or more"); return; }
        if (isDestroyed) { Log.Warn("ParticleSystem.Emit on a destroyed system"); return; }
        EnsureCapacity();
        var rnd = EngineLoop.Current.CosmeticRandom;
        Matrix4x4 m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < n && count < max; i++) Spawn(rnd, m, rot);
    }

    /// <summary>
    /// Replaces the live particles with the first <paramref name="size"/> entries of <paramref name="source"/>
    /// (glows placed by code, such as strobe lamps). They live until the next <see cref="Clear"/> or call;
    /// entries beyond <see cref="maxParticles"/> are dropped. A null array or a negative size logs and changes nothing.
    /// Call from frame code; the particles are drawn from the next frame on.
    /// </summary>
    public void SetParticles(FixedParticle[] source, int size)
    {
        if (source is null || size < 0) { Log.Warn($"ParticleSystem '{name}': SetParticles needs an array and a size of zero or more"); return; }
        if (isDestroyed) { Log.Warn("ParticleSystem.SetParticles on a destroyed system"); return; }
        EnsureCapacity();
        int n = Math.Min(Math.Min(size, source.Length), max);
        for (int i = 0; i < n; i++)
        {
            ref readonly var s = ref source[i];
            particles[i] = new Particle
            {
                Position = s.position,
                Lifetime = float.PositiveInfinity,
                Size = s.startSize,
                StartColor = s.startColor,
            };
        }
        count = n;
    }

    internal override void EngineActivate()
    {
        RenderRegistry.Particles.Add(this);
        if (playOnAwake && !playing && count == 0) Play();
    }

    internal override void EngineDeactivate() => RenderRegistry.Particles.Remove(this);

    protected internal override void OnCopiedFrom(Component original)
    {
        if (original is ParticleSystem p) material = p.material;
    }

    private void EnsureCapacity()
    {
        if (particles.Length == max) return;
        var a = new Particle[max];
        Array.Copy(particles, a, Math.Min(count, max));
        particles = a;
        geometry = null;
    }

    /// <summary>Advances emission and every live particle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f || (!playing && count == 0)) return;
        EnsureCapacity();
        var rnd = EngineLoop.Current.CosmeticRandom;
        Matrix4x4 m = transform.localToWorldMatrix;
        var rot = transform.rotation;

        if (playing && emitting)
        {
            float d = MathF.Max(duration, 0.01f);
            float t0 = cycleTime, t1 = cycleTime + dt;
            for (int b = 0; b < burstList.Length; b++)
            {
                float bt = burstList[b].time;
                bool hit = (bt >= t0 && bt < t1) || (loop && t1 >= d && bt + d >= t0 && bt + d < t1);
                if (hit) for (int k = 0; k < burstList[b].count && count < max; k++) Spawn(rnd, m, rot);
            }
            if (emissionEnabled && rateOverTime > 0f)
            {
                emitDebt += rateOverTime * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                for (int k = 0; k < n && count < max; k++) Spawn(rnd, m, rot);
            }
            cycleTime = t1;
            if (cycleTime >= d)
            {
                if (loop) cycleTime %= d;
                else { emitting = false; cycleTime = d; }
            }
        }

        var g = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        if (simulationSpace == ParticleSystemSimulationSpace.Local) g = Vector3.Transform(g, Quaternion.Inverse(rot));
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
        if (playing && !emitting && count == 0) playing = false;
    }

    private void Spawn(RandomSource rnd, in Matrix4x4 world, Quaternion rot)
    {
        Vector3 pos, dir;
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                dir = RandomDirection(rnd);
                pos = dir * shapeRadius * MathF.Cbrt(rnd.Value);
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shapeBoxSize;
                pos = new Vector3(rnd.Range(-0.5f, 0.5f) * s.X, rnd.Range(-0.5f, 0.5f) * s.Y, rnd.Range(-0.5f, 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                float a = rnd.Range(0f, MathF.PI * 2f), r = shapeRadius * MathF.Sqrt(rnd.Value);
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = shapeAngle * MathF.PI / 180f * MathF.Sqrt(rnd.Value);
                float b = rnd.Range(0f, MathF.PI * 2f);
                dir = new Vector3(MathF.Cos(b) * MathF.Sin(spread), MathF.Sin(b) * MathF.Sin(spread), MathF.Cos(spread));
                break;
            }
        }
        var vel = dir * startSpeed.Pick(rnd);
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = Vector3.Transform(pos, world);
            vel = Vector3.Transform(vel, rot);
        }
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Lifetime = MathF.Max(0.01f, startLifetime.Pick(rnd)),
            Size = startSize.Pick(rnd),
            StartColor = startColor.Pick(rnd),
        };
    }

    private static Vector3 RandomDirection(RandomSource rnd)
    {
        float z = rnd.Range(-1f, 1f), a = rnd.Range(0f, MathF.PI * 2f), r = MathF.Sqrt(1f - z * z);
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>World position of a live particle (tests, effects that follow particles).</summary>
    public Vector3 GetParticlePosition(int index)
    {
        if ((uint)index >= (uint)count) { Log.Warn($"ParticleSystem '{name}': particle {index} out of range 0..{count - 1}"); return Vector3.Zero; }
        var p = particles[index].Position;
        return simulationSpace == ParticleSystemSimulationSpace.World ? p : transform.TransformPoint(p);
    }

    /// <summary>
    /// Writes the live particles as quads facing a camera (<paramref name="right"/>, <paramref name="up"/>)
    /// into a reused world-space mesh; returns it with the number of triangles to draw and the world bounds.
    /// </summary>
    internal Mesh BuildGeometry(Vector3 right, Vector3 up, int frame, out int triangleCount, out Bounds worldBounds)
    {
        if (geometry is null || geometry.vertexCount != max * 4)
        {
            geometry = new Mesh($"{name} particles");
            var v = new Vector3[max * 4];
            var uv = new Vector2[max * 4];
            var tris = new int[max * 6];
            for (int i = 0; i < max; i++)
            {
                int b = i * 4;
                uv[b] = new Vector2(0, 0); uv[b + 1] = new Vector2(0, 1); uv[b + 2] = new Vector2(1, 1); uv[b + 3] = new Vector2(1, 0);
                tris[i * 6] = b; tris[i * 6 + 1] = b + 1; tris[i * 6 + 2] = b + 2;
                tris[i * 6 + 3] = b; tris[i * 6 + 4] = b + 2; tris[i * 6 + 5] = b + 3;
            }
            geometry.vertices = v;
            geometry.uv = uv;
            geometry.colors = new Color32[max * 4];
            geometry.normals = new Vector3[max * 4];
            geometry.triangles = tris;
            builtFor = -1;
        }
        triangleCount = count * 2;
        if (builtFor == frame) { worldBounds = geometry.bounds; return geometry; }
        builtFor = frame;

        var verts = geometry.vertices;
        var cols = geometry.colors;
        var norms = geometry.normals;
        bool local = simulationSpace == ParticleSystemSimulationSpace.Local;
        Matrix4x4 m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var normal = Vector3.Cross(up, right);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Lifetime;
            var c = p.StartColor;
            if (colorOverLifetimeEnabled) c *= Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, t);
            float h = 0.5f * p.Size * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * t);
            var centre = local ? Vector3.Transform(p.Position, m) : p.Position;
            var r = right * (h * aspect); var u = up * h;
            int b = i * 4;
            verts[b] = centre - r - u; verts[b + 1] = centre - r + u; verts[b + 2] = centre + r + u; verts[b + 3] = centre + r - u;
            Color32 c32 = c;
            cols[b] = c32; cols[b + 1] = c32; cols[b + 2] = c32; cols[b + 3] = c32;
            norms[b] = normal; norms[b + 1] = normal; norms[b + 2] = normal; norms[b + 3] = normal;
            lo = Vector3.Min(lo, centre - new Vector3(h));
            hi = Vector3.Max(hi, centre + new Vector3(h));
        }
        var bb = new Bounds();
        if (count > 0) bb.SetMinMax(lo, hi);
        geometry.bounds = bb;
        geometry.MarkModified();
        worldBounds = bb;
        return geometry;
    }
}
