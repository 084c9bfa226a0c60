using System.Globalization;
using Twinreach.Audio;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// Counts the moves of the current attempt and shows them against the level's par: each move that
/// happened adds one, an undo takes one off, a restart and a new level start at 0.
/// </summary>
public sealed class MoveCounter : Component
{
    public Label label = null!;
    public LevelController levelController = null!;
    public int moves;
    private int? _par;

    protected override void OnEnable() => SoundEffects.PlaySFX.Subscribe(OnSound);

    protected override void OnDisable() => SoundEffects.PlaySFX.Unsubscribe(OnSound);

    /// <summary>A new level (or a restart): the count starts again.</summary>
    public void Reset(int? par)
    {
        _par = par;
        moves = 0;
        Show();
    }

    private void OnSound(SFX sound)
    {
        switch (sound)
        {
            case SFX.handMove: moves++; break;
            case SFX.undo: moves = Math.Max(0, moves - 1); break;
            case SFX.restart: moves = 0; break;
            default: return;
        }
        Show();
    }

    private void Show() => label.Text = Text(moves, _par);

    public static string Text(int moves, int? par) =>
        par is { } p
            ? string.Create(CultureInfo.InvariantCulture, $"moves {moves}  ·  par {p}")
            : string.Create(CultureInfo.InvariantCulture, $"moves {moves}");
}
