using Twinreach.Content;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Tools;

namespace Twinreach.Tests.Support;

/// <summary>The game's headless scene for a test: the preferences and save kept apart from other tests'.</summary>
internal sealed class InGame : IDisposable
{
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;

    public InGame(IReadOnlyList<LevelData> levels, int level) => Game = new HeadlessGame(levels, level);

    public HeadlessGame Game { get; }
    public Twinreach.Board.StepStack StepStack => Game.StepStack;

    public string AskForHint(TimeSpan timeout) => Game.AskForHint(timeout).Shown;

    public void Dispose()
    {
        Game.Dispose();
        PlatformServices.Preferences = _previousPreferences;
        SaveLoadData.DataFolder = null;
    }
}
