/*
 * Drives the static Input API through a TestHost that stands for the player. A press, release or
 * mouse move made on host.Input becomes visible at the next host.Step, so the tests alternate one
 * action with one step and then read the state of that frame.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Input;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Core;

using Input = Lintas.Platform.Input.Input;

public class InputTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 0.1f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void KeyDownAndUp_LastExactlyOneFrame()
    {
        host.Input.Press(KeyCode.H);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.H) && Input.GetKey(KeyCode.H));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.H));
        Assert.True(Input.GetKey(KeyCode.H));
        host.Input.Release(KeyCode.H);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.H));
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.H) || Input.GetKey(KeyCode.H));
    }

    [Fact]
    public void Mouse_EmulatesOneTouch_ThroughItsPhases()
    {
        host.Input.MouseDown(new Vector2(100, 200));
        host.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        host.Input.MoveMouse(new Vector2(110, 190));
        host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        // Moving from (100, 200) to (110, 190) gives (10, -10). Screen y grows downwards, so the
        // upward move is negative here and positive on the "Mouse Y" axis below.
        Assert.Equal(new Vector2(10, -10), Input.GetTouch(0).deltaPosition);
        Assert.True(Input.GetAxis("Mouse Y") > 0f, "moving the mouse up reads positive");
        host.Input.MouseUp();
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        // The ended touch is still counted in its own frame and disappears in the next.
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Axes_EaseInAndSnapBack_UnknownAxisLogsOnce()
    {
        host.Input.Press(KeyCode.D);
        host.Step();
        float first = Input.GetAxis("Horizontal");
        Assert.InRange(first, 0.01f, 0.99f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // Five more frames of 0.1 s are enough for the eased value to reach 1.
        host.Step(5);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        host.Input.Release(KeyCode.D);
        host.Step(5);
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 3);
        Input.GetAxis("Nope"); Input.GetAxis("Nope");
        Assert.Single(host.Logs, l => l.Message.Contains("'Nope'"));
    }
}
