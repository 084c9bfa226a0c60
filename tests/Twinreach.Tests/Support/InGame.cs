using Twinreach.Content;
using Twinreach.Tools;

namespace Twinreach.Tests.Support;

/// <summary>
/// The game's headless scene for a test. It plays in a game session of its own, so its
/// preferences and save stay apart from other tests'; the test's own session is current again
/// once it is disposed.
/// </summary>
internal sealed class InGame : IDisposable
{
    public InGame(IReadOnlyList<LevelData> levels, int level) => Game = new HeadlessGame(levels, level);

    public HeadlessGame Game { get; }
    public Twinreach.Board.StepStack StepStack => Game.StepStack;

    public string AskForHint(TimeSpan timeout) => Game.AskForHint(timeout).Shown;

    public void Dispose() => Game.Dispose();
}
