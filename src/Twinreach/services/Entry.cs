namespace Twinreach.Services;

/// <summary>One row of the leaderboard: a rank, a run time in whole seconds and a player's name (may be none).</summary>
public sealed class Entry(int rank, int score, string? name)
{
    public int rank = rank;
    public int score = score;
    public string? name = name;
}
