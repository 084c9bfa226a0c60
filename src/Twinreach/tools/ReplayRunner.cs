using Twinreach.Audio;
using Twinreach.Content;
using Twinreach.Engine.Events;
using Twinreach.Flow;

namespace Twinreach.Tools;

/// <summary>
/// Plays a move string on a level headless, with the game's own rules, and records every static
/// event the game raises. The move requests themselves (LeftMove and RightMove, which the replay
/// raises as the on-screen arrows would) are the replay's input and are not recorded.
/// </summary>
public sealed class ReplayRunner : IDisposable
{
    /// <summary>Game time after every token, in frames of 1/60 s.</summary>
    public const float SecondsPerToken = 0.25f;

    /// <summary>Game time a "." waits, before the time every token takes.</summary>
    public const float SecondsPerWait = 1f;

    private readonly List<string> _events = new();
    private readonly Action<GameEventBase, string?> _observer;
    private bool _inMoveRequest, _movedInRequest;

    // A replay keeps the game's own timing, whatever animation speed the player chose.
    private readonly IDisposable _normalSpeed;

    public ReplayRunner(LevelData data)
    {
        _normalSpeed = Core.AnimationSpeed.HoldNormal();
        _observer = Record;
        GameEventBase.Observer = _observer;
        try
        {
            Headless = new HeadlessLevel(data);
        }
        catch
        {
            // The session must not stay held at normal speed by a replay that never began.
            GameEventBase.Observer = null;
            _normalSpeed.Dispose();
            throw;
        }
        LevelController.LevelComplete.Subscribe(OnLevelComplete);
        Headless.Level.Played += OnPlayed;
        Headless.Start();
    }

    public HeadlessLevel Headless { get; }

    public bool Solved { get; private set; }

    /// <summary>Game time run after each token; the replay's own is <see cref="SecondsPerToken"/>.</summary>
    public float SecondsAfterToken { get; init; } = SecondsPerToken;

    /// <summary>
    /// Whether the board has come to rest: no cut arm is still falling and the controls are back
    /// (or frozen by the handshake). A replay that ends mid-fall shows a board still changing.
    /// </summary>
    public bool Settled => !Headless.Left.IsCutting && !Headless.Right.IsCutting && (Solved || Flow.LevelController.controlsEnabled);

    /// <summary>Move requests that moved a hand.</summary>
    public int Moves { get; private set; }

    public IReadOnlyList<string> Events => _events;

    public void Play(IEnumerable<ReplayToken> tokens)
    {
        foreach (var token in tokens)
            Play(token);
    }

    public void Play(ReplayToken token)
    {
        switch (token.Symbol)
        {
            case 'u':
                Headless.StepStack.GoBackOneSnapshot();
                break;
            case 'r':
                Headless.StepStack.RestartLevel();
                break;
            case 'y':
                Headless.StepStack.RedoMove();
                break;
            case '.':
                Headless.Advance(SecondsPerWait);
                break;
            default:
                _inMoveRequest = true;
                _movedInRequest = false;
                Headless.Tap(token.IsLeftHand, token.Direction);
                _inMoveRequest = false;
                if (_movedInRequest)
                    Moves++;
                break;
        }
        Headless.Advance(SecondsAfterToken);
    }

    private void Record(GameEventBase gameEvent, string? argument)
    {
        if (ReferenceEquals(gameEvent, Board.HandMovement.LeftMove) || ReferenceEquals(gameEvent, Board.HandMovement.RightMove))
            return;
        _events.Add(argument is null ? gameEvent.Name : $"{gameEvent.Name} {argument}");
    }

    // A step the level played for the request that was not refused moved its hand.
    private void OnPlayed(char input, IReadOnlyList<Board.Model.BoardEvent> outcome)
    {
        if (_inMoveRequest && input is 'w' or 'a' or 's' or 'd' or 'i' or 'j' or 'k' or 'l'
            && !outcome.Any(e => e.Kind == Board.Model.BoardEventKind.Refused))
            _movedInRequest = true;
    }

    // The completion sequence freezes control at the handshake; the replay does the same.
    private void OnLevelComplete()
    {
        Solved = true;
        LevelController.controlsEnabled = false;
    }

    public void Dispose()
    {
        LevelController.LevelComplete.Unsubscribe(OnLevelComplete);
        Headless.Level.Played -= OnPlayed;
        if (GameEventBase.Observer == _observer)
            GameEventBase.Observer = null;
        Headless.Dispose();
        _normalSpeed.Dispose();
    }
}
