namespace Twinreach.Engine.Events;

/// <summary>
/// An ordered list of handlers that can be changed while it is being walked. A raise walks an
/// array of entries that is rebuilt only after the list changed, so raising an event whose
/// subscribers stay the same allocates nothing.
/// </summary>
internal sealed class SubscriberList<THandler> where THandler : Delegate
{
    internal sealed class Entry(THandler handler)
    {
        public readonly THandler Handler = handler;
        public bool Removed;
    }

    private readonly List<Entry> _entries = new();
    private Entry[] _snapshot = Array.Empty<Entry>();
    private bool _snapshotStale;

    public int Count => _entries.Count;

    public void Add(THandler handler)
    {
        _entries.Add(new Entry(handler));
        _snapshotStale = true;
    }

    /// <summary>Removes the latest subscription of <paramref name="handler"/>, as delegate removal does.</summary>
    public bool Remove(THandler handler)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Handler.Equals(handler))
            {
                _entries[i].Removed = true;
                _entries.RemoveAt(i);
                _snapshotStale = true;
                return true;
            }
        }
        return false;
    }

    public void Clear()
    {
        foreach (var entry in _entries)
            entry.Removed = true;
        _entries.Clear();
        _snapshotStale = true;
    }

    /// <summary>The entries as they are now; walk it and skip entries marked removed.</summary>
    public Entry[] Snapshot()
    {
        if (_snapshotStale)
        {
            _snapshot = _entries.ToArray();
            _snapshotStale = false;
        }
        return _snapshot;
    }
}
