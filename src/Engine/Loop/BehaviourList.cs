namespace Engine;

/// <summary>
/// The components ticked by one per-frame callback, in the order they joined. Additions wait until the
/// next pass; removals leave a hole that is closed after the pass, so a pass never sees the list shift
/// and nothing is allocated once the lists have grown.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly List<Behaviour> _pending = new();
    private readonly int _slot;
    private bool _holes;

    public BehaviourList(int slot) => _slot = slot;

    public int count => _items.Count + _pending.Count;

    public void Add(Behaviour b) => _pending.Add(b);

    public void Remove(Behaviour b)
    {
        int i = b.listSlots[_slot];
        if (i >= 0 && i < _items.Count && ReferenceEquals(_items[i], b))
        {
            _items[i] = null;
            b.listSlots[_slot] = -1;
            _holes = true;
            return;
        }
        _pending.Remove(b);
    }

    /// <summary>Brings in the components added since the last pass; call at the start of a pass.</summary>
    public void Merge()
    {
        if (_holes) Compact();
        if (_pending.Count == 0) return;
        foreach (var b in _pending)
        {
            b.listSlots[_slot] = _items.Count;
            _items.Add(b);
        }
        _pending.Clear();
    }

    public int passCount => _items.Count;

    public Behaviour? this[int index] => _items[index];

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b.listSlots[_slot] = w;
            _items[w++] = b;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}
