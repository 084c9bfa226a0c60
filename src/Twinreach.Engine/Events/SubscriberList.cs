namespace Twinreach.Engine.Events;

/// <summary>
/// An ordered list of handlers that can be changed while it is being walked. A raise walks an
/// array of entries that is rebuilt when the list changes (a walk under way keeps the array it
/// began with), so a raise allocates nothing: the array is made as handlers subscribe, when a
/// scene is built, not at the first raise during play.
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

    public int Count => _entries.Count;

    public void Add(THandler handler)
    {
        _entries.Add(new Entry(handler));
        _snapshot = _entries.ToArray();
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
                _snapshot = _entries.ToArray();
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
        _snapshot = Array.Empty<Entry>();
    }

    /// <summary>The entries as they are now; walk it and skip entries marked removed.</summary>
    public Entry[] Snapshot() => _snapshot;
}
