/*
 * Keeps the live render objects in slot lists, where each member stores its own index so that
 * removal needs no search. A negative Slot means unlisted. Removal reorders the list, so an index
 * is good only until the next Remove or Clear.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>The active cameras, renderers, lights and particle systems of the running game, kept by their own wake/sleep.</summary>
internal static class RenderRegistry
{
    public static readonly SlotList<Renderer> Renderers = new();
    public static readonly SlotList<Camera> Cameras = new();
    public static readonly SlotList<Light> Lights = new();
    public static readonly SlotList<ParticleSystem> Particles = new();

    static RenderRegistry() => EngineLoop.StaticsReset += Reset;

    public static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Particles.Clear();
        RenderSettings.Reset();
        Camera.ResetCurrent();
    }
}

/// <summary>A list with O(1) removal: each member remembers its slot.</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> items = new(64);

    public int Count => items.Count;
    public T this[int i] => items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int s = item.Slot;
        // A slot that is out of range or occupied by another member removes nothing; the item is
        // only marked unlisted.
        if (s < 0 || s >= items.Count || !ReferenceEquals(items[s], item)) { item.Slot = -1; return; }
        int last = items.Count - 1;
        if (s != last)
        {
            // Removing B from [A, B, C, D] gives [A, D, C], with D's Slot now 1.
            items[s] = items[last];
            items[s].Slot = s;
        }
        items.RemoveAt(last);
        item.Slot = -1;
    }

    public void Clear()
    {
        // Without this, Add would skip these members as already listed.
        foreach (var i in items) i.Slot = -1;
        items.Clear();
    }
}

internal interface ISlotted
{
    int Slot { get; set; }
}
