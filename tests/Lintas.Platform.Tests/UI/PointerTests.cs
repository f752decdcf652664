/*
 * Drives clicks, a key shortcut and simultaneous touches through a test host and checks which
 * widget reacts. The trees are built inside host.Build with an event system, and the host is
 * stepped once before a test asks where a widget is; scripted input then takes effect on the
 * following step. Buttons append their name to a shared click list, so its contents prove both how
 * many clicks came and in which order. The two-finger test swaps the host's input backend for a
 * TouchInput and reads the outcome from two small behaviours that record the pointer events they
 * receive.
 */
using Lintas.Platform.Input;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. A spans -400 to -200 and B 200 to
    /// 400 in canvas units from the centre, so a point on one cannot hit the other. The window size
    /// is set before the tree is built, and the closing step lets callers read screen positions at
    /// once.
    /// </summary>
    private static (TestHost host, Button a, Button b, List<string> clicks) TwoButtons()
    {
        var host = new TestHost();
        host.Input.ScreenSize = new Vector2(1280, 720);
        var clicks = new List<string>();
        var (a, b) = host.Build(() =>
        {
            var canvas = Ui.Canvas();
            Ui.Events();
            return (Ui.Button(canvas, "A", new Vector2(-300, 0), new Vector2(200, 100), clicks),
                    Ui.Button(canvas, "B", new Vector2(300, 0), new Vector2(200, 100), clicks));
        });
        host.Step();
        return (host, a, b, clicks);
    }

    /// <summary>
    /// The click list is never cleared here, so finding a single "A" at the end proves that neither
    /// of the two later gestures added an entry.
    /// </summary>
    [Fact]
    public void Click_PressAndReleaseOnSameButton_FiresOnce_ReleaseElsewhereDoesNot()
    {
        var (host, a, b, clicks) = TwoButtons();
        using var _ = host;
        Ui.Click(host, Ui.Centre(a.rectTransform));
        Assert.Equal(["A"], clicks);
        // Idle frames after the release must not repeat the click.
        host.Step(3);
        Assert.Single(clicks);

        // pressed on A, released on B: neither clicks
        Ui.Click(host, Ui.Centre(a.rectTransform), Ui.Centre(b.rectTransform));
        // pressed on A, released outside everything
        Ui.Click(host, Ui.Centre(a.rectTransform), new Vector2(5, 5));
        Assert.Equal(["A"], clicks);
    }

    /// <summary>
    /// The two ways of blocking are tested apart: the button is made interactable again before the
    /// group is added, so the second click can only be stopped by the group. The last click shows
    /// that nothing stays blocked once the group allows input.
    /// </summary>
    [Fact]
    public void Click_NonInteractableOrUnderNonInteractableGroup_DoesNothing()
    {
        var (host, a, _, clicks) = TwoButtons();
        using var __ = host;
        a.interactable = false;
        Ui.Click(host, Ui.Centre(a.rectTransform));
        a.interactable = true;
        var group = a.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Ui.Click(host, Ui.Centre(a.rectTransform));
        Assert.Empty(clicks);
        group.interactable = true;
        Ui.Click(host, Ui.Centre(a.rectTransform));
        Assert.Equal(["A"], clicks);
    }

    /// <summary>
    /// Peels away the topmost target step by step and clicks the same point each time, so every new
    /// entry in the list names the next widget down.
    /// </summary>
    [Fact]
    public void Click_TopMostOfOverlapping_WinsByCanvasOrderAndSiblingOrder_GroupWithoutBlockingLetsThrough()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var (under, over, topCanvasButton, overlay) = host.Build(() =>
        {
            var low = Ui.Canvas("Low", order: 0);
            var high = Ui.Canvas("High", order: 5);
            Ui.Events();
            var u = Ui.Button(low, "Under", new Vector2(0, 0), new Vector2(300, 300), clicks);
            var o = Ui.Button(low, "Over", new Vector2(0, 0), new Vector2(300, 300), clicks); // later sibling: drawn on top
            // Sits 500 units right of the centre and reaches from 350 to 650, so clicks at the
            // centre cannot land on it.
            var t = Ui.Button(high, "High", new Vector2(500, 0), new Vector2(300, 300), clicks);
            // a full-window panel on the high canvas, behind its button, that must not eat clicks
            var panel = Ui.Image(high, "Veil", Vector2.Zero, new Vector2(1920, 1080));
            // The panel was created after the button and would otherwise cover it; as first
            // sibling it lies behind.
            panel.transform.SetAsFirstSibling();
            return (u, o, t, panel);
        });
        host.Step();
        var centre = new Vector2(960, 540);

        Ui.Click(host, centre);
        Assert.Empty(clicks); // the veil on the higher canvas takes it

        var g = overlay.gameObject.AddComponent<CanvasGroup>();
        g.blocksRaycasts = false;
        Ui.Click(host, centre);
        Assert.Equal(["Over"], clicks);

        // With both the veil and "Over" letting rays through, the centre click falls to "Under".
        // The click on "High" shows that the veil's group leaves its sibling button alone.
        over.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Ui.Click(host, centre);
        Ui.Click(host, Ui.Centre(topCanvasButton.rectTransform));
        Assert.Equal(["Over", "Under", "High"], clicks);

        over.gameObject.SetActive(false);
        under.enabled = false; // a disabled button passes the press to nothing: its image is still a target
        Ui.Click(host, centre);
        Assert.Equal(3, clicks.Count);
        // The disabled button's image is the remaining target at the centre, so the pointer counts
        // as over an object although no click was recorded.
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void Press_GoesToFirstHandlerUpTheChain_FromALabelChild()
    {
        var (host, a, _, clicks) = TwoButtons();
        using var __ = host;
        var label = new GameObject("Label");
        label.transform.SetParent(a.transform, false);
        var rt = label.AddComponent<RectTransform>();
        // Anchors from 0 to 1 with no extra size make the label exactly cover its button, so the
        // button's centre is also a point on the label.
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.text = "Go";
        text.raycastTarget = true;
        host.Step();
        // Proves that the ray stops at the text. Without this check the click below could succeed
        // by hitting the button's own image, and the walk up to the parent would go untested.
        Assert.Same(text, UiRaycaster.Raycast(Ui.Centre(a.rectTransform)));
        Ui.Click(host, Ui.Centre(a.rectTransform));
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void Shortcut_PressesButton_NotWhileTypingIntoAField()
    {
        var (host, a, _, clicks) = TwoButtons();
        using var __ = host;
        a.shortcut = KeyCode.H;
        host.Input.Tap(KeyCode.H);
        host.Step();
        Assert.Equal(["A"], clicks);

        // The button's parent is the canvas, so the field becomes a sibling of the button, 300
        // units above the centre.
        var field = Ui.Image(a.transform.parent!.GetComponent<Canvas>()!, "Field", new Vector2(0, 300), new Vector2(400, 60)).gameObject.AddComponent<InputField>();
        host.Step();
        field.ActivateInputField();
        // The key press and the character it types are scripted separately. With the field
        // focused, the shortcut has to ignore the first while the field still receives the second.
        host.Input.Tap(KeyCode.H);
        host.Input.Type("h");
        host.Step();
        Assert.Single(clicks);
        Assert.Equal("h", field.text);
    }

    /// <summary>
    /// Logs the start and end of a drag with the pointer id, and sums the deltas in between, so a
    /// test can check order, finger and total distance.
    /// </summary>
    private sealed class Wheel : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public Vector2 Moved;
        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {e.pointerId}");
        public void OnDrag(PointerEventData e) => Moved += e.delta;
        public void OnEndDrag(PointerEventData e) => Log.Add($"end {e.pointerId}");
    }

    /// <summary>
    /// Finger starts at -1 to show that no press has arrived. Releasing clears Held only, so Finger
    /// keeps the id of the last press.
    /// </summary>
    private sealed class Pedal : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public bool Held;
        public int Finger = -1;
        public void OnPointerDown(PointerEventData e) { Held = true; Finger = e.pointerId; }
        public void OnPointerUp(PointerEventData e) => Held = false;
    }

    [Fact]
    public void Touches_TwoFingers_ReachTwoWidgetsIndependently()
    {
        using var host = new TestHost();
        // Wraps the host's scripted input, which is still polled, and has to be installed before
        // the first step that should see touches.
        var touch = new TouchInput(host.Input);
        host.Loop.InputBackend = touch;
        var (wheel, pedal) = host.Build(() =>
        {
            var canvas = Ui.Canvas();
            Ui.Events();
            var w = Ui.Image(canvas, "Wheel", new Vector2(-600, -200), new Vector2(400, 400)).gameObject.AddComponent<Wheel>();
            var p = Ui.Image(canvas, "Pedal", new Vector2(700, -250), new Vector2(200, 300)).gameObject.AddComponent<Pedal>();
            return (w, p);
        });
        host.Step();
        var wheelAt = Ui.Centre(wheel.GetComponent<RectTransform>()!);
        var pedalAt = Ui.Centre(pedal.GetComponent<RectTransform>()!);

        touch.Set(3, pedalAt, TouchPhase.Began);
        touch.Set(7, wheelAt, TouchPhase.Began);
        host.Step();
        Assert.True(pedal.Held);
        Assert.Equal(3, pedal.Finger);

        for (int i = 1; i <= 5; i++)
        {
            // Positions are absolute, so each pass moves the finger 10 pixels further than the
            // last.
            touch.Set(7, wheelAt + new Vector2(10 * i, 0), TouchPhase.Moved);
            host.Step();
        }
        Assert.Equal(["begin 7"], wheel.Log);
        Assert.True(pedal.Held); // the pedal finger is still down while steering
        // Five moves of 10 make 50; if the first, threshold-crossing move were dropped, the sum
        // would be 40.
        Assert.Equal(50f, wheel.Moved.X, 3); // the frame that crosses the 8 px threshold drags too

        // Lifting the wheel finger must end its own drag only; the pedal stays held until finger 3
        // is lifted.
        touch.Set(7, wheelAt + new Vector2(50, 0), TouchPhase.Ended);
        host.Step();
        Assert.Equal(["begin 7", "end 7"], wheel.Log);
        Assert.True(pedal.Held);
        touch.Set(3, pedalAt, TouchPhase.Ended);
        host.Step();
        Assert.False(pedal.Held);
    }
}
