/*
 * Makes sure that a press shorter than a frame is not lost. GapDevice replaces the host's input
 * backend and changes key state between frames; at each poll it passes the current state through a
 * PressLatch, which remembers presses that are already over. One test counts key-down and key-up
 * frames for various rhythms, the other clicks a real button.
 */
using Lintas.Platform.Input;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Core;

using Input = Lintas.Platform.Input.Input;

/// <summary>A device whose presses and releases arrive between frames, in any number, as a window system delivers them.</summary>
internal sealed class GapDevice : IInputBackend
{
    private readonly PressLatch latch = new();
    private readonly bool[] held = new bool[(int)KeyCode.Count];
    public Vector2 Mouse;

    /// <summary>
    /// After a tap, held is false again by the next poll, so the latch is what carries the press
    /// over.
    /// </summary>
    public void Down(KeyCode k) { held[(int)k] = true; latch.Press(k); }
    public void Up(KeyCode k) => held[(int)k] = false;
    public void Tap(KeyCode k) { Down(k); Up(k); }

    public void Poll(InputState state)
    {
        // Keys that are up are resolved as well, because a remembered press may still have to be
        // shown and then released.
        for (int i = 0; i < held.Length; i++) latch.Resolve(state.Keys, (KeyCode)i, held[i]);
        state.MousePosition = Mouse;
        state.MouseScroll = Vector2.Zero;
        state.Typed.Clear();
    }
}

public class PressLatchTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly GapDevice device = new();

    /// <summary>
    /// Must happen before the first Step, or the frame would poll another backend.
    /// </summary>
    public PressLatchTests() => host.Loop.InputSystem.Backend = device;
    public void Dispose() => host.Dispose();

    // each string: what happens before a frame ("t" tap, "d" down, "u" up, "ud" let go and press again, "" nothing)
    [Theory]
    [InlineData(new[] { "t", "", "" }, 1)]
    [InlineData(new[] { "t", "t", "t" }, 3)]
    [InlineData(new[] { "tt", "", "" }, 2)] // two taps in one gap: two presses, one frame apart
    [InlineData(new[] { "d", "ud", "", "u" }, 2)]
    [InlineData(new[] { "d", "", "u", "t" }, 2)]
    public void EveryPress_GivesAKeyDown_HoweverShort(string[] gaps, int downs)
    {
        int seen = 0, ups = 0;
        // Empty frames at the end let queued presses play out, two for each press the latch can
        // hold. With "tt" the second press shows after the gap that held both.
        foreach (var gap in gaps.Concat(Enumerable.Repeat("", 2 * PressLatch.MaxPending)))
        {
            for (int i = 0; i < gap.Length; i++)
            {
                if (gap[i] == 't') device.Tap(KeyCode.F3);
                else if (gap[i] == 'd') device.Down(KeyCode.F3);
                else device.Up(KeyCode.F3);
            }
            host.Step();
            if (Input.GetKeyDown(KeyCode.F3)) seen++;
            if (Input.GetKeyUp(KeyCode.F3)) ups++;
        }
        Assert.Equal(downs, seen);
        // Each press must also end, or the key would seem stuck.
        Assert.Equal(downs, ups);
        Assert.False(Input.GetKey(KeyCode.F3));
    }

    [Fact]
    public void AClick_PressedAndReleasedBetweenTwoFrames_ClicksTheButton()
    {
        var canvas = UiFactory.Canvas("hud");
        int clicks = 0;
        var button = UiFactory.Button(canvas, "Camera", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f), "Kamera", null, KeyCode.None, () => clicks++);
        host.Step(2);
        device.Mouse = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        // The pointer rests on the button for a frame before the tap.
        host.Step();
        device.Tap(KeyCode.Mouse0);
        host.Step(3);
        Assert.Equal(1, clicks);
    }
}
