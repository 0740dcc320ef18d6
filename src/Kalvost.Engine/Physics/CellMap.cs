namespace Kalvost.Engine.Physics;

/// <summary>
/// Open-addressing hash map from a non-negative cell key to a value, with linear probing. Much
/// cheaper per lookup than a general dictionary, which matters because every query probes cells.
/// Entries are never removed (empty cells are kept for reuse).
/// </summary>
internal sealed class CellMap<T> where T : class
{
    private const long Empty = -1;
    private long[] _keys;
    private T?[] _values;
    private int _mask;
    private int _shift;

    public CellMap(int capacityPow2 = 1024)
    {
        _keys = new long[capacityPow2];
        _values = new T?[capacityPow2];
        Array.Fill(_keys, Empty);
        _mask = capacityPow2 - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)capacityPow2);
    }

    public int Count { get; private set; }

    private int Slot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> _shift);

    public T? Get(long key)
    {
        var keys = _keys;
        int i = Slot(key);
        while (true)
        {
            long k = keys[i];
            if (k == key) return _values[i];
            if (k == Empty) return null;
            i = (i + 1) & _mask;
        }
    }

    public void Add(long key, T value)
    {
        if ((Count + 1) * 2 > _keys.Length) Grow();
        Insert(key, value);
        Count++;
    }

    private void Insert(long key, T value)
    {
        int i = Slot(key);
        while (_keys[i] != Empty)
        {
            if (_keys[i] == key) { _values[i] = value; return; }
            i = (i + 1) & _mask;
        }
        _keys[i] = key;
        _values[i] = value;
    }

    private void Grow()
    {
        var oldKeys = _keys;
        var oldValues = _values;
        int n = oldKeys.Length * 2;
        _keys = new long[n];
        _values = new T?[n];
        Array.Fill(_keys, Empty);
        _mask = n - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)n);
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldKeys[i] != Empty) Insert(oldKeys[i], oldValues[i]!);
    }
}
