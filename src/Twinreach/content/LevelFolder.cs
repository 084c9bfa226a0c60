using Twinreach.Engine.Platform;

namespace Twinreach.Content;

/// <summary>What one look at the level files found changed.</summary>
/// <param name="Reloaded">The levels read again, by their number; each keeps its place in <see cref="LevelFolder.Levels"/>.</param>
/// <param name="ListChanged">A level came or went, so the numbers moved: <see cref="LevelFolder.Levels"/> is a new list.</param>
/// <param name="ErrorsChanged">A file broke, or a broken one was fixed or removed.</param>
/// <param name="Note">A line for the player: "reloaded 03-make-way.level", "added 05-new.level"…; null when nothing but the errors changed.</param>
public sealed record LevelFolderChange(IReadOnlyList<int> Reloaded, bool ListChanged, bool ErrorsChanged, string? Note);

/// <summary>
/// The level files a game plays (a folder of <c>.level</c> files, or one file), kept current while
/// it runs. <see cref="Poll"/> looks at the files' modification times and sizes, which costs a
/// few system calls and no allocation while nothing changed; a file is read again only once it
/// has looked the same on two looks in a row, so a file still being written is not read half
/// done. A file that breaks keeps its last good level in the list (the numbers of the others do
/// not move) and its error is in <see cref="Errors"/> until it is fixed.
/// </summary>
public sealed class LevelFolder
{
    /// <summary>How often the game looks at the files, in seconds of game time.</summary>
    public const float PollSeconds = 0.25f;

    private readonly DirectoryInfo? _folder;
    private readonly IFileSystem _files;
    private long _folderStamp;
    private List<Entry> _entries = new();
    private List<LevelFormatException> _errors = new();

    private static readonly (long, long) Unread = (-1, -1);

    private sealed class Entry(string path)
    {
        public readonly string Path = path;
        public readonly FileInfo Info = new(path);
        /// <summary>The stamp of the version read, and the stamp seen at the last look.</summary>
        public (long Time, long Length) Read = Unread, Seen = Unread;
        public LevelData? Level;
        public LevelFormatException? Error;
        /// <summary>The bytes last read: a file saved again as it was is not a change.</summary>
        public byte[]? Bytes;
    }

    /// <summary>The folder or file given, as given.</summary>
    public string Path { get; }

    /// <summary>
    /// True for a designer's levels (the <c>--levels</c> folder): the game follows their changes
    /// and offers to edit them. The shipped levels are not watched.
    /// </summary>
    public bool Watched { get; init; } = true;

    /// <summary>True when <see cref="Path"/> is a folder: files may come and go.</summary>
    public bool IsFolder => _folder is not null;

    /// <summary>
    /// The levels in file-name order. A change that keeps the files replaces levels in this list;
    /// one that adds or removes a level makes a new list (the old one stays as it was).
    /// </summary>
    public List<LevelData> Levels { get; private set; } = new();

    /// <summary>The files that do not load now, in file-name order, each with its <c>file:line:col</c>.</summary>
    public IReadOnlyList<LevelFormatException> Errors => _errors;

    /// <summary>A note the scene built after a list change is to show; whoever shows it clears it.</summary>
    public string? PendingNote { get; set; }

    /// <summary>
    /// Reads every level at <paramref name="path"/>: a folder's <c>.level</c> files, or one file,
    /// through <paramref name="files"/> (the game session's file system when null), now and at
    /// every later look.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at <paramref name="path"/>.</exception>
    public LevelFolder(string path, IFileSystem? files = null)
    {
        Path = path;
        _files = files ?? PlatformServices.Files;
        if (Directory.Exists(path))
        {
            _folder = new DirectoryInfo(path);
            _folderStamp = _folder.LastWriteTimeUtc.Ticks;
            _entries = FilesOfFolder().Select(f => new Entry(f)).ToList();
        }
        else if (File.Exists(path))
            _entries.Add(new Entry(path));
        else
            throw new FileNotFoundException($"{path}: there is no level file or folder there", path);
        foreach (var entry in _entries)
        {
            // The stamp is taken before the read: a write during the read shows at the next look.
            entry.Read = entry.Seen = Stamp(entry.Info);
            _ = ReadLevel(entry);
        }
        Levels = _entries.Where(e => e.Level is not null).Select(e => e.Level!).ToList();
        _errors = _entries.Where(e => e.Error is not null).Select(e => e.Error!).ToList();
        if (IsFolder && _entries.Count == 0)
            _errors.Add(new LevelFormatException(path, 1, 1, "the level folder holds no .level file"));
    }

