using System.Globalization;
using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// Shows the moves of the current attempt against the level's par, as the level's model counts
/// them: each move that happened adds one, an undo takes one off, a restart and a new level start
/// at 0. The label follows every outcome the level plays.
/// </summary>
public sealed class MoveCounter : Component
{
    public Label label = null!;
    public LevelController levelController = null!;
    private int? _par;
    private Level? _watched;
    // The texts shown for this par, made once per count, so a move builds no new string.
    private string?[] _texts = Array.Empty<string?>();
    private int? _textsPar;

    /// <summary>The moves of the current attempt.</summary>
    public int moves => _watched?.model.Play.Moves ?? 0;

    /// <summary>From now on the count is <paramref name="level"/>'s.</summary>
    public void Watch(Level? level)
    {
        if (Level.Follow(ref _watched, level, OnPlayed))
            Show();
    }

    /// <summary>A new level (or a restart): the count starts again.</summary>
    public void Reset(int? par)
    {
        bool newPar = !_preparedAny || _preparedPar != par;
        _par = par;
        if (newPar && label is not null)
        {
            PrepareCounts();
            (_preparedAny, _preparedPar) = (true, par);
        }
        Show();
    }

    /// <summary>The counts a level is likely to reach, twice its par, have their texts made and laid out now, as the level starts.</summary>
    private void PrepareCounts()
    {
        int last = Math.Max(2 * (_par ?? 0), PreparedWithoutPar);
        var texts = new string[last + 1];
        for (int count = 0; count <= last; count++)
            texts[count] = CachedText(count);
        label.Prepare(texts);
    }

    private const int PreparedWithoutPar = 20;
    private bool _preparedAny;
    private int? _preparedPar;

    private void OnPlayed(char input, IReadOnlyList<BoardEvent> outcome) => Show();

    protected override void OnDestroy() => Watch(null);

    private void Show()
    {
        if (label is not null)
            label.Text = CachedText(moves);
    }

    private string CachedText(int count)
    {
        if (count < 0 || count > 4096)
            return Text(count, _par);
        if (_textsPar != _par)
        {
            _texts = Array.Empty<string?>();
            _textsPar = _par;
        }
        if (count >= _texts.Length)
            Array.Resize(ref _texts, Math.Max(count + 1, Math.Max(16, _texts.Length * 2)));
        return _texts[count] ??= Text(count, _par);
    }

    public static string Text(int moves, int? par) =>
        par is { } p
            ? string.Create(CultureInfo.InvariantCulture, $"moves {moves}  ·  par {p}")
            : string.Create(CultureInfo.InvariantCulture, $"moves {moves}");
}
