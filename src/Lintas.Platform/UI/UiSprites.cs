/*
 * Builds a fixed set of tintable panels and icons in code and serves them from static state.
 * Reading a property leads through Get to Ensure, which on the first read walks the Id values,
 * paints one grid cell for each and cuts a sprite from it; later reads only index the array. A
 * shape is a function from a position in the cell to a distance, which Box, Seg, Poly and Len help
 * to compose and Paint turns into alpha. Shapes are joined with a minimum and cut with Sub, so the
 * order of those steps decides what remains visible.
 */
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// The game's UI shapes, drawn once into one atlas texture on first use: white, anti-aliased,
/// meant to be tinted by <see cref="Graphic.color"/>. Panels and buttons are 9-sliced. Shapes are
/// signed distance functions sampled per pixel, so edges are smooth at any size they were drawn.
/// </summary>
public static class UiSprites
{
    private const int Cell = 128;
    private const int Columns = 5;
    /// <summary>Border in texels of <see cref="roundedPanel"/> on every side.</summary>
    public const float PanelBorder = 24f;
    /// <summary>Border in texels of <see cref="roundedButton"/> on every side.</summary>
    public const float ButtonBorder = 44f;

    private delegate float Shape(float x, float y);

    private static Texture2D? atlasV;
    private static Sprite[]? sprites;

    /// <summary>
    /// The numeric value is both the index into sprites and the cell number in the atlas, so values
    /// must run on from 0 with Count last. A new icon also needs its own arm in ShapeOf, or its
    /// cell stays blank.
    /// </summary>
    private enum Id
    {
        White, RoundedPanel, RoundedButton, Circle, Ring, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Triangle,
        SteeringWheel, PedalGas, PedalBrake, Gear, Door, Lamp, Horn, Camera, FuelPump, Coin, Person, Count,
    }

    public static Texture2D atlas { get { Ensure(); return atlasV!; } }
    public static Sprite white => Get(Id.White);
    /// <summary>Rounded rectangle with 20-texel corners, sliced at <see cref="PanelBorder"/>.</summary>
    public static Sprite roundedPanel => Get(Id.RoundedPanel);
    /// <summary>Rounded rectangle with 40-texel corners, sliced at <see cref="ButtonBorder"/>.</summary>
    public static Sprite roundedButton => Get(Id.RoundedButton);
    public static Sprite circle => Get(Id.Circle);
    public static Sprite ring => Get(Id.Ring);
    public static Sprite arrowLeft => Get(Id.ArrowLeft);
    public static Sprite arrowRight => Get(Id.ArrowRight);
    public static Sprite arrowUp => Get(Id.ArrowUp);
    public static Sprite arrowDown => Get(Id.ArrowDown);
    public static Sprite triangle => Get(Id.Triangle);
    public static Sprite steeringWheel => Get(Id.SteeringWheel);
    public static Sprite pedalGas => Get(Id.PedalGas);
    public static Sprite pedalBrake => Get(Id.PedalBrake);
    public static Sprite gear => Get(Id.Gear);
    public static Sprite door => Get(Id.Door);
    public static Sprite lamp => Get(Id.Lamp);
    public static Sprite horn => Get(Id.Horn);
    public static Sprite camera => Get(Id.Camera);
    public static Sprite fuelPump => Get(Id.FuelPump);
    public static Sprite coin => Get(Id.Coin);
    public static Sprite person => Get(Id.Person);

    private static Sprite Get(Id id) { Ensure(); return sprites![(int)id]; }

