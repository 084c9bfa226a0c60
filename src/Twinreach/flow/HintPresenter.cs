using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Tools;

namespace Twinreach.Flow;

/// <summary>
/// Hints from the position on the board: H (or the gamepad's right shoulder, or the on-screen
/// "hint" button) asks a search on a worker thread for the next move of a shortest solution; the
/// hand to move and its direction are then shown. From a position that can no longer be solved,
/// the hint says so, and asking again undoes back to the last position that can. A move, an undo
/// or leaving the level cancels a search that is still running.
/// </summary>
public sealed class HintPresenter : Component
{
    public const string Thinking = "thinking…";

    /// <summary>Shown in place of a hint when the search ended in an error (the error is in the log).</summary>
    public const string SearchFailed = "no hint: the search failed";

    public LevelController levelController = null!;
    public Label hintText = null!;
    public Label arrow = null!;

    /// <summary>A ring over the hand that should move, pulsing with the arrow; may be null.</summary>
    public Label? handMarker;

    private Input.HandMovementInputActions _actions = null!;
    private CancellationTokenSource? _cancel;
    private Task<HintResult>? _search;
    private Snapshot? _askedAt;
    private Level? _askedIn;
    private int _undoOffered;

    /// <summary>The walk of the level's graph on screen, or null.</summary>
    internal Task<StateGraph?>? GraphWalk => _graph;

    /// <summary>The search running for the hint asked last, or null.</summary>
    internal Task<HintResult>? PendingSearch => _search;

    /// <summary>Starts the search for a hint, on a worker: the level, the undo history, the level's graph walk and the cancel token.</summary>
    internal Func<LevelData, IReadOnlyList<Snapshot>, Task<StateGraph?>?, CancellationToken, Task<HintResult>> startSearch = HintSearch.Start;

    protected override void Awake() => _actions = new Input.HandMovementInputActions();

    protected override void OnEnable()
    {
        _actions.GameControl.Enable();
        _actions.GameControl.Hint.performed += OnHint;
        LevelController.LevelComplete.Subscribe(OnLevelComplete);
    }

    protected override void OnDisable()
    {
        _actions.GameControl.Hint.performed -= OnHint;
        _actions.GameControl.Disable();
        LevelController.LevelComplete.Unsubscribe(OnLevelComplete);
        Cancel();
    }

    // Once the hands have met, no hint is asked on this level again: its walk stops at once
    // rather than holding a core and its memory through the success screen.
    private void OnLevelComplete()
    {
        Cancel();
        _graphCancel?.Cancel();
    }


    /// <summary>Hints per level are kept in the preferences, so the success screen can tell a level solved without one.</summary>
    public static string HintCountKey(int level) => Core.GameState.Current.playingYourLevels ? $"your_hints_{level}" : $"hints_{level}";

    private void OnHint(InputAction.CallbackContext context) => RequestHint();

    public void RequestHint()
    {
        var level = levelController.CurrentLevel;
        if (level is null || !LevelController.controlsEnabled || GenericPauseMenuController.menuIsOpen || _search is not null)
            return;
        var stack = level.GetComponent<StepStack>()!;
        if (_undoOffered > 0 && ReferenceEquals(_askedAt, stack.snapshots[^1]))
        {
            for (int i = 0; i < _undoOffered; i++)
                stack.GoBackOne();
            Clear();
            return;
        }
        Clear();
        _askedAt = stack.snapshots[^1];
        _askedIn = level;
        _cancel = new CancellationTokenSource();
        var data = levelController.levels[LevelController.currentLevel];
        _search = startSearch(data, stack.snapshots.ToArray(), _graph, _cancel.Token);
        _searchSeconds = 0;
    }

    /// <summary>A search that answers within this many seconds shows no "thinking…" at all.</summary>
    public const float ThinkingAfterSeconds = 0.15f;

    private float _searchSeconds;

    // The level's whole graph, walked on a worker from a moment after the level comes on screen
    // (the frames that first show it are made without a core and its memory going to the walk),
    // so that hints (from a lost position above all) are read off it at once. A hint asked before
    // the walk is done searches, as it does on a level too large to walk.
    private Task<StateGraph?>? _graph;
    private Level? _graphFor;
    private LevelData? _graphDue;
    private float _graphWait;
    private CancellationTokenSource? _graphCancel;

    /// <summary>How long a level is on screen before its graph walk begins, in seconds of game time.</summary>
    public const float GraphWalkAfterSeconds = 0.25f;

    private void KeepGraphFor(Level? level)
    {
        if (ReferenceEquals(level, _graphFor))
        {
            if (_graphDue is { } data && (_graphWait -= DeltaTime) <= 0)
                StartGraph(data);
            return;
        }
        _graphCancel?.Cancel();
        _graphCancel?.Dispose();
        _graphCancel = null;
        _graph = null;
        _graphFor = level;
        // The level's data as it comes on screen: by the time the walk begins, play may have moved on.
        _graphDue = level is null ? null : levelController.levels[LevelController.currentLevel];
        _graphWait = GraphWalkAfterSeconds;
    }

