using Twinreach.Engine.Scenes;

namespace Twinreach.Flow;

/// <summary>The saved resume point.</summary>
public sealed partial class SaveLoadData : Component
{
    /// <summary>The value of <see cref="SaveState"/> that means "the level being played now".</summary>
    public const int CurrentLevelMarker = 999;

    /// <summary>The level a later launch resumes at.</summary>
    public static int savedLevel;

    /// <summary>Stores <paramref name="level"/> as the resume point; 999 stores the current level.</summary>
    public static void SaveState(int level) =>
        savedLevel = level == CurrentLevelMarker ? LevelController.currentLevel : level;
}
