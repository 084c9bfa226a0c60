using System.Globalization;
using Twinreach.Tools;

namespace Twinreach.Editor;

public enum WatchStatus
{
    /// <summary>The draft is not a level yet (no base, a hand facing a wall…): <see cref="WatchReport.Problem"/> says why.</summary>
    NotALevel,
    Searching,
    Solvable,
    Unsolvable,
    /// <summary>The search reached its bound on positions without an answer.</summary>
    GaveUp,
}

/// <summary>What the solver found of one version of a draft, and what <c>analyze</c> measured of it once that is done.</summary>
public sealed record WatchReport(int Version, WatchStatus Status, int States, int? Par, string? Solution, string? Problem, LevelAnalysis? Analysis = null)
{
    /// <summary>The readout's first line: "solvable in N moves", "unsolvable", "still searching (N states)".</summary>
    public string Summary => Status switch
    {
        WatchStatus.Solvable => $"solvable in {Par} moves",
        WatchStatus.Unsolvable => "unsolvable",
        WatchStatus.Searching => $"still searching ({States.ToString("N0", CultureInfo.InvariantCulture)} states)",
        WatchStatus.GaveUp => $"gave up after {States.ToString("N0", CultureInfo.InvariantCulture)} states",
        _ => $"not a level yet: {Problem}",
    };

    // "96 %" with a no-break space, and another before "lost": the readout's wrap keeps "96 % lost" on one line.
    private static string Percent(double share) => share.ToString("P0", CultureInfo.InvariantCulture).Replace(' ', '\u00A0');

    /// <summary>The lines under it: the difficulty estimate and the decorations, once measured.</summary>
    public IReadOnlyList<string> Details
    {
        get
        {
            if (Status != WatchStatus.Solvable)
                return Array.Empty<string>();
            if (Analysis is not { } a)
                return new[] { "measuring difficulty…" };
            var lines = new List<string> { $"difficulty {a.Difficulty.ToString("F1", CultureInfo.InvariantCulture)} · {a.States.ToString("N0", CultureInfo.InvariantCulture)} positions, {Percent(a.DeadShare)}\u00A0lost" };
            if (a.Forced.Count > 0)
                lines.Add("forces: " + string.Join(", ", a.Forced));
            lines.AddRange(a.Decorations.Select(d => $"decoration: {d}"));
            if (a.Decorations.Count == 0 && a.Elements.Count > 0)
                lines.Add("no decoration: every element matters");
            return lines;
        }
    }
}

/// <summary>
/// Watches a draft while it is edited: after each change the solver looks at the new version on
/// a thread of its own (a search still running for an older version is cancelled), and once the
/// level is solved <c>analyze</c> measures it on another. <see cref="Latest"/> is what is known
/// of the newest version.
/// </summary>
public sealed class LevelWatch : IDisposable
{
    /// <summary>The bound of the solver's search, and the smaller one of the analysis, which walks every position.</summary>
    public int MaxStates { get; init; } = 2_000_000;
    public int AnalysisStates { get; init; } = 300_000;

    private readonly object _gate = new();
    private readonly Thread _thread;
    private (LevelDraft Draft, int Version)? _pending;
    private CancellationTokenSource _cancel = new();
    private bool _disposed;
    private Task? _analysis;
    private WatchReport? _toAnalyze;
    private LevelDraft? _pendingDraft;
    private volatile WatchReport _latest = new(-1, WatchStatus.Searching, 0, null, null, null);

    public LevelWatch()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "level watch" };
        _thread.Start();
    }

    public WatchReport Latest => _latest;

    /// <summary>Raised on a worker thread whenever <see cref="Latest"/> changes.</summary>
    public event Action<WatchReport>? Reported;

    /// <summary>Looks at a new version of the draft (a copy is taken).</summary>
    public void Watch(LevelDraft draft, int version)
    {
        lock (_gate)
        {
            _pending = (draft.Clone(), version);
            _cancel.Cancel();
            Publish(new WatchReport(version, WatchStatus.Searching, 0, null, null, null));
            Monitor.PulseAll(_gate);
        }
    }

    private void Publish(WatchReport report)
    {
        if (report.Version < _latest.Version)
            return;
        _latest = report;
        Reported?.Invoke(report);
    }

    private void Loop()
    {
        while (true)
        {
            LevelDraft draft;
            int version;
            CancellationToken token;
            lock (_gate)
            {
                while (_pending is null && !_disposed)
                    Monitor.Wait(_gate);
                if (_disposed)
                    return;
                (draft, version) = _pending!.Value;
                _pending = null;
                _cancel = new CancellationTokenSource();
                token = _cancel.Token;
            }
            var report = Examine(draft, version, MaxStates, token, states =>
            {
                lock (_gate)
                    if (!token.IsCancellationRequested)
                        Publish(new WatchReport(version, WatchStatus.Searching, states, null, null, null));
            });
            lock (_gate)
            {
                if (token.IsCancellationRequested)
                    continue;
                Publish(report);
                if (report.Status == WatchStatus.Solvable)
                    Analyze(report, draft);
            }
        }
    }

    // One analysis at a time: a version solved while one runs waits for it, and only the newest waits.
    private void Analyze(WatchReport report, LevelDraft draft)
    {
        (_toAnalyze, _pendingDraft) = (report, draft);
        if (_analysis is { IsCompleted: false })
            return;
        _analysis = Task.Run(AnalyzeLoop);
    }

    private void AnalyzeLoop()
    {
        while (true)
        {
            WatchReport report;
            LevelDraft draft;
            lock (_gate)
            {
                if (_toAnalyze is null || _disposed)
                    return;
                (report, draft) = (_toAnalyze, _pendingDraft!);
                _toAnalyze = null;
            }
            if (draft.ToLevel("draft.level") is not ({ } level, _))
                continue;
            var analysis = Analyzer.Analyze(level, AnalysisStates);
            lock (_gate)
                if (_latest.Version == report.Version)
                    Publish(_latest with { Analysis = analysis });
        }
    }

    /// <summary>What the solver says of one draft, on the calling thread.</summary>
    public static WatchReport Examine(LevelDraft draft, int version, int maxStates, CancellationToken cancel, Action<int>? progress = null)
    {
        var (level, problem) = draft.ToLevel("draft.level");
        if (level is null)
            return new WatchReport(version, WatchStatus.NotALevel, 0, null, null, problem!.Problem);
        using var solver = new Solver(level);
        var result = solver.Solve(null, allowCuts: true, maxStates, (states, _) => progress?.Invoke(states), cancel);
        if (result.Solution is { } solution)
            return new WatchReport(version, WatchStatus.Solvable, result.StatesExplored, solution.Length, result.Replayable, null);
        return new WatchReport(version, result.GaveUp ? WatchStatus.GaveUp : WatchStatus.Unsolvable, result.StatesExplored, null, null, null);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _cancel.Cancel();
            Monitor.PulseAll(_gate);
        }
    }
}
