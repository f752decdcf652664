using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.UI;

public class LayoutGroupTests
{
    public enum Kind { Horizontal, Vertical, Grid }

    /// <summary>
    /// A 400x300 parent with padding (10, 20, 30, 40) = left, right, top, bottom, spacing 10 and three
    /// children whose preferred sizes are 50x20, 80x30, 30x40 (the second also flexible 1). Expected:
    /// each child's (x, y, w, h) from the parent's top-left, y down.
    /// </summary>
    public static TheoryData<Kind, bool, bool, TextAnchor, float[]> Cases => new()
    {
        // controlled, no force expand: preferred sizes; the flexible child takes the rest of the row
        // (350 available - 160 preferred = 190) and the full padded height
        { Kind.Horizontal, true, false, TextAnchor.UpperLeft, [10, 30, 50, 20, 70, 30, 270, 230, 350, 30, 30, 40] },
        // controlled, force expand: the extra 190 split evenly (flex 1 each), full height for all
        { Kind.Horizontal, true, true, TextAnchor.UpperLeft, [10, 30, 113.333f, 230, 133.333f, 30, 143.333f, 230, 286.667f, 30, 93.333f, 230] },
        // not controlled: children keep their own 10x10; the run is centred
        { Kind.Horizontal, false, false, TextAnchor.MiddleCenter, [170, 140, 10, 10, 190, 140, 10, 10, 210, 140, 10, 10] },
        // a column: the flexible child takes the spare height; widths follow the lower-right alignment
        { Kind.Vertical, true, false, TextAnchor.LowerRight, [330, 30, 50, 20, 10, 60, 370, 150, 350, 220, 30, 40] },
        // a 2-column grid of 60x50 cells, spacing 10 both ways, the block centred in the padded area
        { Kind.Grid, false, false, TextAnchor.MiddleCenter, [130, 90, 60, 50, 200, 90, 60, 50, 130, 150, 60, 50] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LayoutGroup_PlacesChildren(Kind kind, bool control, bool expand, TextAnchor align, float[] expected)
    {
        using var host = new TestHost();
        var children = new RectTransform[3];
        RectTransform parent = null!;
        host.Build(() =>
        {
            var canvas = Ui.Canvas();
            parent = Ui.Rect(canvas, "Parent", Vector2.Zero, new Vector2(400, 300));
            LayoutGroup g;
            if (kind == Kind.Grid)
            {
                var grid = parent.gameObject.AddComponent<GridLayoutGroup>();
                grid.cellSize = new Vector2(60, 50);
                grid.spacing = new Vector2(10, 10);
                grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
                grid.constraintCount = 2;
                g = grid;
            }
            else
            {
                HorizontalOrVerticalLayoutGroup hv = kind == Kind.Horizontal ? parent.gameObject.AddComponent<HorizontalLayoutGroup>() : parent.gameObject.AddComponent<VerticalLayoutGroup>();
                hv.spacing = 10;
                hv.childControlWidth = hv.childControlHeight = control;
                hv.childForceExpandWidth = hv.childForceExpandHeight = expand;
                g = hv;
            }
            g.padding = new RectOffset(10, 20, 30, 40);
            g.childAlignment = align;
            var sizes = new[] { new Vector2(50, 20), new Vector2(80, 30), new Vector2(30, 40) };
            for (int i = 0; i < 3; i++)
            {
                children[i] = Ui.Rect(parent, "C" + i, Vector2.Zero, new Vector2(10, 10));
                var le = children[i].gameObject.AddComponent<LayoutElement>();
                le.preferredWidth = sizes[i].X;
                le.preferredHeight = sizes[i].Y;
                if (i == 1) { le.flexibleWidth = 1; le.flexibleHeight = 1; }
            }
            return 0;
        });
        // an inactive child and one that ignores layout are left alone
        Ui.Rect(parent, "Hidden", Vector2.Zero, new Vector2(10, 10)).gameObject.SetActive(false);
        Ui.Rect(parent, "Free", Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        host.Step();

        var p = parent.GetScreenRect();
        for (int i = 0; i < 3; i++)
        {
            var r = children[i].GetScreenRect();
            Assert.Equal(expected[i * 4 + 0], r.x - p.x, 2);
            Assert.Equal(expected[i * 4 + 1], r.y - p.y, 2);
            Assert.Equal(expected[i * 4 + 2], r.width, 2);
            Assert.Equal(expected[i * 4 + 3], r.height, 2);
        }
    }

    [Fact]
    public void ContentSizeFitter_SizesToTextAndList()
    {
        using var host = new TestHost();
        var (list, label) = host.Build(() =>
        {
            var canvas = Ui.Canvas();
            var l = Ui.Rect(canvas, "List", Vector2.Zero, new Vector2(300, 10));
            var v = l.gameObject.AddComponent<VerticalLayoutGroup>();
            v.spacing = 5;
            v.childForceExpandHeight = false;
            l.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            Text t = null!;
            for (int i = 0; i < 3; i++)
            {
                t = Ui.Rect(l, "Row" + i, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
                t.fontSize = 20;
                t.text = "Halte " + i;
            }
            return (l, t);
        });
        host.Step();
        float line = UiText.LineHeight(20);
        Assert.Equal(3 * line + 2 * 5, list.rect.height, 2);
        Assert.Equal(300, label.rectTransform.rect.width, 2);

        label.text = "Terminal Giwangan, Yogyakarta, jalur antar kota"; // wraps onto more lines at 300 units
        host.Step();
        Assert.True(label.rectTransform.rect.height >= 2 * line);
        Assert.Equal(2 * line + 2 * 5 + label.rectTransform.rect.height, list.rect.height, 2);
    }
}
