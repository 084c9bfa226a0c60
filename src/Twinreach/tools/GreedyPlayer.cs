using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// A player who only ever takes moves that bring the hands closer: the path distance between the
/// two hands (the fewest steps from one to the other through the cells that are not wall: doors,
/// blocks, arms and buttons are walked through, as a player who only looks at the corridors
/// would) must shrink with every move. The player is as lucky as can be: it solves the level when
/// any sequence of such moves ends in the handshake.
/// </summary>
public sealed class GreedyPlayer
{
    private readonly StateGraph _graph;
    private readonly BoardModel _model;
    private readonly bool[] _walls;
    private readonly int _width, _height;
    private readonly Dictionary<int, int> _distance = new();
    private readonly HashSet<int> _failed = new();

    private GreedyPlayer(LevelData level, StateGraph graph)
    {
        _graph = graph;
        _model = new BoardModel(level);
        _width = level.Width;
        _height = level.Height;
        _walls = new bool[_width * _height];
        foreach (var tile in level.Elements)
            if (tile.Kind == "wall" && Inside(tile.Cell.X, tile.Cell.Y))
                _walls[tile.Cell.Y * _width + tile.Cell.X] = true;
    }

    /// <summary>Whether the greedy player solves the level whose graph, explored with its positions kept, is <paramref name="graph"/>.</summary>
    public static bool Solves(LevelData level, StateGraph graph) =>
        graph.Count > 0 && new GreedyPlayer(level, graph).From(0);

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < _width && y < _height;

    private bool From(int id)
    {
        if (_failed.Contains(id))
            return false;
        int here = Distance(id);
        var targets = _graph.Successors(id);
        for (int i = 0; i < targets.Length; i++)
        {
            int target = targets[i];
            if (target == StateGraph.Goal)
                return true;
            if (Distance(target) < here && From(target))
                return true;
        }
        _failed.Add(id);
        return false;
    }

    private int Distance(int id)
    {
        if (_distance.TryGetValue(id, out int known))
            return known;
        _model.PlayFrom(_graph.StateAt(id));
        var left = _model.Hand(true);
        var right = _model.Hand(false);
        int distance = PathLength(left.X, left.Y, right.X, right.Y);
        _distance[id] = distance;
        return distance;
    }

    private int PathLength(int fromX, int fromY, int toX, int toY)
    {
        if (!Inside(fromX, fromY) || !Inside(toX, toY))
            return int.MaxValue;
        var steps = new int[_walls.Length];
        Array.Fill(steps, -1);
        var queue = new Queue<int>();
        int start = fromY * _width + fromX, goal = toY * _width + toX;
        steps[start] = 0;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int cell = queue.Dequeue();
            if (cell == goal)
                return steps[cell];
            int x = cell % _width, y = cell / _width;
            foreach (var (dx, dy) in new[] { (0, 1), (0, -1), (-1, 0), (1, 0) })
            {
                int nx = x + dx, ny = y + dy;
                if (!Inside(nx, ny))
                    continue;
                int next = ny * _width + nx;
                if (steps[next] >= 0 || _walls[next])
                    continue;
                steps[next] = steps[cell] + 1;
                queue.Enqueue(next);
            }
        }
        return int.MaxValue;
    }
}
