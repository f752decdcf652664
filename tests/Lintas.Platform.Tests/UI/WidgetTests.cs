/*
 * Exercises toggles, sliders, a text field and a scroll view through scripted pointer, wheel and
 * keyboard input, and checks their state, their events and parts of what is shown. A tree is built
 * and stepped once, after which the tests alternate between scripting input and stepping the host.
 * Listeners write into local lists or counters, so the assertions can check the order and number
 * of notifications and also that silent changes raise none. The slider tests share one factory.
 */
using Lintas.Platform.Input;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Follows one group through its rules: a first toggle chosen at the start, a switch by click,
    /// a refused switch-off, and the same switch-off once it is allowed.
    /// </summary>
    [Fact]
    public void ToggleGroup_KeepsOneOn_AndRaisesChangesInOrder()
    {
        using var host = new TestHost();
        var events = new List<string>();
        var toggles = host.Build(() =>
        {
            var canvas = Ui.Canvas();
            Ui.Events();
            var group = Ui.Rect(canvas, "Group", Vector2.Zero, new Vector2(600, 100)).gameObject.AddComponent<ToggleGroup>();
            var list = new Toggle[3];
            for (int i = 0; i < 3; i++)
            {
                var img = Ui.Image(group, "T" + i, new Vector2(-200 + 200 * i, 0), new Vector2(150, 80));
                var check = Ui.Image(img, "Check", Vector2.Zero, new Vector2(40, 40));
                var t = img.gameObject.AddComponent<Toggle>();
                t.graphic = check;
                t.group = group;
                // The listener needs its own copy of the name. The loop variable is shared by all
                // passes, so a lambda reading it would see 3 by the time an event is raised.
                string n = "T" + i;
                t.onValueChanged.AddListener(on => events.Add($"{n}={on}"));
                list[i] = t;
            }
            return list;
        });
        host.Step(); // the group starts with its first toggle on
        Assert.Equal([true, false, false], toggles.Select(t => t.isOn));
        Assert.Equal(1f, toggles[0].graphic!.visibility);
        Assert.Equal(0f, toggles[1].graphic!.visibility);
        // Drops whatever was raised while the group chose its first toggle, so the list below
        // holds the click's events alone.
        events.Clear();

        Ui.Click(host, Ui.Centre(toggles[2].rectTransform));
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // The old toggle reports off before the new one reports on, so listeners can rely on that
        // order.
        Assert.Equal(["T0=False", "T2=True"], events);

        Ui.Click(host, Ui.Centre(toggles[2].rectTransform)); // the last one on cannot be switched off
        Assert.True(toggles[2].isOn);

        // The three toggles share one group, so changing it through the first also frees the
        // third. The click that was refused above now leaves none on.
        toggles[0].GetComponent<Toggle>()!.group!.allowSwitchOff = true;
        Ui.Click(host, Ui.Centre(toggles[2].rectTransform));
        Assert.All(toggles, t => Assert.False(t.isOn));

        events.Clear();
        // The toggle was off, so this is a real change of state, and the empty list shows that it
        // stayed silent.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Empty(events);
        Assert.True(toggles[1].isOn);
    }

    /// <summary>
    /// Builds a slider from 10 to 20 over a track 1000 units long, so a tenth of the track is worth
    /// 1. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (TestHost, Slider) MakeSlider(bool whole)
    {
        var host = new TestHost();
        host.Input.ScreenSize = new Vector2(1280, 720);
        var slider = host.Build(() =>
        {
            var canvas = Ui.Canvas();
            Ui.Events();
            var root = Ui.Rect(canvas, "Slider", Vector2.Zero, new Vector2(1000, 40));
            root.gameObject.AddComponent<Image>(); // the track background catches the pointer
            var s = root.gameObject.AddComponent<Slider>();
            // Stretched over the whole slider, so an anchor between 0 and 1 inside it is also the
            // fraction along the track.
            var area = Ui.Rect(root, "Area", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            var fill = Ui.Image(area, "Fill", Vector2.Zero, Vector2.Zero);
            var handle = Ui.Image(area, "Handle", Vector2.Zero, new Vector2(40, 40));
            s.minValue = 10; s.maxValue = 20; s.wholeNumbers = whole;
            s.fillRect = fill.rectTransform;
            s.handleRect = handle.rectTransform;
            return s;
        });
        host.Step();
        return (host, slider);
    }

    /// <summary>
    /// The expected value is 10 + 10 * along, then rounded if whole and clamped: 0.25 gives 12.5,
    /// 0.27 gives 12.7 and so 13, -0.5 gives 5 and so 10, and 1.6 gives 26 and so 20.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 12.5f)]
    [InlineData(true, 0.27f, 13f)]
    [InlineData(false, -0.5f, 10f)] // dragged past the left end
    [InlineData(true, 1.6f, 20f)]   // past the right end
    public void Slider_Drag_ClampsAndRounds(bool whole, float along, float expected)
    {
        var (host, slider) = MakeSlider(whole);
        using var _ = host;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // The handle's parent is the stretched area, so its screen rectangle is the track in
        // pixels.
        var track = slider.handleRect!.transform.parent!.GetComponent<RectTransform>()!.GetScreenRect();
        var start = new Vector2(track.x + track.width * 0.5f, track.center.Y);
        host.Input.MouseDown(start);
        host.Step();
        Assert.Equal(15f, slider.value, 3); // a press jumps to the pointer
        for (int i = 1; i <= 4; i++)
        {
            // The fourth pass has i / 4f equal to 1 and lands exactly on the target. For -0.5 the
            // pointer passes 0.25, 0, -0.25 and -0.5 of the track.
            host.Input.MoveMouse(Vector2.Lerp(start, new Vector2(track.x + track.width * along, start.Y), i / 4f));
            host.Step();
        }
        host.Input.MouseUp();
        host.Step();
        Assert.Equal(expected, slider.value, 3);
        Assert.Equal(expected, values[^1], 3);
        Assert.All(values, v => Assert.InRange(v, 10f, 20f));
        if (whole) Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
        // The fill's right edge and the handle sit at the same fraction of the range: 12.5 gives
        // 0.25 and 13 gives 0.3.
        float t = (expected - 10f) / 10f;
        Assert.Equal(t, slider.fillRect!.anchorMax.X, 3);
        Assert.Equal(t, slider.handleRect.anchorMin.X, 3);
    }

    [Fact]
    public void Slider_SetValueWithoutNotify_ClampsSilently()
    {
        var (host, slider) = MakeSlider(false);
        using var _ = host;
        int raised = 0;
        // Added before both changes, so the final zero covers the silent call as well as the
        // rejected NaN.
        slider.onValueChanged.AddListener(_ => raised++);
        slider.SetValueWithoutNotify(99);
        Assert.Equal(20f, slider.value);
        // This goes through the notifying setter, yet a value that is not finite raises no event
        // and leaves a warning in the host's log.
        slider.value = float.NaN;
        Assert.Equal(0, raised);
        Assert.Contains(host.Warnings, w => w.Contains("non-finite"));
    }

    /// <summary>
    /// Takes one field through its editing life: ignored typing without focus, input up to the
    /// limit, erasing, ending with Return, and ending with a press elsewhere.
    /// </summary>
    [Fact]
    public void InputField_TypingBackspaceLimitAndEnter()
    {
        using var host = new TestHost();
        var (field, label, placeholder) = host.Build(() =>
        {
            var canvas = Ui.Canvas();
            Ui.Events();
            var box = Ui.Image(canvas, "Box", Vector2.Zero, new Vector2(500, 60));
            var f = box.gameObject.AddComponent<InputField>();
            var l = Ui.Rect(box, "Text", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).gameObject.AddComponent<Text>();
            var p = Ui.Rect(box, "Hint", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).gameObject.AddComponent<Text>();
            p.text = "Nama";
            f.textComponent = l;
            f.placeholder = p;
            f.characterLimit = 6;
            return (f, l, p);
        });
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        host.Step();

        host.Input.Type("abc"); // typing before focus goes nowhere
        host.Step();
        Assert.Equal("", field.text);
        Assert.Equal(1f, placeholder.visibility);

        Ui.Click(host, new Vector2(960, 540));
        Assert.True(field.isFocused);
        host.Input.Type("Budi Santoso");
        host.Step();
        Assert.Equal("Budi S", field.text); // cut at the limit
        Assert.Equal("Budi S", label.text);
        Assert.Equal(0f, placeholder.visibility);

        // Backspace reaches the field in two ways. The key tap removes the "S"; the "\b" inside
        // the typed text then removes the space before "X" is added, which gives "BudiX".
        host.Input.Tap(KeyCode.Backspace);
        host.Step();
        host.Input.Type("\bX");
        host.Step();
        Assert.Equal("BudiX", field.text);
        // One event per accepted or erased character, even when several arrive in one frame. The
        // six characters beyond the limit raise none.
        Assert.Equal(["B", "Bu", "Bud", "Budi", "Budi ", "Budi S", "Budi ", "Budi", "BudiX"], changes);

        host.Input.Tap(KeyCode.Return);
        host.Step();
        Assert.False(field.isFocused);
        Assert.Equal(["BudiX"], ended);
        host.Input.Type("zz");
        host.Step();
        Assert.Equal("BudiX", field.text);

        // focus again, then a press elsewhere ends editing
        Ui.Click(host, new Vector2(960, 540));
        // The box covers 710 to 1210 across and 510 to 570 down, so (50, 50) is well outside it.
        Ui.Click(host, new Vector2(50, 50));
        Assert.False(field.isFocused);
        // The second editing session changed no text, but leaving it still raises onEndEdit.
        Assert.Equal(2, ended.Count);
    }

    /// <summary>
    /// Ten rows of 100 units make 1000 of content in a viewport of 300, so the scroll range is 700.
    /// </summary>
    [Fact]
    public void ScrollRect_WheelScrollsAndClampsInsideViewport_ContentIsClipped()
    {
        using var host = new TestHost();
        var (scroll, content, item) = host.Build(() =>
        {
            var canvas = Ui.Canvas();
            Ui.Events();
            var view = Ui.Image(canvas, "View", Vector2.Zero, new Vector2(400, 300));
            var sr = view.gameObject.AddComponent<ScrollRect>();
            // Anchors and pivot at the top make position 0 the start of the list, and a growing y
            // moves the content up to show later rows.
            var c = Ui.Rect(view, "Content", Vector2.Zero, new Vector2(0, 1000), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            var list = c.gameObject.AddComponent<VerticalLayoutGroup>();
            list.childForceExpandHeight = false;
            Image last = null!;
            for (int i = 0; i < 10; i++)
            {
                last = Ui.Image(c, "Row" + i, Vector2.Zero, Vector2.Zero);
                last.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            }
            sr.content = c;
            sr.horizontal = false;
            sr.movementType = ScrollRect.MovementType.Clamped;
            return (sr, c, last);
        });
        host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.Null(UiRaycaster.Raycast(Ui.Centre(item.rectTransform))); // the last row is below the viewport: clipped

        // The pointer has to be over the viewport for the wheel to reach it, and it stays there
        // for the second scroll too.
        host.Input.MoveMouse(new Vector2(960, 540));
        host.Input.Scroll(-5); // wheel toward the player: show what is below
        host.Step();
        // Five notches move the content 200 units, which is 40 per notch.
        Assert.Equal(200f, content.anchoredPosition.Y, 3);
        host.Input.Scroll(-100);
        host.Step();
        // Another 100 notches would add 4000; the limit is 1000 - 300 = 700.
        Assert.Equal(700f, content.anchoredPosition.Y, 3); // clamped at the end
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // Scrolled by 700, the last row fills the viewport from 200 to 300 and can be hit again.
        Assert.Same(item, UiRaycaster.Raycast(Ui.Centre(item.rectTransform)));

        var painter = new RecordingPainter();
        UiRenderer.DrawAll(painter, new Vector2(1920, 1080));
        Assert.Contains(painter.Calls, c => c.What == "clip");
        // As many clips were popped as pushed, so the scroll view's clip does not leak into later
        // drawing.
        Assert.Equal(0, painter.ClipDepth);
    }
}
