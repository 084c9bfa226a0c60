namespace Twinreach.Services;

/// <summary>
/// One row of the leaderboard: a rank, a run time in whole seconds and a player's name (may be
/// none). A source that knows more may say how the rank and the time read ("–" for a run not
/// ranked, "1:02.37" to the hundredth); without them the row reads "#1" and "62s".
/// </summary>
public sealed class Entry(int rank, int score, string? name)
{
    public int rank = rank;
    public int score = score;
    public string? name = name;
    public string? rankText;
    public string? timeText;
}
