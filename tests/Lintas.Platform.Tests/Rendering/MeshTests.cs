/*
 * Checks how a mesh guards its arrays and its Version counter. Accepted changes raise Version,
 * while refused ones log an error and leave both data and Version alone.
 */
using Lintas.Platform.Rendering;

namespace Lintas.Platform.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void RecalculateNormals_PointsToTheClockwiseFront_AndBumpsVersion()
    {
        // Seen from -Z (a camera looking along +Z) these corners run clockwise.
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)] };
        // For the first triangle, edges (0,1,0) and (1,1,0) have the cross product (0,0,-1), the
        // normal expected below.
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        int before = mesh.Version;

        mesh.RecalculateNormals();

        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.True(mesh.Version > before);
    }

    [Fact]
    public void Setters_RefuseMismatchedData_WithALogLineAndNoChange()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var tris = mesh.triangles;
        var uv = mesh.uv;
        int version = mesh.Version;
        using var log = new LogCapture();

        // The box has 24 vertices, so index 99 is out of range; two indices make no whole
        // triangle, and three UVs do not match the vertex count.
        mesh.triangles = [0, 1, 99];
        mesh.triangles = [0, 1];
        mesh.uv = new Vector2[3];

        Assert.Same(tris, mesh.triangles);
        Assert.Same(uv, mesh.uv);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Vertices_ShorterArray_DropsDataThatNoLongerFits()
    {
        var mesh = MeshBuilder.Box(Vector3.One, Color.red);
        using var log = new LogCapture();

        mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];

        Assert.Empty(mesh.triangles);
        Assert.Empty(mesh.normals);
        Assert.Empty(mesh.colors);
        // Several arrays are dropped, but one assignment gives only one log line.
        Assert.Single(log.Lines);
        mesh.triangles = [0, 1, 2];
        Assert.Equal(3, mesh.triangles.Length);
    }

    [Fact]
    public void MarkModified_AfterInPlaceEdit_BumpsVersion()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        int version = mesh.Version;
        mesh.vertices[0] = new Vector3(9, 9, 9);
        mesh.MarkModified();
        mesh.RecalculateBounds();

        // Writing into the array bypasses the setter, so the bumps come from MarkModified and
        // RecalculateBounds, at least one each.
        Assert.True(mesh.Version >= version + 2);
        Assert.Equal(9f, mesh.bounds.max.X);
    }
}
