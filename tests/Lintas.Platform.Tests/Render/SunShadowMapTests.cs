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
