using Lintas.Desktop.Rendering;
using Lintas.Platform.Core;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Render;

/// <summary>The sun's shadow map: where it looks, how it holds still as the bus drives, and what happens when the GPU cannot make it.</summary>
public class SunShadowMapTests
{
    private static Vector3 Clip(Matrix4x4 m, Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    /// <summary>
    /// Seen from a sun high in the south-east, the focus lies in the middle of the map, a point half the square
    /// away across the rays lies on its edge, and of two points on one ray the one nearer the sun is nearer in depth.
    /// </summary>
    [Fact]
    public void ViewProjection_CentresTheFocus_SpansTheSquare_OrdersDepthTowardsTheSun()
    {
        var sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.4f));
        var focus = new Vector3(120f, 4f, -60f);
        int size = SunShadowMap.DefaultSize;
        var m = SunShadowMap.ViewProjection(focus, sun, size);
        float texel = 2f / size;
        var c = Clip(m, focus);
        Assert.InRange(c.X, -texel, texel);
        Assert.InRange(c.Y, -texel, texel);
        Assert.InRange(c.Z, -1f, 1f);

        // across the rays: perpendicular to the sun and horizontal
        var across = Vector3.Normalize(Vector3.Cross(sun, Vector3.UnitY));
        var edge = Clip(m, focus + across * SunShadowMap.HalfExtent);
        Assert.InRange(MathF.Abs(edge.X) + MathF.Abs(edge.Y), 1f - 2f * texel, 1f + 2f * texel);

