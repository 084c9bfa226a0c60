using System.Text;
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Engine.Maths;
using Twinreach.Flow;

namespace Twinreach.Tools;

/// <summary>The outcome of a search: the shortest solution as replay tokens, or null when there is none.</summary>
public sealed record SolveResult(string? Solution, int StatesExplored, bool GaveUp, bool UsesCut);

/// <summary>
/// Finds the fewest moves that solve a level, breadth first over distinct states, by driving the
/// game's own components headless: each state is put on the board from its snapshot, one move is
/// tried, a cut arm is let fall away on the game clock, and the resulting board is the next state.
/// Undo and restart are not moves.
/// </summary>
public sealed class Solver : IDisposable
{
    private static readonly (char Token, bool Left, Vec2 Direction)[] s_moves =
    {
        ('w', true, Vec2.Up), ('a', true, Vec2.Left), ('s', true, Vec2.Down), ('d', true, Vec2.Right),
        ('i', false, Vec2.Up), ('j', false, Vec2.Left), ('k', false, Vec2.Down), ('l', false, Vec2.Right),
    };

    private readonly HeadlessLevel _level;
    private bool _solved, _cut;

    public Solver(LevelData data)
    {
        _level = new HeadlessLevel(data, withLabels: false).Start();
        LevelController.LevelComplete.Subscribe(OnSolved);
        HandMovement.ArmCut.Subscribe(OnCut);
    }

    private void OnSolved() => _solved = true;
    private void OnCut(CellCoord _) => _cut = true;

    /// <summary>Searches for the shortest solution, looking at no more than <paramref name="maxStates"/> states.</summary>
    public SolveResult Solve(bool allowCuts = true, int maxStates = 2_000_000) => Solve(null, allowCuts, maxStates, CancellationToken.None);

    /// <summary>
    /// Searches from <paramref name="from"/> (a snapshot of a game in progress; null for the level's
    /// start). Cancelling stops the search soon after and reports no solution.
    /// </summary>
    public SolveResult Solve(Snapshot? from, bool allowCuts, int maxStates, CancellationToken cancel) =>
        Solve(from, allowCuts, maxStates, cancel, progress: null);

    /// <summary>As above; <paramref name="progress"/> hears the states explored and the depth reached, every 10,000 states.</summary>
    public SolveResult Solve(Snapshot? from, bool allowCuts, int maxStates, CancellationToken cancel, Action<int, int>? progress)
    {
        // The search plays thousands of moves, forced restarts among them: none of it is the
        // player's, so none of it goes to the log or to the game service.
        using var quiet = Engine.Diagnostics.GameLog.Silence();
        var services = Engine.Platform.PlatformServices.GameServices;
        Engine.Platform.PlatformServices.GameServices = Engine.Platform.DiscardingGameServices.Instance;
        try
        {
            return Search(from, allowCuts, maxStates, cancel, progress);
        }
        finally
        {
            Engine.Platform.PlatformServices.GameServices = services;
        }
    }

    private SolveResult Search(Snapshot? from, bool allowCuts, int maxStates, CancellationToken cancel, Action<int, int>? progress)
    {
        var stack = _level.StepStack;
        // The level's start stays the stack's second entry, where a forced restart goes back to,
        // as in play; the state being tried from lies above it.
        var initial = stack.snapshots[1];
        var start = from is null ? initial : OnThisBoard(from);
        var seen = new HashSet<string> { Key(start) };
        var frontier = new Queue<(Snapshot State, string Path, bool Cut)>();
        frontier.Enqueue((start, "", false));

        while (frontier.Count > 0)
        {
            if (cancel.IsCancellationRequested)
                return new SolveResult(null, seen.Count, true, false);
            var (state, path, usedCut) = frontier.Dequeue();
            foreach (var (token, left, direction) in s_moves)
            {
                stack.ApplySnapshot(state);
                // A refused move takes no snapshot, which leaves the state tried from as the newest entry.
                Trim(stack);
                if (!ReferenceEquals(state, initial))
                    stack.snapshots.Add(state);
                LevelController.controlsEnabled = true;
                stack.canRestart = true;
                _solved = _cut = false;

                _level.Tap(left, direction);
                if (_cut && !allowCuts)
                {
                    SettleCut();
                    continue;
                }
                if (_solved)
                    return new SolveResult(path + token, seen.Count, false, usedCut || _cut);
                if (_cut)
                    SettleCut();

                var after = stack.snapshots[^1];
                if (seen.Add(Key(after)))
                {
                    if (seen.Count > maxStates)
                        return new SolveResult(null, seen.Count, true, false);
                    if (progress is not null && seen.Count % 10_000 == 0)
                        progress(seen.Count, path.Length + 1);
                    frontier.Enqueue((after, path + token, usedCut || _cut));
                }
            }
        }
        return new SolveResult(null, seen.Count, false, false);
    }

