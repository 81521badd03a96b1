namespace Bounce.Engine.Rendering;

/// <summary>Puts a camera pass's items in drawing order in linear time when they share few distinct keys.</summary>
/// <remarks>
/// A frame of a big volley holds ten thousand items but only a few dozen keys (every ball's sprite has one key,
/// every trail another), so sorting by comparison does far more work than the order needs. The items are
/// counted by key, the few keys are sorted, and the items are laid out key by key in the order they were
/// submitted: exactly the order the comparison sort gives (key, then submission), at a cost that grows with the
/// items and not with their logarithm. A pass with more distinct keys than <see cref="MaxKeys"/> is left to the
/// comparison sort. Nothing is allocated once the tables have reached their size.
/// </remarks>
internal sealed class DrawOrderBuckets
{
    /// <summary>More keys than this and a comparison sort is as cheap; the table stays small enough to clear each frame.</summary>
    internal const int MaxKeys = 256;
    private const int TableSize = 1024; // a power of two, four times MaxKeys: probes stay short

    private readonly int[] _table = new int[TableSize]; // key slot + 1, 0 for empty
    private readonly DrawKey[] _keys = new DrawKey[MaxKeys];
    private readonly int[] _counts = new int[MaxKeys];
    private readonly int[] _sortedKeys = new int[MaxKeys];
    private readonly int[] _starts = new int[MaxKeys];
    private int[] _bucketOf = new int[1024];
    private int _keyCount;

    /// <summary>Writes the drawing order of <paramref name="count"/> items into <paramref name="order"/>; false, with
    /// <paramref name="order"/> untouched, when the items have too many distinct keys.</summary>
    public bool TryOrder(DrawItem[] items, int count, int[] order)
    {
        if (_bucketOf.Length < count) _bucketOf = new int[Math.Max(count, _bucketOf.Length * 2)];
        Array.Clear(_table);
        _keyCount = 0;
        for (int i = 0; i < count; i++)
        {
            int bucket = BucketOf(items[i].Key);
            if (bucket < 0) return false;
            _bucketOf[i] = bucket;
        }

        // Insertion sort of the few keys: they are usually submitted near their drawing order already.
        for (int k = 0; k < _keyCount; k++)
        {
            int j = k - 1;
            while (j >= 0 && Compare(_keys[_sortedKeys[j]], _keys[k]) > 0) { _sortedKeys[j + 1] = _sortedKeys[j]; j--; }
            _sortedKeys[j + 1] = k;
        }
        int at = 0;
        for (int k = 0; k < _keyCount; k++)
        {
            int key = _sortedKeys[k];
            _starts[key] = at;
            at += _counts[key];
        }
        // Items are taken in submission order, which is their sequence: equal keys stay in the order they came.
        for (int i = 0; i < count; i++) order[_starts[_bucketOf[i]]++] = i;
        return true;
    }

    /// <summary>The bucket of a key, made on first sight; -1 once there are more than <see cref="MaxKeys"/> keys.</summary>
    private int BucketOf(in DrawKey key)
    {
        int slot = Hash(key) & (TableSize - 1);
        while (true)
        {
            int held = _table[slot];
            if (held == 0)
            {
                if (_keyCount == MaxKeys) return -1;
                int bucket = _keyCount++;
                _keys[bucket] = key;
                _counts[bucket] = 1;
                _table[slot] = bucket + 1;
                return bucket;
            }
            if (Compare(_keys[held - 1], key) == 0)
            {
                _counts[held - 1]++;
                return held - 1;
            }
            slot = (slot + 1) & (TableSize - 1);
        }
    }

    /// <summary>A hash that agrees with <see cref="Compare"/>: keys that compare equal hash alike (0 and −0, every NaN).</summary>
    private static int Hash(in DrawKey key)
    {
        float d = key.Distance;
        int bits = float.IsNaN(d) ? int.MinValue : d == 0f ? 0 : BitConverter.SingleToInt32Bits(d);
        return HashCode.Combine(key.LayerRank, key.OrderInLayer, bits);
    }

    /// <summary>The drawing order of two keys: sorting layer, order in layer, then the farther first.</summary>
    internal static int Compare(in DrawKey a, in DrawKey b)
    {
        int c = a.LayerRank.CompareTo(b.LayerRank);
        if (c != 0) return c;
        c = a.OrderInLayer.CompareTo(b.OrderInLayer);
        if (c != 0) return c;
        return b.Distance.CompareTo(a.Distance);
    }
}
