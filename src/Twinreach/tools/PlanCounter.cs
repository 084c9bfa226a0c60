namespace Twinreach.Tools;

/// <summary>
/// Counts the distinct plans at par: shortest solutions, with two that differ only in the order of
/// a left move and a right move that do not disturb each other counted once. Each class is
/// counted by one member, the one that never has a right move directly before a left move it
/// could swap with (both orders possible, from the same position to the same position).
/// </summary>
public static class PlanCounter
{
    /// <summary>The number of plans, up to <paramref name="cap"/>; 0 when the level cannot be solved.</summary>
    public static long Count(StateGraph graph, long cap = 1_000_000)
    {
        if (graph.Count == 0 || graph.Par < 0)
            return 0;
        var memo = new Dictionary<(int, int), long>();
        return Math.Min(cap, Completions(graph, -1, -1, 0, memo, cap));
    }

    // The plans from `id`, reached from `from` by move `move` (-1 at the start).
    private static long Completions(StateGraph graph, int from, int move, int id, Dictionary<(int, int), long> memo, long cap)
    {
        if (id == StateGraph.Goal)
            return 1;
        var key = (from < 0 ? -1 : from * 8 + move, id);
        if (memo.TryGetValue(key, out long known))
            return known;
        int distance = graph.DistanceToGoal(id);
        var targets = graph.Successors(id);
        var moves = graph.SuccessorMoves(id);
        long total = 0;
        for (int i = 0; i < targets.Length && total < cap; i++)
        {
            int target = targets[i];
            bool onTheWay = target == StateGraph.Goal ? distance == 1 : graph.DistanceToGoal(target) == distance - 1;
            if (!onTheWay)
                continue;
            // Moves 0-3 are the left hand's, 4-7 the right hand's.
            if (from >= 0 && move >= 4 && moves[i] < 4 && Commute(graph, from, move, moves[i], target))
                continue;
            total += Completions(graph, id, moves[i], target, memo, cap);
        }
        total = Math.Min(total, cap);
        memo[key] = total;
        return total;
    }

    /// <summary>Whether, from <paramref name="from"/>, the left move then the right move also leads to <paramref name="end"/>.</summary>
    private static bool Commute(StateGraph graph, int from, int rightMove, int leftMove, int end)
    {
        // The handshake depends on where both hands stand: the move before it never commutes with it.
        if (end == StateGraph.Goal)
            return false;
        int middle = Target(graph, from, leftMove);
        return middle >= 0 && Target(graph, middle, rightMove) == end;
    }

    private static int Target(StateGraph graph, int id, int move)
    {
        var targets = graph.Successors(id);
        var moves = graph.SuccessorMoves(id);
        for (int i = 0; i < targets.Length; i++)
            if (moves[i] == move)
                return targets[i];
        return int.MinValue;
    }
}