    // A snapshot keeps each base as the world position of its hand's object, and the game's level
    // sits under its screen, away from the world origin where the solver's copy stands. Put the
    // bases back on the cells their step lists start at, as this copy places them.
    private Snapshot OnThisBoard(Snapshot state) => state with
    {
        leftHandData = OnThisBoard(state.leftHandData, _level.Left),
        rightHandData = OnThisBoard(state.rightHandData, _level.Right),
    };

    private static HandData OnThisBoard(HandData hand, HandMovement here)
    {
        if (hand.handPosDirList.Count == 0)
            return hand;
        var corner = here.level.handTilemap.CellToWorld(hand.handPosDirList[0].position);
        return hand with { basePosition = new Vec3(corner.X + 0.5f, corner.Y + 0.5f, corner.Z) };
    }

    // A cut arm falls away one segment every 0.2 s; run the clock until control is back and
    // neither arm is still falling (one door can cut both).
    private void SettleCut()
    {
        for (int frame = 0; frame < 60 * 30 && !Settled(); frame++)
            _level.Frame();
    }

    private bool Settled() =>
        LevelController.controlsEnabled && _level.StepStack.canRestart && !_level.Left.IsCutting && !_level.Right.IsCutting;

    // The search never undoes: keep the stack at its start entries so it does not grow.
    private static void Trim(StepStack stack)
    {
        if (stack.snapshots.Count > 2)
            stack.snapshots.RemoveRange(2, stack.snapshots.Count - 2);
    }

    /// <summary>
    /// A text that two states share exactly when they are the same state. It is compact, a few
    /// characters a cell, because the search keeps one for every state it has seen.
    /// </summary>
    public static string Key(Snapshot state)
    {
        int length = 8 + state.levelButtons.Length + 3 * (state.leftHandData.handPosDirList.Count + state.rightHandData.handPosDirList.Count)
            + 4 * (state.handTilemapSnapshot.Length + state.elementTilemapSnapshot.Length + state.buttonTilemapSnapshot.Length);
        var key = new StringBuilder(length);
        foreach (var layer in new[] { state.handTilemapSnapshot, state.elementTilemapSnapshot, state.buttonTilemapSnapshot })
        {
            foreach (var cell in layer)
                key.Append(Coordinate(cell.pos.X)).Append(Coordinate(cell.pos.Y)).Append(KindCode(cell.tile.Name)).Append((char)('0' + cell.rotation.QuarterTurns));
            key.Append('|');
        }
        foreach (var button in state.levelButtons)
            key.Append(button.isPressed ? '1' : '0');
        foreach (var hand in new[] { state.leftHandData, state.rightHandData })
        {
            key.Append('|').Append(Coordinate(hand.lengthRemaining));
            foreach (var step in hand.handPosDirList)
                key.Append(Coordinate(step.position.X)).Append(Coordinate(step.position.Y)).Append(Directions.Name(step.direction)[0]);
        }
        return key.ToString();
    }

    // One character for any coordinate or count a level can hold, negative ones included.
    private static char Coordinate(int value) => (char)(0x4000 + value);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, char> s_kindCodes = new();
    private static int s_lastKindCode;

    // Tile kinds are few; each name gets one character, the same for every search of the process.
    // Searches run on several threads at once, so the next code is taken atomically: two kinds
    // added together must never share one.
    private static char KindCode(string name) =>
        s_kindCodes.GetOrAdd(name, _ => (char)(0x100 + Interlocked.Increment(ref s_lastKindCode)));

    public void Dispose()
    {
        LevelController.LevelComplete.Unsubscribe(OnSolved);
        HandMovement.ArmCut.Unsubscribe(OnCut);
        _level.Dispose();
    }
}
