/*
 * Checks the geometry that MeshBuilder produces: winding, normals, UVs, colours, bounds and
 * splitting into several meshes. One theory runs over a table of parts, each with a build function
 * and a way to find a point inside the solid, and tests every triangle against them. The other
 * tests look at single operations in detail and rely on the order in which vertices are appended.
 * Small footprint helpers at the end supply outlines and the inside test for the L-shaped prism.
 */
using Lintas.Platform.Rendering;

namespace Lintas.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>A part to build and, for each surface point, a point known to lie inside the solid (or below the surface).</summary>
    public sealed record Part(string Name, Func<MeshBuilder, MeshBuilder> Build, Func<Vector3, Vector3> Inside, float MinNormalAgreement)
    {
        /// <summary>
        /// The name stands for the record in theory output, and the outward test also selects its
        /// L-prism branch by it.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Lies off the origin on every axis, so a part that ignored its centre would fail the outward
    /// test.
    /// </summary>
    private static readonly Vector3 C = new(3f, 1f, -2f);

    /// <summary>
    /// Heads along +Z, then diagonally while climbing 1, then along +X while climbing 1 more, so it
    /// covers both turns and slopes.
    /// </summary>
    private static readonly Vector3[] Bend = [new(0, 0, 0), new(0, 0, 10), new(4, 1, 14), new(10, 2, 14)];

    /// <summary>
    /// The last number is the lowest cosine allowed between a face and its vertex normals: 0.999
    /// (under 3 degrees) for flat faces, 0.7 (about 45 degrees) for round parts with smoothed
    /// normals. For a torus, the inside point is the nearest one on the ring of radius 2 within the
    /// tube. The L prism's inside function returns the point itself, which the ordinary check would
    /// reject, so its name must keep the "prism L" prefix. The mirrored box passes only if AddMesh
    /// restores the winding that a negative scale reverses.
    /// </summary>
    public static TheoryData<Part> Parts => new()
    {
        new Part("box rotated", b => b.AddBox(C, new Vector3(2, 3, 4), Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f)), _ => C, 0.999f),
        new Part("cylinder Y", b => b.AddCylinder(C, 1f, 3f, 12, MeshAxis.Y), _ => C, 0.7f),
        new Part("cylinder X", b => b.AddCylinder(C, 1f, 3f, 12, MeshAxis.X), _ => C, 0.7f),
        new Part("cylinder Z", b => b.AddCylinder(C, 1f, 3f, 12, MeshAxis.Z), _ => C, 0.7f),
        new Part("cone Y", b => b.AddCone(C, 1f, 2f, 10, MeshAxis.Y), _ => C + new Vector3(0, 0.5f, 0), 0.7f),
        new Part("cone X", b => b.AddCone(C, 1f, 2f, 10, MeshAxis.X), _ => C + new Vector3(0.5f, 0, 0), 0.7f),
        new Part("sphere", b => b.AddSphere(C, 2f, 12), _ => C, 0.7f),
        new Part("torus Y", b => b.AddTorus(Vector3.Zero, 2f, 0.5f, 16, 8, MeshAxis.Y),
            p => Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 2f, 0.7f),
        new Part("torus X (wheel)", b => b.AddTorus(Vector3.Zero, 2f, 0.5f, 16, 8, MeshAxis.X),
            p => Vector3.Normalize(new Vector3(0, p.Y, p.Z)) * 2f, 0.7f),
        new Part("plane", b => b.AddPlane(C, new Vector2(4, 6), 3), p => p - Vector3.UnitY, 0.999f),
        new Part("quad", b => b.AddQuad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)), p => p + Vector3.UnitZ, 0.999f),
        new Part("roof", b => b.AddRoof(C, new Vector3(6, 2, 8), Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0), bottom: true),
            _ => C + new Vector3(0, 0.5f, 0), 0.999f),
        new Part("prism hexagon", b => b.AddPrism(Hexagon(), 0f, 5f, bottom: true), _ => new Vector3(0, 2.5f, 0), 0.999f),
        new Part("prism L clockwise", b => b.AddPrism(LShape(reverse: true), 0f, 3f, bottom: true), p => p, 0.999f),
        new Part("strip along bend", b => b.AddExtrudedStrip(Bend, 3f), p => p - Vector3.UnitY, 0.95f),
        new Part("kerb straight", b => b.AddExtrudedStrip([new(0, 0, 0), new(0, 0, 5), new(0, 0, 10)], 0.4f, offset: 2f, height: 0.2f),
            p => new Vector3(2f, 0.1f, Math.Clamp(p.Z, 0.1f, 9.9f)), 0.999f),
        new Part("merged box mirrored", b => b.AddMesh(MeshBuilder.Box(new Vector3(1, 2, 3)), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(C)),
            _ => C, 0.999f),
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Builder_TrianglesFaceAlongTheirNormalsAndOutward_ForEveryPart(Part part)
    {
        var mesh = part.Build(new MeshBuilder()).ToMesh(part.Name);
        Assert.True(mesh.triangles.Length > 0);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.Equal(v.Length, n.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The cross product follows the winding order, so its direction is the side the
            // triangle faces. Its length is tested before normalizing, because a zero vector would
            // normalize to NaN.
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-7f, $"{part.Name}: degenerate triangle {i / 3}");
            var geo = Vector3.Normalize(cross);
            for (int k = 0; k < 3; k++)
            {
                // Both vectors have unit length, so the dot product is the cosine of the angle
                // between them; the length check below keeps that true for the stored normal.
                float agree = Vector3.Dot(geo, n[t[i + k]]);
                Assert.True(agree >= part.MinNormalAgreement, $"{part.Name}: triangle {i / 3} vertex {k} normal disagrees ({agree:F3})");
                Assert.InRange(n[t[i + k]].Length(), 0.999f, 1.001f);
            }
            var centroid = (a + b + c) / 3f;
            if (part.Name.StartsWith("prism L", StringComparison.Ordinal))
            {
                // Non-convex: step off each face along its normal and ask the footprint.
                var outside = centroid + geo * 0.01f;
                var inside = centroid - geo * 0.01f;
                // The prism stands from Y 0 to 3 and the footprint's second axis is world Z. For a
                // triangle in the top cap, the outer point at 3.01 must miss the solid and the
                // inner one at 2.99 must hit it.
                bool outIn = outside.Y > 0f && outside.Y < 3f && InsideL(new Vector2(outside.X, outside.Z));
                bool inIn = inside.Y > 0f && inside.Y < 3f && InsideL(new Vector2(inside.X, inside.Z));
                Assert.True(!outIn && inIn, $"{part.Name}: triangle {i / 3} faces inward");
                continue;
            }
            // The vector from an inside point to the face has to lean the same way as the face
            // direction; a reversed triangle makes the dot product negative.
            Assert.True(Vector3.Dot(geo, centroid - part.Inside(centroid)) > 0f, $"{part.Name}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void AddBox_Has24VerticesAnd12Triangles_WithBoundsOfItsSize()
    {
        var mesh = MeshBuilder.Box(new Vector3(2, 4, 6));

        // Six faces with four corners each give 24, since corners are not shared between faces
        // with different normals; two triangles per face give 36 indices.
        Assert.Equal(24, mesh.vertexCount);
        Assert.Equal(36, mesh.triangles.Length);
        Assert.Equal(new Vector3(-1, -2, -3), mesh.bounds.min);
        Assert.Equal(new Vector3(1, 2, 3), mesh.bounds.max);
        // With no colour passed to any part, the mesh carries no colour array at all.
        Assert.Empty(mesh.colors);
    }

    [Fact]
    public void AddExtrudedStrip_RunsVAlongLengthAndKeepsWidth_OnBentSlopedPolyline()
    {
        float length = MeshBuilder.PolylineLength(Bend);
        var mesh = new MeshBuilder().AddExtrudedStrip(Bend, 3f, uvScale: 4f, vStart: 0.5f).ToMesh();
        var v = mesh.vertices;
        var uv = mesh.uv;

        // Each polyline point gives two vertices, left at 2i and right at 2i + 1; the index
        // arithmetic below depends on this layout.
        Assert.Equal(Bend.Length * 2, v.Length);
        for (int i = 0; i < Bend.Length; i++)
        {
            var left = v[2 * i];
            var right = v[2 * i + 1];
            Assert.Equal(left.Y, right.Y, 4);                       // level across, even on the slope
            Assert.Equal(0f, uv[2 * i].X);
            Assert.Equal(1f, uv[2 * i + 1].X);
            Assert.Equal(uv[2 * i].Y, uv[2 * i + 1].Y);
            Assert.Equal(Bend[i], (left + right) / 2f);             // centred on the polyline
        }
        Assert.Equal(0.5f, uv[0].Y, 5);
        // One unit of V covers uvScale = 4 units of length, counted from vStart, so the last point
        // is at 0.5 plus a quarter of the whole length.
        Assert.Equal(0.5f + length / 4f, uv[^1].Y, 4);
        // Ends are square to the road: the full width there, left edge on the left (-X when heading +Z).
        Assert.Equal(3f, Vector3.Distance(v[0], v[1]), 4);
        Assert.Equal(new Vector3(-1.5f, 0, 0), v[0]);
        Assert.Equal(3f, Vector3.Distance(v[^2], v[^1]), 4);
        // The mitred corner keeps the strip 3 m wide measured square to each segment.
        var seg = Vector3.Normalize(Bend[1] - Bend[0]);
        var across = v[3] - v[2];
        // The edge at a mitred corner runs aslant and is longer than 3. Taking away its part along
        // the segment leaves the width measured square to it.
        Assert.Equal(3f, (across - Vector3.Dot(across, seg) * seg).Length(), 3);
    }

    [Fact]
    public void AddExtrudedStrip_AddsNothingAndLogs_ForBadPolyline()
    {
        // The capture must be in place before the calls below, as it swaps the log sink when
        // constructed.
        using var log = new LogCapture();
        // Null points, two points at the same place and a negative width are each refused, and
        // each call still returns the builder so the chain goes on.
        var b = new MeshBuilder()
            .AddExtrudedStrip(null!, 2f)
            .AddExtrudedStrip([new(1, 0, 1), new(1, 0, 1)], 2f)
            .AddExtrudedStrip([new(0, 0, 0), new(0, 0, 1)], -1f);

        Assert.Equal(0, b.VertexCount);
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    // A wall's foot is darkened, its top keeps its colour, and a box added before the shaded one is left alone.
    [Fact]
    public void ShadeBase_DarkensOnlyTheFootOfTheLatestBox()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(20f, 0f, 0f), Vector3.One, null, new Color(1f, 1f, 1f, 1f));
        // The vertex count before the second box is the index of its first vertex, which is where
        // shading starts.
        int first = b.VertexCount;
        b.AddBox(new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f), null, new Color(1f, 0.5f, 0f, 1f));
        // The second box stands from Y 0 to 4, so its foot is at the base height and gets factor
        // 0.5: green 0.5 becomes 0.25, or 63.75, which rounds to 64, while alpha stays 255. The
        // first box reaches down to -0.5, so it would darken too if the start index were ignored.
        var m = b.ShadeBase(first, 0f, 0.5f).ToMesh();
        for (int i = 0; i < m.vertexCount; i++)
        {
            var c = m.colors[i];
            if (i < first) Assert.Equal(new Color32(255, 255, 255, 255), c);
            else if (m.vertices[i].Y < 0.01f) Assert.Equal(new Color32(128, 64, 0, 255), c);
            else Assert.Equal(new Color32(255, 128, 0, 255), c);
        }
    }

    [Fact]
    public void AddMesh_TransformsPositionsNormalsAndTintsColours()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var m1 = Matrix4x4.CreateTranslation(10, 0, 0);
        // Scale, then quarter turn, then lift: the unit box becomes 2 wide and spans Y from 4 to
        // 6.
        var m2 = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5, 0);
        var merged = new MeshBuilder().AddMesh(box, m1).AddMesh(box, m2, Color.red).ToMesh();

        Assert.Equal(48, merged.vertexCount);
        Assert.Equal(72, merged.triangles.Length);
        // Parts are appended in call order, so the first copy fills vertices 0 to 23 and the
        // second starts at 24.
        for (int i = 0; i < 24; i++)
        {
            Assert.Equal(Vector3.Transform(box.vertices[i], m1), merged.vertices[i]);
            var expected = Vector3.Transform(box.vertices[i], m2);
            Assert.True(Vector3.Distance(expected, merged.vertices[24 + i]) < 1e-4f);
            var n = Vector3.Normalize(Vector3.TransformNormal(box.normals[i], m2));
            Assert.True(Vector3.Dot(n, merged.normals[24 + i]) > 0.9999f);
            // The first copy was added without a tint, but once another part has colour it needs
            // entries too, and gets white.
            Assert.Equal(new Color32(255, 255, 255, 255), merged.colors[i]);
            Assert.Equal(new Color32(255, 0, 0, 255), merged.colors[24 + i]);
        }
        Assert.Equal(new Vector3(-1, -0.5f, -1), merged.bounds.min);
        // X comes from the first copy (10 + 0.5), Y and Z from the second (5 + 1, and 1).
        Assert.Equal(new Vector3(10.5f, 6, 1), merged.bounds.max);
    }

    [Fact]
    public void ToMeshes_SplitsWholeTrianglesUnderTheVertexLimit_ForLargeGeometry()
    {
        var b = new MeshBuilder();
        // 130 spheres of 561 vertices make 72,930, which the next line confirms is past the limit
        // for one mesh.
        for (int i = 0; i < 130; i++) b.AddSphere(new Vector3(i * 3, 0, 0), 1f, 32, Color.green); // 561 vertices each
        Assert.True(b.VertexCount > Mesh.MaxVertices);

        var parts = b.ToMeshes("chunk");

        Assert.True(parts.Count >= 2);
        // The triangle total must match, so no triangle on a split boundary is lost or doubled;
        // the index check below shows that each part counts its vertices from 0.
        Assert.Equal(b.TriangleCount, parts.Sum(p => p.triangles.Length / 3));
        Assert.Equal("chunk", parts[0].name);
        Assert.Equal("chunk#1", parts[1].name);
        foreach (var p in parts)
        {
            Assert.InRange(p.vertexCount, 3, Mesh.MaxVertices);
            Assert.All(p.triangles, idx => Assert.InRange(idx, 0, p.vertexCount - 1));
            Assert.Equal(p.vertexCount, p.colors.Length);
        }
        using var log = new LogCapture();
        // ToMesh can return only one mesh, so for oversized geometry it gives the first part and
        // logs once. The capture opens after ToMeshes, so only this call is counted.
        Assert.Equal(parts[0].vertexCount, b.ToMesh().vertexCount);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Cleared_ABuilderMakesTheSameMeshAsANewOne_WhateverItHeldBefore()
    {
        var used = new MeshBuilder();
        // Fills the builder with 4,800 coloured vertices, more than the 1,440 added later, so
        // leftovers in any buffer would show in the comparison.
        for (int i = 0; i < 200; i++) used.AddBox(new Vector3(i * 2, 0, 0), Vector3.One, null, Color.red);
        used.ToMesh();
        used.Clear();
        var fresh = new MeshBuilder();
        foreach (var b in new[] { used, fresh })
            for (int i = 0; i < 60; i++) b.AddBox(new Vector3(0, i * 3, 0), new Vector3(1, 2, 3));

        var again = used.ToMesh();
        var first = fresh.ToMesh();
        Assert.Equal(60 * 24, again.vertexCount);
        Assert.Equal(first.vertices, again.vertices);
        Assert.Equal(first.normals, again.normals);
        Assert.Equal(first.uv, again.uv);
        Assert.Equal(first.triangles, again.triangles);
        Assert.Empty(again.colors); // the earlier parts' colours are gone with them
    }

    private static Vector2[] Hexagon()
    {
        // Corners lie on a circle of radius 4 at 60 degree steps, running counter-clockwise when
        // the first axis points right and the second up.
        var pts = new Vector2[6];
        for (int i = 0; i < 6; i++) pts[i] = new Vector2(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3)) * 4f;
        return pts;
    }

    /// <summary>
    /// Joins a 6 by 2 and a 2 by 6 rectangle, with edges counted as outside. It must describe the
    /// same outline as LShape, or the prism test judges faces against the wrong footprint.
    /// </summary>
    private static bool InsideL(Vector2 p) =>
        (p.X > 0 && p.X < 6 && p.Y > 0 && p.Y < 2) || (p.X > 0 && p.X < 2 && p.Y > 0 && p.Y < 6);

    private static Vector2[] LShape(bool reverse)
    {
        // Listed counter-clockwise; reversing gives the clockwise order, so together with the
        // hexagon the prism cases cover both windings.
        Vector2[] pts = [new(0, 0), new(6, 0), new(6, 2), new(2, 2), new(2, 6), new(0, 6)];
        if (reverse) Array.Reverse(pts);
        return pts;
    }
}
