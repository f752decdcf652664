/*
 * Checks the camera's point conversions against each other, against the mouse's screen coordinates
 * and against the matrices given to Raylib, then checks how the main camera is chosen and how lens
 * values are validated. The tests build cameras through MakeCamera and work on them directly,
 * without advancing a frame. Cameras and log lines live in the engine state that TestHost sets up,
 * so a fresh host is made for each test and disposed after it.
 */
using Lintas.Desktop.Rendering;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Render;

public class CameraTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, bool tagged = true)
    {
        var go = new GameObject("cam") { tag = tagged ? "MainCamera" : "Untagged" };
        go.transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(3f, 0f, 10f)]
    [InlineData(-2f, 4f, 25f)]
    [InlineData(0.5f, -1.5f, 2f)]
    public void WorldToScreenPoint_RoundTripsThroughScreenToWorldPoint(float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), Quaternion.Euler(10f, 30f, 0f));
        var world = cam.transform.TransformPoint(new Vector3(x, y, z));

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        var ray = cam.ScreenPointToRay(screen);

        // The point was given in camera space and the camera is unscaled, so its local z must come
        // back as the screen depth. ScreenToWorldPoint needs that depth to find the point again; x
        // and y alone only give a ray.
        Assert.Equal(z, screen.Z, 3);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        var toPoint = Vector3.Normalize(world - ray.origin);
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.9999f);
    }

    [Fact]
    public void WorldToScreenPoint_UsesTopLeftOrigin_LikeTheMouse()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.identity);
        var size = Input.Input.screenSize;

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var rightUp = cam.WorldToScreenPoint(new Vector3(1f, 1f, 10f));

        Assert.Equal(size.X / 2f, centre.X, 2);
        Assert.Equal(size.Y / 2f, centre.Y, 2);
        Assert.True(rightUp.X > centre.X, "+X is to the right");
        Assert.True(rightUp.Y < centre.Y, "+Y is up, so higher points have smaller screen y");
    }

    [Theory]
    [InlineData(2f, 1f, 8f, false)]
    [InlineData(-3f, -2f, 20f, false)]
    [InlineData(4f, -1f, 50f, true)]
    public void RaylibMatrices_PutPointsWhereTheCameraMathDoes(float x, float y, float z, bool ortho)
    {
        var cam = MakeCamera(new Vector3(5f, 3f, -2f), Quaternion.Euler(15f, -40f, 0f));
        cam.orthographic = ortho;
        cam.orthographicSize = 12f;
        var world = cam.transform.TransformPoint(new Vector3(x, y, z));
        var pass = new CameraPass
        {
            Position = cam.transform.position, Rotation = cam.transform.rotation, FieldOfView = cam.fieldOfView,
            NearClip = cam.nearClipPlane, FarClip = cam.farClipPlane, Aspect = cam.aspect, Orthographic = ortho, OrthographicSize = 12f,
        };

        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second. Swapping them would give wrong clip positions.
        var clip = Vector4.Transform(new Vector4(world, 1f), RaylibRenderBackend.ViewMatrix(pass.Position, pass.Rotation) * RaylibRenderBackend.Projection(pass));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var vp = cam.WorldToViewportPoint(world);

        Assert.Equal(vp.X * 2f - 1f, ndc.X, 1e-3f);
        // Viewport y grows downwards while clip space y grows upwards, hence the flip: viewport 0
        // maps to 1 and viewport 1 to -1. X only needs stretching from 0..1 to -1..1.
        Assert.Equal(1f - vp.Y * 2f, ndc.Y, 1e-3f);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Main_IsTheEnabledTaggedCamera_AndFollowsDisabling()
    {
        var untagged = MakeCamera(Vector3.Zero, Quaternion.identity, tagged: false);
        Assert.Null(Camera.main);
        var a = MakeCamera(Vector3.Zero, Quaternion.identity);
        var b = MakeCamera(Vector3.Zero, Quaternion.identity);

        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
        // Disabling the first camera leaves the untagged one and the second tagged one, so the
        // count covers enabled cameras whatever their tag.
        Assert.Equal(2, Camera.allCamerasCount);
        Assert.Contains(untagged, Camera.allCameras);
    }

    [Fact]
    public void Setters_RefuseBadLensValues_WithALogLine()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.identity);
        cam.fieldOfView = 0f;
        cam.nearClipPlane = -1f;
        cam.farClipPlane = 0.1f;

        // Refused values leave the previous ones in place. The far plane of 0.1 is refused because
        // the near plane is still 0.3, the -1 before it having been rejected.
        Assert.Equal((60f, 0.3f, 1000f), (cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane));
        Assert.Equal(3, host.Warnings.Count(w => w.Contains("Camera")));
    }
}
