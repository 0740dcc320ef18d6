namespace Kalvost.Server;

/// <summary>
/// Bytes of buffered events all rooms together may keep, so the server's memory has a bound however
/// many rooms fill their buffers. Reserved before an event is kept, released when it goes.
/// </summary>
internal sealed class BufferBudget(long capacity)
{
    private long _used;

    public long Capacity { get; } = capacity;

    public long Used => Volatile.Read(ref _used);

    public bool TryReserve(int bytes)
    {
        while (true)
        {
            long used = Volatile.Read(ref _used);
            if (used + bytes > Capacity) return false;
            if (Interlocked.CompareExchange(ref _used, used + bytes, used) == used) return true;
        }
    }

    public void Release(long bytes) => Interlocked.Add(ref _used, -bytes);

    /// <summary>A quarter of the memory this process may use, between 64 MiB and 8 GiB.</summary>
    public static long DefaultCapacity()
    {
        long available = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return Math.Clamp(available / 4, 64L << 20, 8L << 30);
    }
}
