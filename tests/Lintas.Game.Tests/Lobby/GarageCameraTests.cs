/*
 * Tests the garage's orbit camera through simulated mouse, wheel and key input, and through direct
 * calls. Make places a camera looking at a pivot at the origin and a GestureManager whose static
 * Moving reaches the camera while both components are enabled. The tests step the host after each
 * input change and then judge the camera by its yaw, height or distance from the pivot.
 */
using Lintas.Game.Lobby;
using Lintas.Platform.Input;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Lobby;

public class GarageCameraTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The default KeyCode.None lets a drag work alone; any other key must be held during the drag.
    /// With tilt false, isY is off and the tests look at horizontal turning only.
    /// </summary>
    private (GestureManager Gestures, LobbyCameraManager Camera) Make(Vector3 cameraAt, bool tilt = false, KeyCode move = KeyCode.None)
    {
        return host.Build(() =>
        {
            var pivot = new GameObject("Pivot").transform;
            var cam = new GameObject("Camera");
            cam.transform.position = cameraAt;
            cam.transform.LookAt(Vector3.Zero);
            var orbit = cam.AddComponent<LobbyCameraManager>();
            orbit.rotationCenter = pivot;
            orbit.sensitivity = 2f;
            orbit.isY = tilt;
            var g = new GameObject("Gestures").AddComponent<GestureManager>();
            g.move = move;
            return (g, orbit);
        });
    }

    // measured from the camera's start behind the pivot, so small turns never wrap around ±180
    private static float Yaw(Transform t) => MathF.Atan2(t.position.X, -t.position.Z) * (180f / MathF.PI);

    [Theory]
    [InlineData(3f)]
    [InlineData(120f)]
    public void ADragFrame_TurnsTheCameraBySensitivityDegrees_HoweverFastTheMouseMoves(float pixelsPerFrame)
    {
        var (_, cam) = Make(new Vector3(0f, 0f, -10f));
        // The press gets a frame of its own, so the yaw is read before any movement and the next
        // frame holds exactly one drag step.
        host.Input.MouseDown(new Vector2(500f, 500f));
        host.Step();
        float before = Yaw(cam.transform);
        host.Input.MoveMouse(new Vector2(500f + pixelsPerFrame, 500f));
        host.Step();
        // Both 3 and 120 pixels must give 2 degrees, the sensitivity set in Make, so only the
        // drag's direction counts and not its length.
        Assert.Equal(2f, MathF.Abs(Yaw(cam.transform) - before), 0.05f);
        Assert.Equal(10f, cam.transform.position.Length(), 0.01f);
    }

    [Fact]
    public void LevelWithThePivot_ItTiltsUpButNeverBelow()
    {
        var (_, cam) = Make(new Vector3(0f, 0f, -10f), tilt: true);
        cam.RotateArround(0f, 1f);
        Assert.Equal(0f, cam.transform.position.Y, 3);
        cam.RotateArround(0f, -1f);
        // At radius 10 a height above 0.2 means more than about 1.15 degrees of elevation, gained
        // in one call; a negative second argument raises the camera.
        Assert.True(cam.transform.position.Y > 0.2f);
        for (int i = 0; i < 100; i++) cam.RotateArround(0f, -1f);
        // A hundred upward calls would carry the camera far over the top, so ending between 69 and
        // 70.01 shows the upper stop.
        Assert.InRange(cam.Elevation(Vector3.Zero), 69f, 70.01f);
    }

    [Fact]
    public void TheWheelZoomsWithinLimits_AndTheKeysOrbit()
    {
        var (_, cam) = Make(new Vector3(0f, 0f, -10f));
        host.Input.Scroll(100f);
        host.Step();
        Assert.Equal(cam.minDistance, cam.transform.position.Length(), 2);
        host.Input.Scroll(-100f);
        host.Step();
        Assert.Equal(cam.maxDistance, cam.transform.position.Length(), 2);
        // Clears the wheel so that only the D key acts on the camera during the following half
        // second.
        host.Input.Scroll(0f);
        float before = Yaw(cam.transform);
        host.Input.Press(KeyCode.D);
        host.Advance(0.5f);
        host.Input.Release(KeyCode.D);
        Assert.True(MathF.Abs(Yaw(cam.transform) - before) > 20f);
    }

    [Fact]
    public void WithTheMoveKeyRequired_DraggingAloneDoesNothing_AndDisablingTheGesturesDropsTheCamera()
    {
        var (gestures, cam) = Make(new Vector3(0f, 0f, -10f), move: KeyCode.M);
        host.Input.MouseDown(new Vector2(500f, 500f));
        host.Step();
        float before = Yaw(cam.transform);
        host.Input.MoveMouse(new Vector2(600f, 500f));
        host.Step();
        Assert.Equal(before, Yaw(cam.transform), 3);
        host.Input.Press(KeyCode.M);
        // Holding M, a further 100 pixels now turns the camera, where the same distance without
        // the key left it still.
        host.Input.MoveMouse(new Vector2(700f, 500f));
        host.Step();
        Assert.NotEqual(before, Yaw(cam.transform), 1);

        gestures.enabled = false;
        before = Yaw(cam.transform);
        // Calls the static entry directly, so the camera staying still is due to the disabled
        // component and not to absent mouse input.
        GestureManager.Moving(1f, 0f);
        Assert.Equal(before, Yaw(cam.transform), 3);
        gestures.enabled = true;
        cam.enabled = false;
        cam.enabled = true; // re-enabled, it listens again
        GestureManager.Moving(1f, 0f);
        Assert.NotEqual(before, Yaw(cam.transform), 1);
    }
}
