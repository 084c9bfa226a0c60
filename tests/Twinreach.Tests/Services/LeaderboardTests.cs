/*
 * Checks how the leaderboard panel turns events into text and visibility. The constructor builds a
 * LeaderboardEntries with five labels under one object in a scene. Each test calls LoadLeaderboard
 * to show the waiting message, then raises the static PopulateLeaderboard or CantLoad event
 * itself, in the place of a score source, and reads the labels.
 */
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Services;

namespace Twinreach.Tests.Services;

public sealed class LeaderboardTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly LeaderboardEntries _board;

    public LeaderboardTests()
    {
        _board = _scene.Build(() =>
        {
            var obj = _scene.CreateObject("board");
            Label Make(string name) => _scene.CreateObject(name, obj).AddComponent(new Label());
            return obj.AddComponent(new LeaderboardEntries
            {
                rankColumn = Make("ranks"),
                scoreColumn = Make("times"),
                nameColumn = Make("names"),
                loadingMessage = Make("loading"),
                scores = Make("scores"),
            });
        });
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_top_thirteen_rows_show_and_the_players_row_follows_them_in_colour()
    {
        _board.LoadLeaderboard();
        Assert.Equal(LeaderboardEntries.Loading, _board.loadingMessage.Text);
        // Player "me" has rank 17, outside the top thirteen, and a score of 100 + 17 = 117. That
        // row is therefore added as the fourteenth line, index 13, and ranks 14 to 16 are left
        // out.
        var entries = Enumerable.Range(1, 20).Select(r => new Entry(r, 100 + r, r == 17 ? "me" : $"p{r}")).ToList();
        LeaderboardEntries.PopulateLeaderboard.Raise(entries, "me");

        var lines = _board.scores.Text.Split('\n');
        Assert.Equal(14, lines.Length);
        Assert.Equal("#1: 101s - p1", lines[0]);
        Assert.Equal("<color=#FF0000>#17: 117s - me</color>", lines[13]);
        Assert.False(_board.loadingMessage.GameObject.ActiveSelf);
        Assert.True(_board.scores.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_failure_replaces_loading_with_its_text()
    {
        _board.LoadLeaderboard();
        LeaderboardEntries.CantLoad.Raise();
        Assert.Equal(LeaderboardEntries.Failed, _board.loadingMessage.Text);
        // The same label carries both texts, so it has to stay active after a failure.
        Assert.True(_board.loadingMessage.GameObject.ActiveSelf);
    }
}
