namespace Lintas.Platform.Core;

/// <summary>
/// A per-frame call list of behaviours. Removal leaves a hole that is compacted when nobody iterates,
/// so adding or removing during a pass is safe and costs no allocation.
/// </summary>
internal sealed class HookList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    public int Iterating;

    public int Count => count;
    public Behaviour? this[int i] => items[i];

    public int Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        return count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= count) return;
        items[slot] = null;
        holes++;
    }

    /// <summary>Closes holes; <paramref name="relink"/> tells each moved behaviour its new slot.</summary>
    public void Compact(Action<Behaviour, int> relink)
    {
        if (holes == 0 || Iterating > 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            if (w != r) { items[w] = b; relink(b, w); }
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }

    public void Clear() { Array.Clear(items); count = 0; holes = 0; }
}
