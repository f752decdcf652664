using URect = Lintas.Platform.UI.Rect;

namespace Lintas.Desktop.Ui;

/// <summary>
/// Decides, frame by frame, which of the interface's owners (graphics and overlays) are drawn from the cached
/// layer and which are drawn afresh. An owner whose primitives hash the same for a while is steady; one that changes
/// becomes live at once and must then stay unchanged longer (doubling up to 16 times the base) before it is steady
/// again, so a label that changes once a second does not have the layer redrawn twice a second. A steady owner joins
/// the layer only if no live owner drawn before it overlaps it: the layer is drawn first and the live owners over it,
/// so what lies on top stays on top and the picture is the one drawing everything in order would give.
/// Owners that show a camera's picture are always live (their pixels change with their arguments unchanged).
/// Allocates only when new owners appear.
/// </summary>
internal sealed class UiLayerPlanner
{
    public const int SteadyFrames = 30;

    private sealed class OwnerState
    {
        public ulong Hash;
        public int Stable, Changes, LastFrame;
    }

    /// <summary>One owner in this frame: its primitives' hash and screen bounds, and the verdict.</summary>
    public struct Entry
    {
        public object? Owner;
        public int First, Count;
        public ulong Hash;
        public URect Bounds;
        public bool Volatile, Cached;
    }

    private readonly Dictionary<object, OwnerState> states = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private readonly List<URect> live = new(64);
    private int frame;

    /// <summary>The owners of the frame in drawing order; fill, then <see cref="Plan"/>.</summary>
    public readonly List<Entry> Entries = new(256);

    /// <summary>Identifies the cached layer's content: owners and hashes in order (and the screen size mixed in by the caller).</summary>
    public ulong LayerSignature { get; private set; }

    public int CachedCount { get; private set; }

    public void Plan()
    {
        frame++;
        live.Clear();
        ulong sig = 1469598103934665603UL;
        int cached = 0;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            bool steady = false;
            if (e.Owner is not null && !e.Volatile)
            {
                if (!states.TryGetValue(e.Owner, out var st))
                {
                    st = new OwnerState { Hash = e.Hash };
                    states[e.Owner] = st;
                }
                else if (st.Hash != e.Hash || st.LastFrame != frame - 1)
                {
                    if (st.Hash != e.Hash) st.Changes++;
                    st.Hash = e.Hash;
                    st.Stable = 0;
                }
                else st.Stable++;
                st.LastFrame = frame;
                steady = st.Stable >= SteadyFrames << Math.Min(st.Changes, 4);
            }
            if (steady)
            {
                for (int k = 0; k < live.Count; k++)
                    if (live[k].Overlaps(e.Bounds)) { steady = false; break; }
            }
            e.Cached = steady;
            if (steady)
            {
                cached++;
                sig = (sig ^ (ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e.Owner!)) * 1099511628211UL;
                sig = (sig ^ e.Hash) * 1099511628211UL;
            }
            else live.Add(e.Bounds);
        }
        LayerSignature = sig;
        CachedCount = cached;
        if (frame % 600 == 0) Sweep();
    }

    /// <summary>
    /// Covers the marked cells of a <paramref name="cols"/> by <paramref name="rows"/> grid of <paramref name="cell"/>-pixel
    /// cells with few rectangles (clipped to <paramref name="width"/> by <paramref name="height"/>): each row's runs of
    /// marked cells, a run carried down while the rows below have the very same run, so a panel is one rectangle and a
    /// few bands at its rounded corners. Appends to <paramref name="into"/>; <paramref name="open"/> is scratch.
    /// </summary>
    public static void MergeCells(ReadOnlySpan<bool> marks, int cols, int rows, int cell, int width, int height, List<URect> into, List<(int c0, int c1, int r0, bool seen)> open)
    {
        open.Clear();
        for (int r = 0; r <= rows; r++)
        {
            for (int k = 0; k < open.Count; k++) open[k] = open[k] with { seen = false };
            int c = 0;
            while (r < rows && c < cols)
            {
                if (!marks[r * cols + c]) { c++; continue; }
                int start = c;
                while (c < cols && marks[r * cols + c]) c++;
                int found = -1;
                for (int k = 0; k < open.Count; k++)
                    if (open[k].c0 == start && open[k].c1 == c) { found = k; break; }
                if (found >= 0) open[found] = open[found] with { seen = true };
                else open.Add((start, c, r, true));
            }
            // runs that did not go on into this row end above it
            for (int k = open.Count - 1; k >= 0; k--)
            {
                if (open[k].seen) continue;
                var o = open[k];
                float x = o.c0 * cell, y = o.r0 * cell;
                into.Add(new URect(x, y, MathF.Min(o.c1 * cell, width) - x, MathF.Min(r * cell, height) - y));
                open.RemoveAt(k);
            }
        }
    }

    /// <summary>Forgets owners not seen for a while (destroyed graphics, closed dialogs).</summary>
    private void Sweep()
    {
        stale.Clear();
        foreach (var kv in states) if (kv.Value.LastFrame < frame - 600) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++) states.Remove(stale[i]);
        stale.Clear();
    }
}
