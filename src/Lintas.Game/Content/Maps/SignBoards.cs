using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// Lettered boards built into the scenery chunks: a board is a box without its front, and the front is tiled edge to
/// edge from the sign atlas (glyph cells, plain green between them). Nothing lies behind the lettering, so far off,
/// where the depth buffer can no longer tell a centimetre apart, no letter is lost to the board behind it.
/// </summary>
internal static class SignBoards
{
    /// <summary>A box of <paramref name="size"/> at <paramref name="centre"/> without its front face (local -Z), where a lettered face goes.</summary>
    public static void OpenBox(MeshBuilder b, Vector3 centre, Vector3 size, Quaternion rot, Color colour) =>
        Scenery.Block(b, centre, size, rot, colour, bottom: true, near: false, far: true);

    /// <summary>
    /// The front of a board <paramref name="w"/> by <paramref name="h"/> centred at <paramref name="centre"/> and looking
    /// along <paramref name="rot"/>'s -Z: <paramref name="lines"/> in board glyphs with capitals <paramref name="cap"/>
    /// tall, each starting at <paramref name="left"/> from the centre (centred when NaN) and narrowed to end before
    /// <paramref name="right"/>, the rest plain board green.
    /// </summary>
    public static void Letter(MeshBuilder b, SignAtlas atlas, Vector3 centre, Quaternion rot, float w, float h, IReadOnlyList<string> lines, float cap, float right, float left = float.NaN)
    {
        var across = rot * Vector3.UnitX;
        var up = rot * Vector3.UnitY;
        var g = atlas.GreenUv;
        var green = new Vector4(g.X, g.Y, g.X, g.Y);
        void Tile(float x0, float x1, float y0, float y1)
        {
            if (x1 - x0 > 1e-4f && y1 - y0 > 1e-4f)
                SignAtlas.Face(b, centre + across * x0 + up * y0, across * (x1 - x0), up * (y1 - y0), green, Color.white);
        }
        float hw = w * 0.5f, hh = h * 0.5f;
        float pitch = cap * 1.9f;
        float first = (lines.Count - 1) * pitch * 0.5f - cap * 0.5f; // the block of lines centred on the board
        float above = SignAtlas.GlyphAbove * cap, below = SignAtlas.GlyphBelow * cap;
        float edge = hh;
        for (int i = 0; i < lines.Count; i++)
        {
            float baseline = first - i * pitch;
            float room = right - (float.IsNaN(left) ? -right : left);
            float width = MathF.Min(room, atlas.Measure(lines[i]) * cap);
            float start = float.IsNaN(left) ? -width * 0.5f : left;
            Tile(-hw, hw, baseline + above, edge);
            Tile(-hw, start, baseline - below, baseline + above);
            float set = atlas.Print(b, centre + across * start + up * baseline, across, up, lines[i], cap, room, green);
            Tile(start + set, hw, baseline - below, baseline + above);
            edge = baseline - below;
        }
        Tile(-hw, hw, -hh, edge);
    }
}
