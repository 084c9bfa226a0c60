/*
 * Lays out the speedrun list as a panel that starts hidden, with its labels placed by offsets from
 * the centre or the top and bottom edges. The labels for the runs go to a LeaderboardEntries
 * component on the panel, while the panel itself, the no-runs note and the splits label are
 * returned, so filling the splits and showing the note fall to the caller. A callback given to
 * PanelReflow rearranges the same labels into one tall column, so it depends on the positions set
 * here first.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Services;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>The leaderboard panel over the pause menu: the player's fastest speedruns, or a note that there are none.</summary>
internal static class LeaderboardBuilder
{
    public static (SceneObject Panel, Label NoRuns, Label Splits) Build(Scene scene, SceneObject menuCanvas)
    {
        var leaderboard = Panel(scene, menuCanvas, "Leaderboard", new Vec2(980, 560));
        Text(scene, leaderboard, "Title", new Vec2(0.5f, 1f), new Vec2(0, -36), new Vec2(600, 44), 30, Rgba.White, "leaderboard");
        Text(scene, leaderboard, "Subtitle", new Vec2(0.5f, 1f), new Vec2(0, -72), new Vec2(600, 26), 17, Palette.Hint, "your fastest speedruns through every level");
        var loading = Label(scene, leaderboard, "Loading", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(600, 40), 24, Palette.Hint);
        var scoreLines = Label(scene, leaderboard, "Scores", new Vec2(0.5f, 0.5f), new Vec2(-180, -20), new Vec2(560, 420), 20, Rgba.White);
        // The best verified run, level by level, beside the list.
        var splits = Label(scene, leaderboard, "Splits", new Vec2(0.5f, 0.5f), new Vec2(300, -20), new Vec2(360, 420), 16, Palette.Hint);
        var rankColumn = Label(scene, leaderboard, "Ranks", new Vec2(0.5f, 0.5f), new Vec2(-220, -20), new Vec2(80, 420), 20, Rgba.White);
        var scoreColumn = Label(scene, leaderboard, "Times", new Vec2(0.5f, 0.5f), new Vec2(-120, -20), new Vec2(100, 420), 20, Rgba.White);
        var nameColumn = Label(scene, leaderboard, "Names", new Vec2(0.5f, 0.5f), new Vec2(100, -20), new Vec2(300, 420), 20, Rgba.White);
        // The three columns cover the same area as the single scores label, so showing both at
        // once would print text over text; the columns start hidden.
        foreach (var column in new[] { rankColumn, scoreColumn, nameColumn })
            column.GameObject.SetActive(false);
        CornerClose(scene, leaderboard);
        Text(scene, leaderboard, "Close hint", new Vec2(0.5f, 0f), new Vec2(0, 30), new Vec2(600, 30), 17, Palette.Hint, CloseHint);
        var noRuns = Text(scene, leaderboard, "No runs", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(860, 80), 22, Palette.Hint, LocalLeaderboard.NoRunsText);
        noRuns.GameObject.SetActive(false);
        leaderboard.AddComponent(new LeaderboardEntries
        {
            rankColumn = rankColumn,
            scoreColumn = scoreColumn,
            nameColumn = nameColumn,
            loadingMessage = loading,
            scores = scoreLines,
            isPlayerText = Palette.Highlight,
        });
        // One column, for a window too narrow for two at the text size: the runs over the splits.
        PanelReflow.Add(leaderboard, () =>
        {
            const float width = 560, height = 1000, top = height / 2;
            leaderboard.GetComponent<RectTransform>()!.Size = new Vec2(width, height);
            // The runs' centre: 100 below the top edge for the titles, then half of the 420-high
            // labels, so 500 - 100 - 210 = 190.
            float runs = top - 100 - 210;
            // These shifts add to the wide layout's positions, so running them twice would move
            // the labels twice. The scores go from (-180, -20) to (0, 190), and the names from x
            // 100 to 120.
            foreach (var label in new[] { scoreLines, rankColumn, scoreColumn, nameColumn })
                label.GetComponent<RectTransform>()!.AnchoredPosition += new Vec2(label == scoreLines ? 180 : 20, runs + 20);
            scoreLines.GetComponent<RectTransform>()!.Size = new Vec2(width - 40, 420);
            foreach (var label in new[] { loading, noRuns })
                label.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, runs);
            noRuns.GetComponent<RectTransform>()!.Size = new Vec2(width - 40, 80);
            var splitsRect = splits.GetComponent<RectTransform>()!;
            // A 420-high label 430 lower leaves a gap of 10 under the runs: its centre is at -240
            // and its bottom at -450, inside the panel's edge at -500.
            splitsRect.AnchoredPosition = new Vec2(0, runs - 430);
            splitsRect.Size = new Vec2(width - 60, 420);
        });
        leaderboard.SetActive(false);
        return (leaderboard, noRuns, splits);
    }

    public const string CloseHint = "Escape or (B) to close";
}