    private static void Ensure()
    {
        // The array is assigned last, so non-null means the atlas and its sprites are complete. An
        // exception on the way leaves it null, and the next read starts over.
        if (sprites is not null) return;
        // Rounds up so that a part-filled row still gets space: 21 ids in 5 columns give 25 / 5 =
        // 5 rows, a 640 by 640 texture.
        int rows = ((int)Id.Count + Columns - 1) / Columns;
        var tex = new Texture2D(Columns * Cell, rows * Cell) { name = "UiSprites", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        // Paint writes into this array and nothing hands it back, so the code relies on it being
        // the texture's own pixel storage.
        var px = tex.GetRawPixels();
        var list = new Sprite[(int)Id.Count];
        for (int i = 0; i < (int)Id.Count; i++)
        {
            var id = (Id)i;
            // Gear has value 13, so it takes column 3, row 2, and its cell starts at (384, 256).
            int cx = i % Columns * Cell, cy = i / Columns * Cell;
            Vector4 border = default;
            // The 2-texel inset keeps bilinear filtering at the sprite's edge out of the
            // neighbouring cells. It leaves 62 texels from the centre to each side, enough for the
            // circle's radius of 60.
            Rect r = new(cx + 2, cy + 2, Cell - 4, Cell - 4);
            switch (id)
            {
                case Id.White:
                    // A constant distance far below zero gives full alpha over the whole cell, so
                    // the inset rectangle has white on both sides of its edge.
                    Paint(px, tex.width, cx, cy, (_, _) => -10f);
                    r = new Rect(cx + 4, cy + 4, Cell - 8, Cell - 8);
                    break;
                case Id.RoundedPanel:
                    // 64-texel panel in the cell's corner
                    Paint(px, tex.width, cx, cy, (x, y) => Box(x + 32f, y + 32f, 31f, 31f, 20f));
                    // The box covers texels 1 to 63, leaving one texel around it for the smoothed
                    // edge. Its corners end at 1 + 20 = 21, inside the 24-texel border, so slicing
                    // does not stretch them.
                    r = new Rect(cx, cy, 64, 64);
                    border = new Vector4(PanelBorder);
                    break;
                case Id.RoundedButton:
                    Paint(px, tex.width, cx, cy, (x, y) => Box(x, y, 63f, 63f, 40f));
                    r = new Rect(cx, cy, Cell, Cell);
                    border = new Vector4(ButtonBorder);
                    break;
                default:
                    Paint(px, tex.width, cx, cy, ShapeOf(id));
                    break;
            }
            list[i] = Sprite.Create(tex, r, new Vector2(0.5f, 0.5f), 100f, border)!;
            list[i].name = id.ToString();
        }
        tex.Apply();
        atlasV = tex;
        sprites = list;
    }

    // shapes in a 128-texel cell with the origin at its centre, y down; negative inside
    private static Shape ShapeOf(Id id) => id switch
    {
        Id.Circle => (x, y) => Len(x, y) - 60f,
        Id.Ring => (x, y) => MathF.Abs(Len(x, y) - 51f) - 9f,
        Id.ArrowRight => Arrow,
        Id.ArrowLeft => (x, y) => Arrow(-x, y),
        Id.ArrowDown => (x, y) => Arrow(y, x),
        Id.ArrowUp => (x, y) => Arrow(-y, x),
        Id.Triangle => (x, y) => Poly(x, y, stackalloc[] { new Vector2(0f, -54f), new Vector2(56f, 44f), new Vector2(-56f, 44f) }) - 3f,
        Id.SteeringWheel => SteeringWheel,
        Id.PedalGas => (x, y) => Pedal(x, y, 30f, 58f, 5),
        Id.PedalBrake => (x, y) => Pedal(x, y, 54f, 40f, 3),
        Id.Gear => Gear,
        Id.Door => (x, y) =>
        {
            float d = Box(x, y, 34f, 58f, 6f);
            d = Sub(d, Box(x, y + 28f, 22f, 18f, 4f));
            return Sub(d, Len(x - 20f, y - 8f) - 5.5f);
        },
        Id.Lamp => (x, y) =>
        {
            // The second term keeps only the half of the disc left of x = -6.
            float d = MathF.Max(Len(x + 6f, y) - 42f, x + 6f);
            d = MathF.Min(d, Seg(x, y, 8f, -30f, 58f, -40f) - 5f);
            d = MathF.Min(d, Seg(x, y, 8f, 0f, 60f, 0f) - 5f);
            return MathF.Min(d, Seg(x, y, 8f, 30f, 58f, 40f) - 5f);
        },
        Id.Horn => (x, y) =>
        {
            float d = Box(x + 40f, y, 18f, 14f, 3f);
            d = MathF.Min(d, Poly(x, y, stackalloc[] { new Vector2(-24f, -14f), new Vector2(24f, -44f), new Vector2(24f, 44f), new Vector2(-24f, 14f) }) - 2f);
            // A thin ring around (18, 0), limited to a wedge that opens to the right, which leaves
            // an arc in front of the bell.
            float wave = MathF.Max(MathF.Abs(Len(x - 18f, y) - 42f) - 4f, MathF.Abs(y) - (x - 18f) * 0.9f);
            return MathF.Min(d, MathF.Max(wave, 34f - x));
        },
        Id.Camera => (x, y) =>
        {
            float d = Box(x, y - 10f, 58f, 38f, 10f);
            d = MathF.Min(d, Box(x + 18f, y + 32f, 18f, 10f, 4f));
            // Cut the hole before adding the smaller disc; the other way round the disc would be
            // erased too. A clear ring from radius 16 to 25 remains.
            d = Sub(d, Len(x, y - 10f) - 25f);
            return MathF.Min(d, Len(x, y - 10f) - 16f);
        },
        Id.FuelPump => (x, y) =>
        {
            float d = Box(x + 14f, y - 4f, 30f, 54f, 6f);
            d = Sub(d, Box(x + 14f, y + 24f, 18f, 12f, 3f));
            d = MathF.Min(d, Seg(x, y, 16f, -34f, 42f, -34f) - 4.5f);
            d = MathF.Min(d, Seg(x, y, 42f, -34f, 42f, 24f) - 4.5f);
            d = MathF.Min(d, Seg(x, y, 42f, 24f, 54f, 36f) - 4.5f);
            return MathF.Min(d, Box(x - 50f, y + 44f, 6f, 12f, 3f));
        },
        Id.Coin => (x, y) =>
        {
            float d = Len(x, y) - 60f;
            d = Sub(d, MathF.Abs(Len(x, y) - 46f) - 3.5f);
            return Sub(d, Seg(x, y, 0f, -22f, 0f, 22f) - 7f);
        },
        Id.Person => (x, y) =>
        {
            float d = Len(x, y + 34f) - 22f;
            // The rounded box reaches down to y = 72, past the cell, so the second term cuts it
            // flat at y = 58.
            return MathF.Min(d, MathF.Max(Box(x, y - 38f, 42f, 34f, 26f), y - 58f));
        },
        _ => (_, _) => 1f,
    };

    private static float Arrow(float x, float y)
    {
        float head = Poly(x, y, stackalloc[] { new Vector2(58f, 0f), new Vector2(6f, -48f), new Vector2(6f, 48f) });
        float shaft = Box(x + 24f, y, 32f, 15f, 2f);
        // Subtracting 2 from the distance grows the outline by 2 texels and rounds its corners,
        // putting the tip at x = 60.
        return MathF.Min(head, shaft) - 2f;
    }

    private static float SteeringWheel(float x, float y)
    {
        float d = MathF.Abs(Len(x, y) - 50f) - 9f;
        d = MathF.Min(d, Len(x, y) - 15f);
        d = MathF.Min(d, Seg(x, y, 0f, 0f, -46f, 10f) - 6.5f);
        d = MathF.Min(d, Seg(x, y, 0f, 0f, 46f, 10f) - 6.5f);
        return MathF.Min(d, Seg(x, y, 0f, 0f, 0f, 48f) - 6.5f);
    }

    private static float Pedal(float x, float y, float hx, float hy, int grooves)
    {
        float d = Box(x, y, hx, hy, 10f);
        // Dividing by one more than the groove count spaces them evenly without touching the ends:
        // hy = 40 with 3 grooves gives a step of 20, at y = -20, 0 and 20.
        float step = hy * 2f / (grooves + 1);
        for (int i = 1; i <= grooves; i++)
        {
            float gy = -hy + step * i;
            d = Sub(d, Seg(x, y, -hx + 12f, gy, hx - 12f, gy) - 3.5f);
        }
        return d;
    }

    private static float Gear(float x, float y)
    {
        const float sector = MathF.PI * 2f / 8f;
        float r = Len(x, y);
        float a = MathF.Atan2(y, x);
        // Folds every angle into the 45-degree sector around 0, so one tooth test serves all
        // eight: 100 degrees rounds to sector 2 and becomes 10.
        float local = a - sector * MathF.Round(a / sector);
        // The tooth spans radii 36 to 60, overlapping the body of radius 44 so that no gap shows.
        float tooth = Box(r * MathF.Cos(local) - 48f, r * MathF.Sin(local), 12f, 9f, 3f);
        float d = MathF.Min(r - 44f, tooth);
        return Sub(d, r - 17f);
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Keeps what is inside a and outside b, by negating b's distance and taking the larger.
    /// </summary>
    private static float Sub(float a, float b) => MathF.Max(a, -b);

    /// <summary>Rounded box of half size (hx, hy) and corner radius r.</summary>
    private static float Box(float x, float y, float hx, float hy, float r)
    {
        // Measures from the inner box left after shrinking by r. With half size 63 and r = 40, the
        // point (63, 0) gives qx = 40 and qy = -23, so the result is 40 + 0 - 40 = 0, on the edge.
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>Distance to the segment a-b.</summary>
    private static float Seg(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // Clamping the projection gives the segment round ends. The two ends must differ, or this
        // divides zero by zero.
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Len(px - dx * h, py - dy * h);
    }

    /// <summary>Signed distance to a convex or simple polygon.</summary>
    private static float Poly(float x, float y, ReadOnlySpan<Vector2> v)
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i and starts at the last vertex, which closes the outline. Neighbouring
        // vertices must not coincide, since each edge is divided by its squared length.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Each edge crossed by a horizontal ray from the point flips the sign, so an odd
            // number of crossings ends negative, meaning inside, for either winding.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private static void Paint(Color32[] px, int stride, int cx, int cy, Shape shape)
    {
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                // Samples at texel centres, so coordinates run from -63.5 to 63.5.
                float d = shape(x + 0.5f - Cell * 0.5f, y + 0.5f - Cell * 0.5f);
                // Spreads the edge over one texel: distance 0 gives half coverage, stored as alpha
                // 128, while -0.5 or less is solid and 0.5 or more is skipped.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                px[(cy + y) * stride + cx + x] = new Color32(255, 255, 255, (byte)(cover * 255f + 0.5f));
            }
    }
}
