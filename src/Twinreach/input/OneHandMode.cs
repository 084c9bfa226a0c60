using Twinreach.Engine;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;

namespace Twinreach.Input;

/// <summary>
/// "One hand at a time", a stored control mode: one set of four direction keys (either hand's,
/// or either stick, or the d-pad) moves the selected hand, and one key (Q, or the gamepad's left
/// shoulder) switches hands. Undo, redo and restart stay one key each. The selection belongs to
/// the game session and starts on the left hand.
/// </summary>
public static class OneHandMode
{
    public const string PreferenceKey = "oneHand";
    public const string OnLabel = "one hand at a time: on", OffLabel = "one hand at a time: off";

    private sealed class Selection
    {
        public bool Left = true;
    }

    public static bool On => PlatformServices.Preferences.GetInt(PreferenceKey) == 1;

    /// <summary>Which hand the direction keys move in this mode.</summary>
    public static bool LeftSelected => GameSession.Current.Part<Selection>().Left;

    /// <summary>Raised after the mode or the selected hand changed.</summary>
    public static event Action? Changed
    {
        add => GameSession.Current.Part<Listeners>().Changed += value;
        remove => GameSession.Current.Part<Listeners>().Changed -= value;
    }

    private sealed class Listeners
    {
        public Action? Changed;
    }

    public static void Set(bool on)
    {
        if (on)
            PlatformServices.Preferences.SetInt(PreferenceKey, 1);
        else
            PlatformServices.Preferences.DeleteKey(PreferenceKey);
        GameSession.Current.Part<Listeners>().Changed?.Invoke();
    }

    public static void Switch()
    {
        var selection = GameSession.Current.Part<Selection>();
        selection.Left = !selection.Left;
        GameSession.Current.Part<Listeners>().Changed?.Invoke();
    }

    /// <summary>
    /// The keys of one preset, by action path and binding index: everything under the left hand
    /// (the mouse stays free for the right), or everything under the right hand. Both turn
    /// one-hand mode on. Bindings not named keep what they have.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Path, int Index, string Key)[]> Presets =
        new Dictionary<string, (string, int, string)[]>
        {
            ["left hand"] =
            [
                ("Movement/Left Up", 0, "w"), ("Movement/Left Left", 0, "a"), ("Movement/Left Down", 0, "s"), ("Movement/Left Right", 0, "d"),
                ("GameControl/SwitchHand", 0, "q"), ("GameControl/UndoMove", 0, "e"), ("GameControl/UndoMove", 2, "z"),
                ("GameControl/RedoMove", 0, "x"), ("GameControl/RestartLevel", 0, "r"), ("GameControl/Hint", 0, "g"),
                ("GameControl/Describe", 0, "t"), ("GameControl/MuteAudio", 0, "b"), ("GameControl/Fullscreen", 0, "v"),
                ("GameControl/LevelOverview", 1, "c"), ("GameControl/Accept", 2, "f"),
            ],
            ["right hand"] =
            [
                ("Movement/Left Up", 0, "i"), ("Movement/Left Left", 0, "j"), ("Movement/Left Down", 0, "k"), ("Movement/Left Right", 0, "l"),
                ("GameControl/SwitchHand", 0, "o"), ("GameControl/UndoMove", 0, "u"), ("GameControl/UndoMove", 2, "m"),
                ("GameControl/RedoMove", 0, "y"), ("GameControl/RestartLevel", 0, "p"), ("GameControl/Hint", 0, "h"),
                ("GameControl/Describe", 0, "n"), ("GameControl/MuteAudio", 0, "comma"), ("GameControl/Fullscreen", 0, "period"),
                ("GameControl/LevelOverview", 1, "semicolon"), ("GameControl/Menu", 2, "backspace"),
            ],
        };

    /// <summary>Puts one of <see cref="Presets"/> in place on <paramref name="actions"/>' set, and turns the mode on.</summary>
    public static void ApplyPreset(string name, InputActionAsset actions)
    {
        foreach (var (path, index, key) in Presets[name])
        {
            var action = actions.FindAction(path, throwIfNotFound: true)!;
            action.ApplyBindingOverride(index, $"<Keyboard>/{key}");
            // The hands read their movement composites: their parts follow the direction's key.
            foreach (var (linked, part) in RebindElement.LinkedMovementParts(action, index))
                linked.ApplyBindingOverride(part, $"<Keyboard>/{key}");
        }
        Set(true);
    }
}

/// <summary>Keeps a button's label saying whether one-hand mode is on, whoever changes it.</summary>
public sealed class OneHandModeLabel : Engine.Scenes.Component
{
    public Engine.UI.Label label = null!;

    protected override void Awake()
    {
        OneHandMode.Changed += Show;
        Show();
    }

    protected override void OnDestroy() => OneHandMode.Changed -= Show;

    private void Show()
    {
        label.Text = OneHandMode.On ? OneHandMode.OnLabel : OneHandMode.OffLabel;
        Scene?.MarkDirty();
    }
}
