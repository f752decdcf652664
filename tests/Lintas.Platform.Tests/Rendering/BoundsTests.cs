/*
 * Checks the axis-aligned box type: growing, containment, overlap and transformation. Boxes are
 * built from a centre and a full size, so a size of 2 around zero spans -1 to 1 on each axis.
 */
using Lintas.Platform.Rendering;

namespace Lintas.Platform.Tests.Rendering;

public class BoundsTests
{
    [Fact]
    public void Encapsulate_GrowsToIncludePointsAndBoxes()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        b.Encapsulate(new Vector3(5, 0, 0));
        // This box spans Y from -4.5 to -3.5, so it lowers only min.Y; the point before it raised
        // only max.X, from 1 to 5.
        b.Encapsulate(new Bounds(new Vector3(0, -4, 0), Vector3.One));

        Assert.Equal(new Vector3(-1, -4.5f, -1), b.min);
        Assert.Equal(new Vector3(5, 1, 1), b.max);
        Assert.Equal(b.max - b.min, b.size);
        Assert.Equal(b.size / 2, b.extents);
        Assert.Equal((b.min + b.max) / 2, b.center);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]    // corner counts as inside
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, -1.5f, 0f, false)]
    public void Contains_IncludesTheBoundary(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, new Bounds(Vector3.Zero, new Vector3(2)).Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(1.5f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)]    // touching faces
    [InlineData(2.1f, 0f, 0f, false)]
    [InlineData(0f, 0f, -2.5f, false)]
    public void Intersects_OverlapOrTouch(float x, float y, float z, bool expected)
    {
        var a = new Bounds(Vector3.Zero, new Vector3(2));
        var b = new Bounds(new Vector3(x, y, z), new Vector3(2));
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Transformed_EnclosesTheRotatedBox()
    {
        var box = MeshBuilder.Box(new Vector3(4, 1, 2));
        // Vectors are rows here, so the left factor applies first: the box turns about the origin
        // and then moves 3 along X.
        var m = Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(3, 0, 0);
        var moved = box.bounds.Transformed(m);
        foreach (var v in box.vertices)
        {
            var p = Vector3.Transform(v, m);
            // The limit is a squared distance, so rounding may leave a corner about 0.0001 outside
            // the moved box.
            Assert.True(moved.SqrDistance(p) < 1e-8f);
        }
    }
}
