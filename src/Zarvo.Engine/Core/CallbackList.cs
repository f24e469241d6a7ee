namespace Zarvo.Engine;

/// <summary>
/// The behaviours that get one call-back, kept in creation order. Removals during a pass leave a hole that is
/// closed when the pass ends; additions during a pass wait until it ends (they have not started yet anyway).
/// </summary>
internal sealed class CallbackList
{
    private Behaviour?[] _items = new Behaviour?[16];
    private long[] _serials = new long[16];
    private readonly List<Behaviour> _pending = [];
    private int _count;
    private int _holes;
    private int _passDepth;

    public int Count => _count - _holes + _pending.Count;

    public void Add(Behaviour b)
    {
        if (_passDepth > 0) _pending.Add(b);
        else Insert(b);
    }

    public void Remove(Behaviour b)
    {
        var i = IndexOf(b);
        if (i >= 0)
        {
            _items[i] = null;
            _holes++;
            if (_passDepth == 0) Compact();
            return;
        }
        _pending.Remove(b);
    }

    /// <summary>Starts a pass and returns its length; iterate indices below it and skip nulls.</summary>
    public int BeginPass()
    {
        _passDepth++;
        return _count;
    }

    public Behaviour? this[int index] => _items[index];

    public void EndPass()
    {
        if (--_passDepth > 0) return;
        if (_holes > 0) Compact();
        if (_pending.Count > 0)
        {
            foreach (var b in _pending) Insert(b);
            _pending.Clear();
        }
    }

    /// <summary>Makes room for this many behaviours more, so lists that fill later (a dialog opening mid-match) do not grow then.</summary>
    public void ReserveMore(int count)
    {
        var needed = _count + _pending.Count + count;
        if (_items.Length < needed)
        {
            Array.Resize(ref _items, needed);
            Array.Resize(ref _serials, needed);
        }
        _pending.EnsureCapacity(_pending.Count + count);
    }

    public void Clear()
    {
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
        _pending.Clear();
    }

    private void Insert(Behaviour b)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _serials, _count * 2);
        }
        var serial = b.Serial;
        var at = _count;
        // Most additions are the newest behaviour: append without searching.
        if (_count > 0 && _serials[_count - 1] > serial)
        {
            at = Array.BinarySearch(_serials, 0, _count, serial);
            if (at < 0) at = ~at;
            Array.Copy(_items, at, _items, at + 1, _count - at);
            Array.Copy(_serials, at, _serials, at + 1, _count - at);
        }
        _items[at] = b;
        _serials[at] = serial;
        _count++;
    }

    private int IndexOf(Behaviour b)
    {
        var i = Array.BinarySearch(_serials, 0, _count, b.Serial);
        return i >= 0 && ReferenceEquals(_items[i], b) ? i : -1;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (_items[r] is null) continue;
            _items[w] = _items[r];
            _serials[w] = _serials[r];
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