    private LevelFolder(string path, List<LevelData> levels, List<LevelFormatException> errors)
    {
        Path = path;
        _files = PlatformServices.Files;
        Levels = levels;
        _errors = errors;
        Watched = false;
    }

    /// <summary>
    /// The levels of a level code or a pack: read once, from no file to follow or edit, so
    /// <see cref="Poll"/> never finds a change. <paramref name="path"/> is what the player gave.
    /// </summary>
    public static LevelFolder Fixed(string path, List<LevelData> levels, List<LevelFormatException> errors) => new(path, levels, errors);

    /// <summary>
    /// The levels at <paramref name="path"/> as the game's <c>--levels</c> takes them: a level
    /// code, a <c>.zip</c> pack, or a folder or file (followed while the game runs when
    /// <paramref name="watched"/>).
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at <paramref name="path"/>.</exception>
    /// <exception cref="LevelCodeException">The path reads as a level code that is not a whole one.</exception>
    public static LevelFolder Open(string path, IFileSystem? files, bool watched)
    {
        files ??= PlatformServices.Files;
        bool exists = files.KindOf(path) != FileKind.Missing;
        if (!exists && LevelCode.LooksLikeCode(path))
        {
            try
            {
                return Fixed(LevelCode.FileName, [LevelCode.Load(path)], []);
            }
            catch (LevelFormatException e)
            {
                return Fixed(LevelCode.FileName, [], [e]);
            }
        }
        if (exists && LevelPack.IsPack(path) && !Directory.Exists(path))
        {
            var (levels, errors) = LevelPack.Read(path, files);
            return Fixed(path, levels, errors);
        }
        return new LevelFolder(path, files) { Watched = watched };
    }

    /// <summary>
    /// Looks at the files once: reads those that changed and have settled, and says what that
    /// changed, or null when nothing did. <paramref name="settled"/> reads a changed file at once,
    /// for a writer known to be done (the level editor, when it closes).
    /// </summary>
    public LevelFolderChange? Poll(bool settled = false)
    {
        bool rescanned = false;
        if (_folder is not null)
        {
            _folder.Refresh();
            // A file made, removed or renamed in the folder changes the folder's own time.
            if (_folder.Exists && _folder.LastWriteTimeUtc.Ticks != _folderStamp)
            {
                _folderStamp = _folder.LastWriteTimeUtc.Ticks;
                rescanned = Rescan();
            }
        }
        List<Entry>? read = null;
        foreach (var entry in _entries)
        {
            entry.Info.Refresh();
            var stamp = Stamp(entry.Info);
            if (stamp == entry.Read)
            {
                entry.Seen = stamp;
                continue;
            }
            if (stamp != entry.Seen && !settled)
            {
                // Changed since the last look: wait for it to stay as it is.
                entry.Seen = stamp;
                continue;
            }
            entry.Read = entry.Seen = stamp;
            if (ReadLevel(entry))
                (read ??= new List<Entry>()).Add(entry);
        }
        if (read is null && !rescanned)
            return null;
        // A file that just came is read once it has settled; until then nothing is told, so that a
        // rename (one file goes, one comes) is one change and not two.
        if (_entries.Exists(e => e.Read == Unread))
            return null;
        var change = Apply();
        return change.Reloaded.Count == 0 && !change.ListChanged && !change.ErrorsChanged ? null : change;
    }

