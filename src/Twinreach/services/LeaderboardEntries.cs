/*
 * Turns ranked entries into the text of the leaderboard's labels. Awake hooks the two handlers to
 * static events, so whoever has the rows raises an event without holding a reference to the panel.
 * LoadLeaderboard shows the loading message and hides the rows; a later event either fills the
 * labels and swaps the two, or puts the failure text in the message.
 */
using System.Globalization;
using System.Text;
using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Services;

/// <summary>
/// The leaderboard panel: ranked run times with the player's own row in a highlight colour, the
/// top 13 rows and, if the player is not among them, the player's row after them. The rows come
/// through <see cref="PopulateLeaderboard"/> and a failure through <see cref="CantLoad"/>; on the
/// desktop, <see cref="LocalLeaderboard"/> raises the first with the player's own speedrun times.
/// </summary>
public sealed class LeaderboardEntries : Component
{
    public const string Loading = "loading", Failed = "could not retrieve scores";
    private const int TopRows = 13;

    public static readonly GameEvent<IReadOnlyList<Entry>, string> PopulateLeaderboard = new(nameof(PopulateLeaderboard));
    public static readonly GameEvent CantLoad = new(nameof(CantLoad));

    public Label rankColumn = null!, scoreColumn = null!, nameColumn = null!, loadingMessage = null!, scores = null!;
    public Rgba isPlayerText = new(1, 0, 0, 1);

    protected override void Awake()
    {
        PopulateLeaderboard.Subscribe(OnPopulateLeaderboard);
        CantLoad.Subscribe(OnCantLoad);
    }

    /// <summary>
    /// The events are static and outlive this component, so a handler left subscribed would still
    /// be called for a destroyed panel.
    /// </summary>
    protected override void OnDestroy()
    {
        PopulateLeaderboard.Unsubscribe(OnPopulateLeaderboard);
        CantLoad.Unsubscribe(OnCantLoad);
    }

    public void LoadLeaderboard()
    {
        loadingMessage.Text = Loading;
        loadingMessage.GameObject.SetActive(true);
        scores.GameObject.SetActive(false);
    }

    public void OnPopulateLeaderboard(IReadOnlyList<Entry> entries, string playerName)
    {
        StringBuilder ranks = new(), times = new(), names = new(), lines = new();
        int written = 0;
        bool first = true, playerShown = false;
        foreach (var entry in entries)
        {
            bool isPlayer = entry.name == playerName;
            // Past the top rows only the player's row is still wanted. With the player at position
            // 20, rows 1 to 13 are written, 14 to 19 skipped, 20 written as the fourteenth line,
            // and the loop ends at 21.
            if (written >= TopRows)
            {
                if (playerShown)
                    break;
                if (!isPlayer)
                    continue;
            }
            // The break goes into all four texts before every row but the first, so line n of each
            // column belongs to the same entry.
            if (!first)
                foreach (var column in new[] { ranks, times, names, lines })
                    column.Append('\n');
            string rank = entry.rankText ?? string.Create(CultureInfo.InvariantCulture, $"#{entry.rank}");
            string time = entry.timeText ?? string.Create(CultureInfo.InvariantCulture, $"{entry.score}s");
            string name = entry.name ?? "";
            string line = string.Create(CultureInfo.InvariantCulture, $"{rank}: {time} - {name}");
            ranks.Append(isPlayer ? WrapColor(rank) : rank);
            times.Append(isPlayer ? WrapColor(time) : time);
            names.Append(isPlayer ? WrapColor(name) : name);
            lines.Append(isPlayer ? WrapColor(line) : line);
            playerShown |= isPlayer;
            first = false;
            written++;
        }
        // An empty list leaves the labels' text as it was.
        if (!first)
        {
            rankColumn.Text = ranks.ToString();
            scoreColumn.Text = times.ToString();
            nameColumn.Text = names.ToString();
            scores.Text = lines.ToString();
        }
        loadingMessage.GameObject.SetActive(false);
        scores.GameObject.SetActive(true);
    }

    /// <summary>
    /// Relies on LoadLeaderboard having made the message visible, as only its text changes here.
    /// </summary>
    public void OnCantLoad() => loadingMessage.Text = Failed;

    internal string WrapColor(string toWrap) => "<color=#" + isPlayerText.ToHexRgb() + ">" + toWrap + "</color>";
}
