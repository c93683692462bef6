namespace Orvalen.Network;

/// <summary>
/// The payload arrays one connection hands its receive handler, kept for the next reads once the handler
/// has returned. Each array is exactly as long as its payload, as handlers expect. Only the read loop uses it.
/// </summary>
internal sealed class PayloadArrays
{
    // Bounds what an idle connection keeps: a few dozen arrays, none longer than one read.
    private const int MaxKept = 32;
    private const int MaxKeptLength = GSSocket.READ_BUFFER_SIZE;

    private readonly byte[][] free = new byte[MaxKept][];
    private int freeCount;
    private int evict;

    public int FreeCount => freeCount;

    /// <summary>A kept array of exactly this length, else a new one; its old bytes are to be overwritten whole.</summary>
    public byte[] Take(int length)
    {
        for (var i = freeCount - 1; i >= 0; i--)
        {
            var array = free[i];
            if (array.Length != length)
                continue;
            free[i] = free[--freeCount];
            free[freeCount] = null!;
            return array;
        }
        return length == 0 ? [] : GC.AllocateUninitializedArray<byte>(length);
    }

    /// <summary>Keeps the arrays for later reads and empties the list: nothing may use them after this.</summary>
    public void GiveBack(List<byte[]> payloads)
    {
        foreach (var array in payloads)
        {
            if (array.Length == 0 || array.Length > MaxKeptLength)
                continue;
            if (freeCount < MaxKept)
            {
                free[freeCount++] = array;
                continue;
            }
            // Full: replace kept arrays in turn, so a change of the usual lengths is followed.
            free[evict] = array;
            evict = (evict + 1) % MaxKept;
        }
        payloads.Clear();
    }
}
