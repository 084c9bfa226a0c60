using System.Globalization;
using Twinreach.Content;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>One entry of the level-select grid: a level's number, name and par, ticked once solved; pressing it loads that level.</summary>
public sealed class LevelPreview : Component
{
    public Label levelNumberText = null!;
    public Button? button;
    public int levelNumber;

    public void InitLevelPreview(LevelData level, int number)
    {
        levelNumber = number;
        levelNumberText.Text = EntryText(level, number, Solved(number));
    }

    /// <summary>A level is solved once the saved progress is past it, or the game has been completed.</summary>
    private static bool Solved(int number) => LevelController.hasCompletedGame || number < (SaveLoadData.saveData?.currentLevel ?? 0);

    /// <summary>"12 · flip back" over "par 9 ✓".</summary>
    public static string EntryText(LevelData level, int number, bool solved) =>
        string.Create(CultureInfo.InvariantCulture, $"{number} · {level.Name}\n<color=#A6ADBF>{(level.Par is { } par ? $"par {par}" : "no par")}</color>")
        + (solved ? " <color=#73D98C>✓</color>" : "");

    public void LoadLevel()
    {
        if (LevelController.levelFullyLoaded)
            LevelController.ForceLoadLevel.Raise(levelNumber);
    }
}
