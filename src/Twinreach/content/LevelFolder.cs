using Twinreach.Engine.Platform;

namespace Twinreach.Content;

/// <summary>What one look at the level files found changed.</summary>
/// <param name="Reloaded">The levels read again, by their number; each keeps its place in <see cref="LevelFolder.Levels"/>.</param>
/// <param name="ListChanged">A level came or went, so the numbers moved: <see cref="LevelFolder.Levels"/> is a new list.</param>
/// <param name="ErrorsChanged">A file broke, or a broken one was fixed or removed.</param>
/// <param name="Note">A line for the player: "reloaded 03-make-way.level", "added 05-new.level"…; null when nothing but the errors changed.</param>
public sealed record LevelFolderChange(IReadOnlyList<int> Reloaded, bool ListChanged, bool ErrorsChanged, string? Note);

/// <summary>One line of a level folder's list: a level file, a level in a pack, or a file or pack that does not load.</summary>
/// <param name="File">The level's file, or a pack's entry as <c>pack.zip/name.level</c> under the folder: what <see cref="LevelData.File"/> holds.</param>
/// <param name="Name">The line's name within the folder: "07-two-doors.level", "pack.zip/01-first.level", "pack.zip".</param>
/// <param name="Level">The level, when it has loaded (a broken file keeps its last good level); null for a file that never loaded.</param>
/// <param name="Error">Why it does not load now, with its <c>file:line:col</c>; null when it loads.</param>
public sealed record LevelListing(string File, string Name, LevelData? Level, LevelFormatException? Error);

