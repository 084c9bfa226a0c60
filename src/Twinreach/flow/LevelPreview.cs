using Twinreach.Flow.Screens;
using System.Globalization;
using Twinreach.Content;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Services;

namespace Twinreach.Flow;

/// <summary>
/// One entry of the level-select grid: a level's number and name, its par, and what the player has
/// done with it (solved with the best moves and a star at par, skipped, or not played); pressing it
/// loads that level.
/// </summary>
public sealed class LevelPreview : Component
{
    public Label levelNumberText = null!;
    public Button? button;
    public int levelNumber;
    /// <summary>Chooses the entry's level on level select's page; null raises <see cref="LevelController.ForceLoadLevel"/> itself.</summary>
    public Action<int>? pick;

    public void InitLevelPreview(LevelData level, int number, LevelRecords? records = null) =>
        InitLevelPreview(level, number, records, DoneBeforeRecords(records));

    /// <param name="doneBeforeRecords">The set was completed before records were kept.</param>
    public void InitLevelPreview(LevelData level, int number, LevelRecords? records, bool doneBeforeRecords)
    {
        levelNumber = number;
        levelNumberText.Text = EntryText(level, number, records?.For(number, level.Name), doneBeforeRecords);
    }

    /// <summary>
    /// Progress from before records were kept: the game was completed and nothing is recorded yet.
    /// The save's level counter alone says nothing of a level (a start at a chosen level moves it
    /// past levels never played).
    /// </summary>
    public static bool DoneBeforeRecords(LevelRecords? records) => LevelController.hasCompletedGame && !(records?.All.Any() ?? false);

    private static readonly string Grey = Palette.Tag(Palette.Par), Green = Palette.Tag(Palette.Solved), Amber = Palette.Tag(Palette.Skipped),
        Gold = Palette.Tag(Palette.UnderPar), Dim = Palette.Tag(Palette.NotYet);
    private const string End = "</color>";

    public const string NotPlayed = "not played";

    /// <summary>"12 · flip back" over "par 9 · ✓ 9 ★", "par 9 · skipped" or "par 9 · not played".</summary>
    public static string EntryText(LevelData level, int number, LevelRecords.LevelRecord? record, bool doneBeforeRecords = false)
    {
        string par = level.Par is { } p ? string.Create(CultureInfo.InvariantCulture, $"par {p}") : "no par";
        string status = record switch
        {
            { Status: LevelRecords.Solved, Best: { } best } => string.Create(CultureInfo.InvariantCulture, $"{Green}✓ best {best}{End}")
                + (level.Par is { } target && best <= target ? $" {Gold}★{End}" : ""),
            { Status: LevelRecords.Solved } => $"{Green}✓ solved{End}",
            { Status: LevelRecords.Skipped } => $"{Amber}skipped{End}",
            _ when doneBeforeRecords => $"{Grey}done{End}",
            _ => $"{Dim}{NotPlayed}{End}",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{number} · {level.Name}\n{Grey}{par}{End} · {status}");
    }

    public void LoadLevel()
    {
        if (!LevelController.levelFullyLoaded)
            return;
        if (pick is not null)
            pick(levelNumber);
        else
            LevelController.ForceLoadLevel.Raise(levelNumber);
    }
}
