using System.Globalization;
using Twinreach.Content;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>One entry of the level-select grid: a level's number; pressing it loads that level.</summary>
public sealed class LevelPreview : Component
{
    public Label levelNumberText = null!;
    public int levelNumber;

    public void InitLevelPreview(LevelData level, int number)
    {
        levelNumber = number;
        levelNumberText.Text = number.ToString(CultureInfo.InvariantCulture);
    }

    public void LoadLevel()
    {
        if (LevelController.levelFullyLoaded)
            LevelController.ForceLoadLevel.Raise(levelNumber);
    }
}