/// <summary>
/// The level files a game plays (a folder of <c>.level</c> files and <c>.zip</c> packs, or one
/// file), kept current while it runs. A folder lists its loose level files in file-name order, then
/// the levels of each pack (packs in file-name order, each pack's entries in name order), read
/// in memory with <see cref="LevelPack"/>'s caps. <see cref="Poll"/> looks at the files' modification times and sizes, which costs a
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
        /// <summary>A <c>.zip</c> in a folder: a pack of levels rather than one.</summary>
        public readonly bool IsPack = LevelPack.IsPack(path);
        /// <summary>The stamp of the version read, and the stamp seen at the last look.</summary>
        public (long Time, long Length) Read = Unread, Seen = Unread;
        /// <summary>Its levels in order: a file's one, a pack's many; a broken one keeps its last good level.</summary>
        public List<LevelData> Levels = new();
        public List<LevelFormatException> Errors = new();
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

    /// <summary>
    /// True for a set other than the game's own levels (the player's levels folder, anything given
    /// to <c>--levels</c>): its progress and records are kept apart from the game's, and a level's
    /// record is kept under its name in the set (<see cref="NameOf"/>), not its number.
    /// </summary>
    public bool KeepsOwnRecords { get; set; }

    /// <summary>True when <see cref="Path"/> is a folder: files may come and go.</summary>
    public bool IsFolder => _folder is not null;

    /// <summary>
    /// The levels in file-name order. A change that keeps the files replaces levels in this list;
    /// one that adds or removes a level makes a new list (the old one stays as it was).
    /// </summary>
    public List<LevelData> Levels { get; private set; } = new();

    /// <summary>The files that do not load now, in file-name order, each with its <c>file:line:col</c>.</summary>
    public IReadOnlyList<LevelFormatException> Errors => _errors;

    /// <summary>
    /// Every line of the folder as a list of levels shows it, in the order of <see cref="Levels"/>:
    /// each level file, each pack's levels, and each file, pack or entry that does not load with its
    /// error. Made again at every change; a list once taken stays as it was.
    /// </summary>
    public IReadOnlyList<LevelListing> Listing { get; private set; } = [];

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
        Levels = _entries.SelectMany(e => e.Levels).ToList();
        _errors = _entries.SelectMany(e => e.Errors).ToList();
        if (IsFolder && _entries.Count == 0)
            _errors.Add(NoLevelFile(path));
        Listing = MakeListing();
    }

    private LevelFolder(string path, List<LevelData> levels, List<LevelFormatException> errors)
    {
        Path = path;
        _files = PlatformServices.Files;
        Levels = levels;
        _errors = errors;
        Watched = false;
        Listing = levels.Select(l => new LevelListing(l.File, NameOf(l.File), l, null))
            .Concat(errors.Select(e => new LevelListing(e.File, NameOf(e.File), null, e)))
            .OrderBy(l => l.File, StringComparer.Ordinal).ToList();
    }

    private static LevelFormatException NoLevelFile(string path) => new(path, 1, 1, "the level folder holds no .level file");

    /// <summary>True for a level read from a pack in the folder: it has no file of its own to edit.</summary>
    public bool InPack(string file) =>
        IsFolder && _entries.Exists(e => e.IsPack && file.Length > e.Path.Length + 1 && file.StartsWith(e.Path, StringComparison.Ordinal) && file[e.Path.Length] == '/');

    /// <summary>
    /// The name a level goes by within the set: its file's name in the folder, or a pack's entry
    /// as "pack.zip/entry.level" (under a folder) or "entry.level" (a pack played on its own).
    /// It stays the same however many files come or go beside it: records of a set's levels are
    /// kept under it.
    /// </summary>
    public string NameOf(string file)
    {
        string prefix = System.IO.Path.TrimEndingDirectorySeparator(Path);
        if (prefix.Length > 0 && file.Length > prefix.Length + 1 && file.StartsWith(prefix, StringComparison.Ordinal)
            && (file[prefix.Length] == '/' || file[prefix.Length] == System.IO.Path.DirectorySeparatorChar))
            return file[(prefix.Length + 1)..];
        return System.IO.Path.GetFileName(file);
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
        var good = _entries.SelectMany(e => e.Levels).ToList();
        var errors = _entries.SelectMany(e => e.Errors).ToList();
        // With nothing left that loads, the game keeps playing the levels it has until one loads again.
        bool nothingLoads = good.Count == 0;
        if (nothingLoads && _entries.Count == 0)
            errors.Add(NoLevelFile(Path));
        bool errorsChanged = !errors.Select(e => e.Message).SequenceEqual(_errors.Select(e => e.Message));
        _errors = errors;
        bool listChanged = !nothingLoads && !good.Select(l => l.File).SequenceEqual(Levels.Select(l => l.File), StringComparer.Ordinal);
        var reloaded = new List<int>();
        string? note = null;
        if (listChanged)
        {
            var before = Levels.Select(l => l.File).ToHashSet(StringComparer.Ordinal);
            var now = good.Select(l => l.File).ToHashSet(StringComparer.Ordinal);
            var added = Named(good.Select(l => l.File).Where(f => !before.Contains(f)), before);
            var removed = Named(Levels.Select(l => l.File).Where(f => !now.Contains(f)), now);
            note = string.Join(", ", added.Select(f => $"added {f}").Concat(removed.Select(f => $"removed {f}")));
            if (note.Length == 0)
                note = null;
            Levels = good;
        }
        else if (!nothingLoads)
        {
            for (int i = 0; i < good.Count; i++)
            {
                if (ReferenceEquals(Levels[i], good[i]))
                    continue;
                Levels[i] = good[i];
                reloaded.Add(i);
            }
            if (reloaded.Count == 1)
                note = $"reloaded {NameOf(Levels[reloaded[0]].File)}";
            else if (reloaded.Count > 1)
                note = $"reloaded {reloaded.Count} levels";
        }
        Listing = MakeListing();
        return new LevelFolderChange(reloaded, listChanged, errorsChanged, note);
    }

    // The names a note gives the levels that came or went: a pack none of whose levels is left on
    // the other side is named once, as "pack.zip", not level by level.
    private List<string> Named(IEnumerable<string> files, HashSet<string> otherSide)
    {
        var names = new List<string>();
        foreach (string file in files)
        {
            string name = NameOf(file);
            int slash = name.IndexOf('/');
            string pack = slash > 0 ? name[..slash] : "";
            bool wholePack = slash > 0 && LevelPack.IsPack(pack) && !otherSide.Any(f => NameOf(f).StartsWith(pack + "/", StringComparison.Ordinal));
            name = wholePack ? pack : name;
            if (!names.Contains(name))
                names.Add(name);
        }
        return names;
    }

    // The list as a level list shows it: each file, or each pack's lines, in order.
    private List<LevelListing> MakeListing()
    {
        var listing = new List<LevelListing>();
        foreach (var entry in _entries)
        {
            if (!entry.IsPack || !IsFolder)
            {
                var level = entry.Levels.Count > 0 ? entry.Levels[0] : null;
                var error = entry.Errors.Count > 0 ? entry.Errors[0] : null;
                listing.Add(new LevelListing(entry.Path, NameOf(entry.Path), level, error));
                continue;
            }
            // The pack's own fault (it does not open, or is past a cap) first, then its entries in name order.
            foreach (var error in entry.Errors.Where(e => e.File == entry.Path))
                listing.Add(new LevelListing(entry.Path, NameOf(entry.Path), null, error));
            var errors = entry.Errors.Where(e => e.File != entry.Path).ToDictionary(e => e.File, StringComparer.Ordinal);
            var levels = entry.Levels.ToDictionary(l => l.File, StringComparer.Ordinal);
            foreach (string file in levels.Keys.Union(errors.Keys).Order(StringComparer.Ordinal))
                listing.Add(new LevelListing(file, NameOf(file), levels.GetValueOrDefault(file), errors.GetValueOrDefault(file)));
        }
        return listing;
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

    // Everything named *.level, then everything named *.zip, each in name order: a folder, a FIFO
    // or a device by such a name is listed too, so it is refused with a line as a broken level is,
    // rather than it going unseen.
    private List<string> FilesOfFolder()
    {
        var all = Directory.GetFileSystemEntries(Path);
        var levels = all.Where(f => f.EndsWith(".level", StringComparison.Ordinal)).OrderBy(System.IO.Path.GetFileName, StringComparer.Ordinal);
        var packs = all.Where(LevelPack.IsPack).OrderBy(System.IO.Path.GetFileName, StringComparer.Ordinal);
        return levels.Concat(packs).ToList();
    }

    private static (long, long) Stamp(FileInfo info) => info.Exists ? (info.LastWriteTimeUtc.Ticks, info.Length) : (0, -1);

    /// <summary>Reads the entry's file again; false when it holds what it held at the last read.</summary>
    private bool ReadLevel(Entry entry)
    {
        if (entry.IsPack && IsFolder)
            return ReadPack(entry);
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
            entry.Levels = [LevelLoader.Load(entry.Path, _files)];
            entry.Errors = [];
        }
        catch (LevelFormatException e)
        {
            // The last good level stays: the level numbers after it do not move while it is broken.
            entry.Errors = [e];
        }
        return true;
    }

    // A pack in the folder, read whole into memory (never unpacked to disk) with the caps of any
    // pack. An entry that breaks keeps its last good level, and a pack that cannot be read at all
    // (being copied in, say) keeps all of them, as a broken file keeps its one.
    private bool ReadPack(Entry entry)
    {
        byte[]? bytes = null;
        LevelFormatException? unreadable = null;
        try
        {
            if (_files.KindOf(entry.Path) is not FileKind.Regular and var kind)
                throw new IOException(kind == FileKind.Missing ? "it does not exist" : "it is not a regular file");
            bytes = _files.ReadAllBytes(entry.Path, LevelPack.MaxPackBytes);
        }
        catch (InvalidDataException)
        {
            unreadable = LevelPack.TooLarge(entry.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = LevelPack.Unreadable(entry.Path, e);
        }
        if (bytes is not null && entry.Bytes is not null && bytes.AsSpan().SequenceEqual(entry.Bytes))
            return false;
        entry.Bytes = bytes;
        var (levels, errors) = bytes is null ? ([], [unreadable!]) : LevelPack.Read(bytes, entry.Path);
        bool packBroken = errors.Exists(e => e.File == entry.Path);
        var loaded = levels.Select(l => l.File).ToHashSet(StringComparer.Ordinal);
        var brokenEntries = errors.Select(e => e.File).ToHashSet(StringComparer.Ordinal);
        // Kept: the last good level of an entry that is broken now, or of every entry while the pack is.
        var kept = entry.Levels.Where(l => !loaded.Contains(l.File) && (packBroken || brokenEntries.Contains(l.File)));
        entry.Levels = levels.Concat(kept).OrderBy(l => l.File, StringComparer.Ordinal).ToList();
        entry.Errors = errors;
        return true;
    }
}
