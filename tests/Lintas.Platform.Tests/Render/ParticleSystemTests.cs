/*
 * Runs the particle system on TestHost's simulated clock and checks particle counts, positions,
 * draw statistics and quad shape. Make builds a configured system, a test then advances the host
 * or calls Emit, and the assertions read the state back. With 0.02 s frames, counts and falls are
 * compared as ranges where they depend on how time is stepped.
 */
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Render;

public class ParticleSystemTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 0.02f);
    public void Dispose() => host.Dispose();

    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        // Only the read of RenderSystem.Current matters here; the string is thrown away.
        RenderSystem.Current.ToString();
        var go = new GameObject("fx");
        // The object stays inactive until setup has run, so the system becomes active with the
        // test's settings instead of its defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emission_FollowsRateAndBursts_AndParticlesDieAtTheirLifetime()
    {
        var ps = Make(p =>
        {
            p.rateOverTime = 50f;
            p.startLifetime = 0.5f;
            p.bursts = [new ParticleBurst(0.1f, 30)];
            p.duration = 10f;
        });

        host.Advance(0.3f);
        // The rate gives 50 x 0.3 = 15 particles, give or take a frame, and the burst at 0.1 s
        // adds 30 that are still within their 0.5 s lifetime.
        Assert.InRange(ps.particleCount, 30 + 13, 30 + 16);
        host.Advance(0.6f);
        Assert.InRange(ps.particleCount, 23, 27); // steady state: rate x lifetime, burst gone
    }

    [Fact]
    public void MaxParticles_CapsEmission_AndStopLetsParticlesFinish()
    {
        var ps = Make(p => { p.rateOverTime = 1000f; p.maxParticles = 40; p.startLifetime = 0.5f; });

        // The rate alone would ask for about 200 particles here, five times the cap.
        host.Advance(0.2f);
        Assert.Equal(40, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isPlaying);
        host.Advance(0.3f);
        Assert.True(ps.particleCount > 0);
        // This brings the clock to 0.7 s after Stop, past the 0.5 s lifetime, so the last particle
        // has died.
        host.Advance(0.4f);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_InWorldSpace()
    {
        var ps = Make(p =>
        {
            p.rateOverTime = 0f; p.startSpeed = 0f; p.gravityModifier = 1f; p.startLifetime = 5f;
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            // A box of zero size and no start speed leave gravity as the only thing that moves a
            // particle from the emitter's position.
            p.shapeType = ParticleSystemShapeType.Box; p.shapeBoxSize = Vector3.Zero;
        });
        ps.transform.position = new Vector3(0f, 10f, 0f);
        ps.Emit(5);
        // Moving the emitter after the birth tells the spaces apart: particles simulated locally
        // would follow it to x = 50.
        ps.transform.position = new Vector3(50f, 10f, 0f);

        host.Advance(1f);

        var p0 = ps.GetParticlePosition(0);
        Assert.Equal(0f, p0.X, 3); // stayed where it was born
        // A fall of 1 s covers about 4.9 m, and the range leaves room for the error of stepping.
        Assert.InRange(p0.Y, 10f - 5.5f, 10f - 4.4f);
    }

    [Fact]
    public void VisibleSystem_DrawsAllParticlesInOneCall()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var ps = Make(p => { p.rateOverTime = 0f; p.startSpeed = 0f; p.startLifetime = 10f; });
        ps.transform.position = new Vector3(0f, 0f, 10f);
        ps.Emit(25);

        host.Step();

        var rs = RenderSystem.Current;
        Assert.Equal(1, rs.Stats.DrawCalls);
        // Two triangles for each of the 25 quads.
        Assert.Equal(50, rs.Stats.Triangles);
        ps.Emit(-1);
        Assert.Contains(host.Warnings, w => w.Contains("Emit(-1)"));
    }

    /// <summary>Thin quads (rain streaks): as tall as their size, a share of it wide, and a copy keeps the shape.</summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    public void WidthScale_NarrowsTheQuads(float asked, float expected)
    {
        var ps = Make(p => { p.rateOverTime = 0f; p.startSpeed = 0f; p.startLifetime = 10f; p.startSize = 2f; p.widthScale = asked; });
        Assert.Equal(expected, ps.widthScale);
        var copy = Object.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(expected, copy.widthScale);
        ps.Emit(1);
        // With X as right and Y as up, the edge from v[0] to v[1] is the height and the one from
        // v[1] to v[2] the width: size 2 at scale 0.2 gives 2 by 0.4.
        var mesh = ps.BuildGeometry(Vector3.UnitX, Vector3.UnitY, 1, out int tris, out _);
        var v = mesh.vertices;
        Assert.Equal(2, tris);
        Assert.Equal(2f, v[1].Y - v[0].Y, 4);
        Assert.Equal(2f * expected, v[2].X - v[1].X, 4);
        // Zero falls back to 1 with a warning, while 3 is brought down to 1 silently.
        Assert.Equal(asked is > 0f, !host.Warnings.Any(w => w.Contains("widthScale")));
    }
}