        var high = Clip(m, focus - sun * 20f);
        Assert.True(high.Z < c.Z, $"a roof 20 m up the ray is at depth {high.Z}, the ground at {c.Z}");
        Assert.InRange(high.X, c.X - texel, c.X + texel);
    }

    /// <summary>The map moves in whole texels: a ground point keeps its texel while the focus creeps by less than one.</summary>
    [Fact]
    public void ViewProjection_SnapsToTexels_SoShadowEdgesHoldStill()
    {
        var sun = Vector3.Normalize(new Vector3(-0.2f, -0.9f, 0.35f));
        int size = SunShadowMap.DefaultSize;
        float texelMetres = SunShadowMap.HalfExtent * 2f / size;
        var ground = new Vector3(10.3f, 0f, 7.7f);
        var at = Clip(SunShadowMap.ViewProjection(new Vector3(0f, 0f, 0f), sun, size), ground);
        int moved = 0;
        for (int i = 1; i <= 20; i++)
        {
            var focus = new Vector3(i * texelMetres * 0.11f, 0f, i * texelMetres * 0.07f);
            var now = Clip(SunShadowMap.ViewProjection(focus, sun, size), ground);
            // in texel units the point either stays put or jumps by whole texels, never slides by a fraction
            float dx = (now.X - at.X) * size * 0.5f, dy = (now.Y - at.Y) * size * 0.5f;
            Assert.True(MathF.Abs(dx - MathF.Round(dx)) < 0.02f && MathF.Abs(dy - MathF.Round(dy)) < 0.02f, $"the ground slid by ({dx:F3}, {dy:F3}) texels");
            if (MathF.Round(dx) != 0f || MathF.Round(dy) != 0f) moved++;
        }
        Assert.True(moved > 0, "the map never followed the focus");
    }

    /// <summary>The square sits mostly ahead of the camera, whatever its pitch.</summary>
    [Fact]
    public void Focus_LiesAheadOfTheCamera_OnTheLevel()
    {
        var eye = new Vector3(5f, 3.6f, 5f);
        var f = SunShadowVolume.FocusAhead(eye, Vector3.Normalize(new Vector3(0f, -0.5f, 1f)));
        Assert.Equal(eye.Y, f.Y, 3);
        Assert.Equal(SunShadowMap.HalfExtent * 0.6f, f.Z - eye.Z, 2);
        Assert.Equal(eye, SunShadowVolume.FocusAhead(eye, -Vector3.UnitY));
    }

    /// <summary>
    /// The box the render system picks casters by is the one the map draws: a point well inside the map's clip cube
    /// overlaps the box, one well outside does not, for a high and a low afternoon sun. A mismatch would drop shadows
    /// at the map's edges or draw casters that land nowhere.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.8f, 0.4f)]
    [InlineData(0.79f, -0.15f, 0.31f)]
    public void CasterBox_IsTheMapsClipVolume(float x, float y, float z)
    {
        var sun = Vector3.Normalize(new Vector3(x, y, z));
        var volume = SunShadowVolume.ForCamera(new Vector3(-282.3f, 6.9f, -110f), Vector3.Normalize(new Vector3(0.2f, -0.3f, 1f)), sun);
        SunShadowMap.Matrices(volume, SunShadowMap.DefaultSize, out var view, out var projection);
        var m = view * projection;
        var rng = new System.Random(16);
        int inside = 0, outside = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = volume.Focus + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 700f;
            var c = Clip(m, p);
            float worst = MathF.Max(MathF.Abs(c.X), MathF.Max(MathF.Abs(c.Y), MathF.Abs(c.Z)));
            bool overlaps = volume.Overlaps(new Bounds(p, Vector3.Zero), 0f);
            if (worst < 0.99f) { Assert.True(overlaps, $"{p} is in the map at {c} but not in the box"); inside++; }
            else if (worst > 1.01f) { Assert.False(overlaps, $"{p} is outside the map at {c} but in the box"); outside++; }
        }
        Assert.True(inside > 20 && outside > 20, $"{inside} points inside, {outside} outside");
    }

    /// <summary>
    /// A caster's reach: its bounds swept down the rays hold the ground its top shadows, even on ground a few metres
    /// below its foot, and no more than that down the rays; a sun near the horizon is held to the lowest sun the map takes.
    /// </summary>
    [Fact]
    public void ShadowReach_HoldsWhereTheTopsShadowFalls()
    {
        var sun = Vector3.Normalize(new Vector3(0.79f, -0.61f, 0.31f));
        var volume = new SunShadowVolume(Vector3.Zero, sun);
        var tree = new Bounds(new Vector3(10f, 5f, 0f), new Vector3(4f, 10f, 4f));
        var reach = volume.ShadowReach(tree, 3f);
        var top = new Vector3(12f, 10f, 2f);
        var onGround = top + sun * ((top.Y + 3f) / -sun.Y);
        Assert.True(reach.Contains(onGround), $"the crown's shadow at {onGround} lies outside {reach}");
        Assert.True(reach.Contains(tree.min) && reach.Contains(tree.max));
        Assert.False(reach.Contains(top + sun * ((top.Y + 6f) / -sun.Y)), "the reach runs on past the ground");
        Assert.True(SunShadowVolume.SunHighEnough(sun));
        Assert.False(SunShadowVolume.SunHighEnough(Vector3.Normalize(new Vector3(1f, -0.05f, 0f))));
        Assert.False(SunShadowVolume.SunHighEnough(Vector3.Zero));
        var low = new SunShadowVolume(Vector3.Zero, Vector3.Normalize(new Vector3(1f, -0.01f, 0f))).ShadowReach(tree, 0f);
        Assert.InRange(low.size.X, 4f, 4f + 10f / SunShadowVolume.LowestSun + 1f);
    }

    /// <summary>
    /// A GPU that gives no depth texture, or a framebuffer that will not complete, leaves the game without sun
    /// shadows: one log line, whatever was made is freed, and it is not tried again every frame.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, false)]
    [InlineData(0u, 7u, false)]
    [InlineData(5u, 7u, false)]
    public void NoDepthTexture_MeansNoShadowMap_OneLogLine_NoRetry(uint texture, uint framebuffer, bool complete)
    {
        using var host = new TestHost();
        int makes = 0;
        var freed = new List<(uint, uint)>();
        var map = new SunShadowMap(256, _ => { makes++; return (texture, framebuffer, complete); }, (t, f) => freed.Add((t, f)));
        Assert.False(map.Ensure());
        Assert.False(map.Ensure());
        Assert.True(map.Failed);
        Assert.Equal(1, makes);
        Assert.Single(host.Warnings, w => w.Contains("shadow map", StringComparison.Ordinal) && w.Contains("256x256", StringComparison.Ordinal));
        if (texture != 0 || framebuffer != 0) Assert.Equal([(texture, framebuffer)], freed);
        else Assert.Empty(freed);
        map.Dispose();
        Assert.Equal(texture != 0 || framebuffer != 0 ? 1 : 0, freed.Count);
    }

    /// <summary>A map that is made once serves every frame and is freed once.</summary>
    [Fact]
    public void MadeMap_IsKept_AndFreedOnce()
    {
        using var host = new TestHost();
        int makes = 0;
        var freed = new List<(uint, uint)>();
        var map = new SunShadowMap(512, _ => { makes++; return (3u, 4u, true); }, (t, f) => freed.Add((t, f)));
        Assert.True(map.Ensure());
        Assert.True(map.Ensure());
        Assert.Equal((1, 3u, 4u), (makes, map.Texture, map.Framebuffer));
        map.Dispose();
        map.Dispose();
        Assert.Equal([(3u, 4u)], freed);
        Assert.Empty(host.Warnings);
    }

    /// <summary>A mapping that throws (a driver without the entry points) is a failed map too, not a crash.</summary>
    [Fact]
    public void ThrowingGpu_IsAFailedMap()
    {
        using var host = new TestHost();
        var map = new SunShadowMap(128, _ => throw new InvalidOperationException("no framebuffer objects"));
        Assert.False(map.Ensure());
        Assert.True(map.Failed);
        Assert.Contains(host.Warnings, w => w.Contains("no framebuffer objects", StringComparison.Ordinal));
    }
}
