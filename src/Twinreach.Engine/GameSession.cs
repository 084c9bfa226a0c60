using Twinreach.Engine.Events;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;

namespace Twinreach.Engine;

/// <summary>
/// One game's ambient state: its platform services (display, preferences, link opener, game
/// service, file system), its input system, the subscribers of every static event and the
/// observer of their raises, its key-binding overrides, its playing sounds, its random numbers,
/// and the state the game layers above the engine keep for the game's whole run (see
/// <see cref="Part{T}"/>). The static members that read these (<see cref="PlatformServices"/>,
/// <see cref="InputSystem.Current"/>, the static events…) forward to the current session.
/// <para>
/// The window host makes one for the game it runs, and so does each headless game. A thread that
/// entered none has one of its own, made the first time something reads it: the tests play many
/// headless levels at once, one a worker, and each sees only its own flags and events. A session
/// is meant for one thread at a time; a worker that needs something of it (a file system) is
/// handed that thing.
/// </para>
/// </summary>
public sealed class GameSession : IDisposable
{
    // The one piece of per-thread state: which session this thread plays in.
    [ThreadStatic] private static GameSession? t_current;

    private static int s_nextPartSlot;
    private static int s_nextEventSlot;

    private object?[] _parts = Array.Empty<object?>();
    private object?[] _subscribers = Array.Empty<object?>();
    private GameSession? _outer;
    private bool _entered;

    private IDisplay? _display;
    private PreferenceStore? _preferences;
    private IUrlOpener? _urls;
    private IGameServicesClient? _gameServices;
    private IFileSystem? _files;
    private InputSystem? _input;
    private Random? _random;

    /// <summary>The session of this thread: the one entered last, or the thread's own.</summary>
    public static GameSession Current => t_current ??= new GameSession();

    /// <summary>
    /// Makes a fresh session and enters it: it is this thread's current session until it is
    /// disposed, which makes the one before current again. <paramref name="files"/> is the file
    /// system it reads and writes through (the machine's own when null).
    /// </summary>
    public static GameSession Begin(IFileSystem? files = null)
    {
        var session = new GameSession { _files = files };
        session._outer = t_current;
        session._entered = true;
        t_current = session;
        return session;
    }

    /// <summary>
    /// Leaves the session: the one current before <see cref="Begin"/> is current again. A session
    /// left while one begun after it is still entered (on the same thread) is taken out from under
    /// that one, which goes back to the one before both when it is left.
    /// </summary>
    public void Dispose()
    {
        if (!_entered)
            return;
        _entered = false;
        if (ReferenceEquals(t_current, this))
            t_current = _outer;
        else
            for (var inner = t_current; inner is not null; inner = inner._outer)
                if (ReferenceEquals(inner._outer, this))
                {
                    inner._outer = _outer;
                    break;
                }
        _outer = null;
    }

    public IDisplay Display
    {
        get => _display ??= new HeadlessDisplay();
        set => _display = value;
    }

    public PreferenceStore Preferences
    {
        get => _preferences ??= new PreferenceStore();
        set => _preferences = value;
    }

    public IUrlOpener Urls
    {
        get => _urls ??= new RecordingUrlOpener();
        set => _urls = value;
    }

    public IGameServicesClient GameServices
    {
        get => _gameServices ??= new RecordingGameServices();
        set => _gameServices = value;
    }

    public IFileSystem Files
    {
        get => _files ??= new LocalFileSystem();
        set => _files = value;
    }

    public InputSystem Input
    {
        get => _input ??= new InputSystem();
        set => _input = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The session's random numbers; <see cref="Random"/> is not safe to share between threads, and a session has one.</summary>
    internal Random Random
    {
        get => _random ??= new Random();
        set => _random = value;
    }

    /// <summary>Called for every raise of every static event in this session; see <see cref="GameEventBase.Observer"/>.</summary>
    internal Action<GameEventBase, string?>? EventObserver { get; set; }

    /// <summary>The key-binding overrides of this game; see <see cref="InputBindingOverrides"/>.</summary>
    internal BindingOverrideTable BindingOverrides { get; } = new();

    /// <summary>The sources enabled in this session's scenes, for the host to mix.</summary>
    internal List<Audio.AudioSource> ActiveAudio { get; } = new();

    /// <summary>
    /// This session's one instance of <typeparamref name="T"/>, made on first use: where a layer
    /// above the engine keeps what lives for the whole game (its progress flags, its save record).
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        int slot = PartSlot<T>.Index;
        var parts = _parts;
        if ((uint)slot < (uint)parts.Length && parts[slot] is T part)
            return part;
        return Grow(ref _parts, slot, static () => new T());
    }

    /// <summary>Replaces this session's <typeparamref name="T"/> with a fresh one, as at the session's start.</summary>
    public void ResetPart<T>() where T : class, new()
    {
        int slot = PartSlot<T>.Index;
        if ((uint)slot < (uint)_parts.Length)
            _parts[slot] = null;
    }

    /// <summary>A slot number for a new static event, the index of its subscribers in every session.</summary>
    internal static int NewEventSlot() => Interlocked.Increment(ref s_nextEventSlot) - 1;

    internal SubscriberList<THandler> Subscribers<THandler>(int slot) where THandler : Delegate
    {
        var lists = _subscribers;
        if ((uint)slot < (uint)lists.Length && lists[slot] is SubscriberList<THandler> list)
            return list;
        return Grow(ref _subscribers, slot, static () => new SubscriberList<THandler>());
    }

    /// <summary>The subscribers of an event if it ever had any in this session; a raise of one that never had makes no list.</summary>
    internal SubscriberList<THandler>? ExistingSubscribers<THandler>(int slot) where THandler : Delegate =>
        (uint)slot < (uint)_subscribers.Length ? _subscribers[slot] as SubscriberList<THandler> : null;

    private static T Grow<T>(ref object?[] slots, int slot, Func<T> make) where T : class
    {
        if (slot >= slots.Length)
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        var made = make();
        slots[slot] = made;
        return made;
    }

    private static class PartSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_nextPartSlot) - 1;
    }
}
