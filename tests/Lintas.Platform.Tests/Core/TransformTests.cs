/*
 * Checks the vector and quaternion maths and the transform hierarchy against poses worked out by
 * hand. The maths tests pin one convention: left-handed axes, +Z forward, +Y up, angles in
 * degrees. The hierarchy tests build small object trees, then reparent, move and turn them. Later
 * assertions start from the pose that earlier steps left, so statement order matters. xUnit makes
 * a new instance for each test case, so the host lives for one case only.
 */
using Lintas.Platform.Core;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tolerance bounds the distance between the vectors, not each component. A NaN component
    /// fails, since NaN &lt; tol is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float, Vector3, Vector3> EulerCases => new()
    {
        // left-handed, +Z forward: yaw right turns forward to +X, pitch down turns it to -Y, roll left turns up to -X
        { 0, 90, 0, Vector3.UnitZ, Vector3.UnitX },
        { 0, -90, 0, Vector3.UnitZ, -Vector3.UnitX },
        { 90, 0, 0, Vector3.UnitZ, -Vector3.UnitY },
        { 0, 0, 90, Vector3.UnitY, -Vector3.UnitX },
        { 0, 180, 0, Vector3.UnitX, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_FollowsLeftHandedConvention(float x, float y, float z, Vector3 input, Vector3 expected) =>
        Near(expected, Quaternion.Euler(x, y, z) * input);

    [Fact]
    public void Conventions_CrossLookRotationAngleAxisEulerRoundTrip()
    {
        var a = new Vector3(1, 2, 3); var b = new Vector3(-4, 5, 0.5f);
        // With these inputs Y is 3 * -4 - 1 * 0.5 = -12.5; swapped operands would give +12.5.
        Assert.Equal(a.Z * b.X - a.X * b.Z, Vector3.Cross(a, b).Y, 4);
        Near(Vector3.UnitX, Vector3.Cross(Vector3.UnitY, Vector3.UnitZ)); // up × forward = right

        var look = Quaternion.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), look * Vector3.forward);
        Assert.Equal(45f, look.eulerAngles.Y, 3);
        Near(Vector3.UnitX, Quaternion.AngleAxis(90, Vector3.up) * Vector3.forward);

        var e = new Vector3(10, 200, 30);
        var back = Quaternion.Euler(e).eulerAngles;
        // Compares the rotations and not the angles, because different Euler triples can describe
        // the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(e), Quaternion.Euler(back)) < 0.01f);
        Assert.Equal(45f, Quaternion.Angle(Quaternion.identity, Quaternion.RotateTowards(Quaternion.identity, Quaternion.Euler(0, 90, 0), 45f)), 2);
        Near(new Vector3(1, 0, 0), Vector3.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1f));
    }

    [Fact]
    public void Hierarchy_WorldPoseFollowsParents_AndSetParentKeepsWorldOrLocal()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = Quaternion.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then translation: (0,0,1) doubles to (0,0,2), yaw 90 turns it to
        // (2,0,0), and the parent's position makes it (12,0,0).
        Near(new Vector3(12, 0, 0), c.position);
        Near(Vector3.UnitX, c.forward);
        Near(new Vector3(12, 0, 0), p.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), p.InverseTransformPoint(c.position));
        // The result has length 1 although the parent's scale is 2, so directions take the
        // rotation only.
        Near(Vector3.UnitX, p.TransformDirection(Vector3.forward));

        var d = new GameObject("d").transform;
        d.position = new Vector3(0, 5, 0);
        d.SetParent(p, true);
        Near(new Vector3(0, 5, 0), d.position);
        p.position += new Vector3(1, 0, 0);
        Near(new Vector3(1, 5, 0), d.position);

        c.SetParent(null, true);
        // The child stood at X 12 and followed the parent's move by 1, so detaching with the world
        // pose kept leaves 13.
        Near(new Vector3(13, 0, 0), c.position);
    }

    [Fact]
    public void RotateAroundLookAtAndSiblings()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.up, 90);
        // Yaw 90 takes +Z to +X and therefore +X to -Z.
        Near(new Vector3(0, 0, -1), t.position);
        t.LookAt(Vector3.Zero);
        Near(Vector3.UnitZ, t.forward);
        t.Rotate(0, 90, 0);
        Near(Vector3.UnitX, t.forward);

        var p = new GameObject("p").transform;
        var a = new GameObject("a").transform; a.SetParent(p);
        var b = new GameObject("b").transform; b.SetParent(p);
        Assert.Equal(1, b.GetSiblingIndex());
        b.SetAsFirstSibling();
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        p.SetParent(a); // cycle refused
        Assert.Null(p.parent);
    }
}
