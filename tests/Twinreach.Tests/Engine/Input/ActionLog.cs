using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;

namespace Twinreach.Tests.Engine.Input;

/// <summary>Records the notifications of the actions it watches, one line each: "Accept Performed".</summary>
internal sealed class ActionLog
{
    private readonly List<string> _lines = new();

    public ActionLog Watch(InputAction action)
    {
        action.started += ctx => _lines.Add(Line(ctx));
        action.performed += ctx => _lines.Add(Line(ctx));
        action.canceled += ctx => _lines.Add(Line(ctx));
        return this;
    }

    public ActionLog WatchAll(InputActionAsset set)
    {
        foreach (var action in set)
            Watch(action);
        return this;
    }

    /// <summary>The lines since the last call.</summary>
    public string[] Take()
    {
        var lines = _lines.ToArray();
        _lines.Clear();
        return lines;
    }

    /// <summary>The actions that fired performed since the last call, sorted, each once.</summary>
    public string[] TakePerformed() =>
        Take().Where(l => l.EndsWith(" Performed", StringComparison.Ordinal)).Select(l => l[..^" Performed".Length]).Distinct().Order(StringComparer.Ordinal).ToArray();

    private static string Line(InputAction.CallbackContext ctx) => $"{ctx.action.name} {ctx.phase}";

    /// <summary>Formats a vector for comparing in tests, to three decimals.</summary>
    public static string Show(Vec2 v) => FormattableString.Invariant($"({v.X:0.###}, {v.Y:0.###})");
}
