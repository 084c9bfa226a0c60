namespace Twinreach.Engine.Input;

/// <summary>
/// One unplugged device of each kind, to check paths and name controls without any real device
/// connected: a binding to the gamepad's buttonSouth is valid, and shows as "Button South", before
/// any gamepad is plugged in.
/// </summary>
internal static class ControlCatalogue
{
    private static readonly InputDevice[] s_prototypes =
    [
        new KeyboardDevice(),
        new MouseDevice(),
        new PenDevice(),
        new TouchscreenDevice(),
        new GamepadDevice("Gamepad"),
    ];

    // Device kinds the game's bindings may name although this engine has no such device: their
    // bindings resolve to nothing instead of failing to load.
    private static readonly string[] s_absentLayouts = ["XRController"];

    /// <summary>Why <paramref name="path"/> cannot be a binding path, or null if it can (the empty path binds nothing).</summary>
    public static string? Check(string path)
    {
        if (path.Length == 0)
            return null;
        if (!ControlPath.TryParse(path, out var parsed, out string error))
            return error;
        if (IsAbsentLayout(parsed.Layout))
            return null;
        var prototype = Prototype(parsed.Layout);
        if (prototype is null)
            return $"'{path}' names an unknown device '{parsed.Layout}'";
        foreach (var control in prototype.Controls)
            if (parsed.Matches(control))
                return null;
        return $"'{path}' names no control of the {prototype.Layout}";
    }

    /// <summary>The player-facing name of the control <paramref name="path"/> names, without the device's name.</summary>
    public static string DisplayName(string path)
    {
        if (path.Length == 0 || !ControlPath.TryParse(path, out var parsed, out _))
            return "";
        var control = parsed.HasWildcard ? null : Prototype(parsed.Layout)?.FindControl(parsed.Control);
        return control?.displayName ?? parsed.Prettified();
    }

    /// <summary>The kind of the controls <paramref name="path"/> names; null if it names none.</summary>
    public static InputControlKind? KindOf(string path)
    {
        if (path.Length == 0 || !ControlPath.TryParse(path, out var parsed, out _))
            return null;
        var prototype = Prototype(parsed.Layout);
        if (prototype is null)
            return null;
        foreach (var control in prototype.Controls)
            if (parsed.Matches(control))
                return control.kind;
        return null;
    }

    public static InputDevice? Prototype(string layout)
    {
        foreach (var device in s_prototypes)
            if (string.Equals(device.Layout, layout, StringComparison.OrdinalIgnoreCase))
                return device;
        return null;
    }

    private static bool IsAbsentLayout(string layout)
    {
        foreach (string absent in s_absentLayouts)
            if (string.Equals(absent, layout, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }
}
