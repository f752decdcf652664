namespace Lintas.Platform.Rendering;

/// <summary>
/// A growable list of vertex data kept in fixed-size blocks. Growing never copies what is stored and no block
/// reaches the large-object heap, so a builder that collects a whole map chunk (tens of thousands of vertices)
/// while the map streams in leaves no discarded arrays behind for the collector, unlike a doubling list.
/// </summary>
internal sealed class BlockList<T> where T : struct
{
    private const int Shift = 10, BlockSize = 1 << Shift, Mask = BlockSize - 1, FirstSize = 16;
    // the first block grows by doubling up to a full block, so small meshes stay small
    private T[][] blocks = [new T[FirstSize]];
    private int blockCount = 1;
    private int count;

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return blocks[index >> Shift][index & Mask];
        }
        set
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            blocks[index >> Shift][index & Mask] = value;
        }
    }

    public void Add(T item)
    {
        int b = count >> Shift, o = count & Mask;
        if (b == 0)
        {
            var first = blocks[0];
            if (o == first.Length)
            {
                Array.Resize(ref first, first.Length * 2);
                blocks[0] = first;
            }
        }
        else if (b == blockCount)
        {
            if (blockCount == blocks.Length) Array.Resize(ref blocks, blocks.Length * 2);
            blocks[blockCount++] = new T[BlockSize];
        }
        blocks[b][o] = item;
        count++;
    }

    /// <summary>Forgets the items; the blocks stay for reuse.</summary>
    public void Clear() => count = 0;

    public T[] ToArray()
    {
        if (count == 0) return [];
        var result = new T[count];
        int copied = 0;
        for (int b = 0; copied < count; b++)
        {
            int n = Math.Min(BlockSize, count - copied);
            Array.Copy(blocks[b], 0, result, copied, n);
            copied += n;
        }
        return result;
    }
}