    private void StartGraph(LevelData data)
    {
        _graphDue = null;
        _graphCancel = new CancellationTokenSource();
        _graph = HintSearch.StartGraph(data, _graphCancel.Token);
    }

    protected override void Update()
    {
        var level = levelController.CurrentLevel;
        KeepGraphFor(level);
        bool moved = _askedAt is not null && (level != _askedIn || level is null
            || !ReferenceEquals(level.GetComponent<StepStack>()!.snapshots[^1], _askedAt));
        if (moved)
        {
            Cancel();
            Clear();
            return;
        }
        if (_search is not { IsCompleted: true } search)
        {
            if (_search is not null)
            {
                _searchSeconds += DeltaTime;
                if (_searchSeconds >= ThinkingAfterSeconds)
                    hintText.Text = Thinking;
            }
            return;
        }
        _search = null;
        if (search.IsCanceled)
        {
            hintText.Text = "";
            return;
        }
        if (search.IsFaulted)
        {
            // A fault in the search must not look like a key that does nothing: the player is
            // told there is no hint, and the log says why.
            var error = search.Exception!.InnerExceptions is [var single] ? single : search.Exception!;
            GameLog.Error($"the hint search failed ({error.GetType().Name}: {error.Message})");
            hintText.Text = SearchFailed;
            return;
        }
        Show(search.Result, level!);
    }

    private void Show(HintResult result, Level level)
    {
        if (result.NextMove is { } move)
        {
            var token = new ReplayToken(move, 0);
            var hand = token.IsLeftHand ? level.handLeft : level.handRight;
            hintText.Text = $"hint: move the {(token.IsLeftHand ? "left" : "right")} hand {Core.Directions.Name(token.Direction)}";
            PointAt(hand, token.Direction);
            var preferences = PlatformServices.Preferences;
            string key = HintCountKey(LevelController.currentLevel);
            preferences.SetInt(key, preferences.GetInt(key) + 1);
        }
        else if (result.GaveUp)
        {
            hintText.Text = "no hint found: this position takes too long to search";
        }
        else if (result.NowhereSolvable)
        {
            hintText.Text = "the hands cannot meet from here, nor from any earlier position: press R to restart";
        }
        else
        {
            _undoOffered = result.UndoToSolvable;
            hintText.Text = $"the hands cannot meet from here: press {Input.KeyNames.Action("GameControl/Hint", _actions.asset, Input.InputMethodController.PlayerUsingController)} again to undo {result.UndoToSolvable} move{(result.UndoToSolvable == 1 ? "" : "s")}";
        }
    }

    // The arrow stands in the cell the hand should step into and a ring over the hand itself; both
    // keep pulsing until the next move.
    private void PointAt(HandMovement hand, Vec2 direction)
    {
        if (handMarker is not null)
        {
            var handCorner = hand.level.handTilemap.CellToWorld(hand.currentHandPos);
            handMarker.GameObject.Parent!.Position = new Vec3(handCorner.X + 0.5f, handCorner.Y + 0.5f, 0);
            handMarker.Text = "◯";
            handMarker.Color = hand.isLeftHand ? GameSceneBuilder.LeftHintMarkColour : GameSceneBuilder.RightHintMarkColour;
            handMarker.GameObject.PunchScale(new Vec3(0.25f, 0.25f, 0.25f), 0.6f, 2, 1f).SetLoops(-1, Engine.Tweening.LoopType.Restart);
        }
        var cell = hand.currentHandPos + Core.Directions.CellOffset(direction);
        var corner = hand.level.handTilemap.CellToWorld(cell);
        arrow.GameObject.Parent!.Position = new Vec3(corner.X + 0.5f, corner.Y + 0.5f, 0);
        arrow.Text = Core.Directions.isUp(direction) ? "▲" : Core.Directions.isDown(direction) ? "▼" : Core.Directions.isLeft(direction) ? "◀" : "▶";
        arrow.Color = hand.isLeftHand ? GameSceneBuilder.LeftHintMarkColour : GameSceneBuilder.RightHintMarkColour;
        arrow.GameObject.PunchScale(new Vec3(0.4f, 0.4f, 0.4f), 0.6f, 2, 1f).SetLoops(-1, Engine.Tweening.LoopType.Restart);
    }

    protected override void OnDestroy()
    {
        _actions.Dispose();
        KeepGraphFor(null);
    }

    private void Cancel()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _search = null;
    }

    private void Clear()
    {
        _askedAt = null;
        _askedIn = null;
        _undoOffered = 0;
        hintText.Text = "";
        foreach (var marker in new[] { arrow, handMarker })
        {
            if (marker is null)
                continue;
            Scene.Tweens.KillTarget(marker.GameObject);
            marker.GameObject.LocalScale = Vec3.One;
            marker.Text = "";
        }
    }
}