    private LevelFolderChange Apply()
    {
        var good = _entries.Where(e => e.Level is not null).ToList();
        var errors = _entries.Where(e => e.Error is not null).Select(e => e.Error!).ToList();
        // With nothing left that loads, the game keeps playing the levels it has until one loads again.
        bool nothingLoads = good.Count == 0;
        if (nothingLoads && _entries.Count == 0)
            errors.Add(new LevelFormatException(Path, 1, 1, "the level folder holds no .level file"));
        bool errorsChanged = !errors.Select(e => e.Message).SequenceEqual(_errors.Select(e => e.Message));
        _errors = errors;
        bool listChanged = !nothingLoads && !good.Select(e => e.Level!.File).SequenceEqual(Levels.Select(l => l.File), StringComparer.Ordinal);
        var reloaded = new List<int>();
        string? note = null;
        if (listChanged)
        {
            var before = Levels.Select(l => l.File).ToHashSet(StringComparer.Ordinal);
            var now = good.Select(e => e.Level!.File).ToHashSet(StringComparer.Ordinal);
            var added = now.Where(f => !before.Contains(f)).Select(System.IO.Path.GetFileName).ToList();
            var removed = before.Where(f => !now.Contains(f)).Select(System.IO.Path.GetFileName).ToList();
            note = string.Join(", ", added.Select(f => $"added {f}").Concat(removed.Select(f => $"removed {f}")));
            if (note.Length == 0)
                note = null;
            Levels = good.Select(e => e.Level!).ToList();
        }
        else if (!nothingLoads)
        {
            for (int i = 0; i < good.Count; i++)
            {
                if (ReferenceEquals(Levels[i], good[i].Level))
                    continue;
                Levels[i] = good[i].Level!;
                reloaded.Add(i);
            }
            if (reloaded.Count == 1)
                note = $"reloaded {System.IO.Path.GetFileName(Levels[reloaded[0]].File)}";
            else if (reloaded.Count > 1)
                note = $"reloaded {reloaded.Count} levels";
        }
        return new LevelFolderChange(reloaded, listChanged, errorsChanged, note);
    }

    // The folder's files now, keeping the entries (and their last good levels) of those still there.
    private bool Rescan()
    {
        List<string> files;
        try
        {
            files = FilesOfFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var known = _entries.ToDictionary(e => e.Path, StringComparer.Ordinal);
        var entries = files.Select(f => known.TryGetValue(f, out var entry) ? entry : new Entry(f)).ToList();
        bool changed = entries.Count != _entries.Count || entries.Where((e, i) => !ReferenceEquals(e, _entries[i])).Any();
        _entries = entries;
        return changed;
    }

    // Everything named *.level: a folder, a FIFO or a device by that name is listed too, so the
    // loader refuses it with a line as it does a broken level, rather than it going unseen.
    private List<string> FilesOfFolder() =>
        Directory.GetFileSystemEntries(Path, "*.level").Where(f => f.EndsWith(".level", StringComparison.Ordinal))
            .OrderBy(System.IO.Path.GetFileName, StringComparer.Ordinal).ToList();

    private static (long, long) Stamp(FileInfo info) => info.Exists ? (info.LastWriteTimeUtc.Ticks, info.Length) : (0, -1);

    /// <summary>Reads the entry's file again; false when it holds what it held at the last read.</summary>
    private bool ReadLevel(Entry entry)
    {
        byte[]? bytes = null;
        try
        {
            bytes = _files.ReadAllBytes(entry.Path, LevelLoader.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The loader says what is wrong with the file.
        }
        if (bytes is not null && entry.Bytes is not null && bytes.AsSpan().SequenceEqual(entry.Bytes))
            return false;
        entry.Bytes = bytes;
        try
        {
            entry.Level = LevelLoader.Load(entry.Path, _files);
            entry.Error = null;
        }
        catch (LevelFormatException e)
        {
            // The last good level stays: the level numbers after it do not move while it is broken.
            entry.Error = e;
        }
        return true;
    }
}
