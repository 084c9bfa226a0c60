using Twinreach.Core;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Input;
using Twinreach.Presentation;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>
/// The "captions, speech and levels" panel of the pause menu: how long captions stay, speaking
/// menus and descriptions (or that no speech service was found), all levels open, and the last
/// ten captions.
/// </summary>
internal static class AccessPanelBuilder
{
    public const string Title = "captions, speech and levels";
    public const string SpeechOnLabel = "speak menus and descriptions: on", SpeechOffLabel = "speak menus and descriptions: off";
    public const string NoSpeechLabel = "speech: no speech service found";
    public const string NoCaptionsYet = "no captions yet";

    public static PausingPanel Build(Scene scene, SceneObject canvas, Func<IReadOnlyList<string>> history)
    {
        var panelObject = Panel(scene, canvas, "Access panel", new Vec2(820, 640));
        var controller = canvas.AddComponent(new PausingPanel { panel = DropIn(panelObject) });
        Text(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(760, 40), 30, Rgba.White, Title);

        var captions = TextButton(scene, panelObject, new Vec2(0, 220), new Vec2(520, 36), AccessSettings.CaptionLabel);
        captions.Button.OnClick += () =>
        {
            AccessSettings.Captions = (CaptionDuration)(((int)AccessSettings.Captions + 1) % 3);
            captions.Label.Text = AccessSettings.CaptionLabel;
        };
        var speech = TextButton(scene, panelObject, new Vec2(0, 176), new Vec2(520, 36), "");
        void ShowSpeech() => speech.Label.Text = SpokenFeedback.Service is null && !AccessSettings.Speech ? NoSpeechLabel
            : AccessSettings.Speech ? SpeechOnLabel : SpeechOffLabel;
        speech.Button.OnClick += () =>
        {
            AccessSettings.Speech = !AccessSettings.Speech && SpokenFeedback.Service is not null;
            ShowSpeech();
        };
        ShowSpeech();
        var levels = TextButton(scene, panelObject, new Vec2(0, 132), new Vec2(520, 36), "");
        void ShowLevels() => levels.Label.Text = AccessSettings.AllLevelsOpen ? AccessSettings.AllLevelsOpenOnLabel : AccessSettings.AllLevelsOpenOffLabel;
        levels.Button.OnClick += () =>
        {
            AccessSettings.AllLevelsOpen = !AccessSettings.AllLevelsOpen;
            ShowLevels();
            GenericPauseMenuController.SetLevelSelectButtonInteractible.Raise(LevelController.levelSelectIsPossible, LevelController.hasCompletedGame);
        };
        ShowLevels();

        Text(scene, panelObject, "Recent captions", new Vec2(0.5f, 0.5f), new Vec2(0, 84), new Vec2(760, 30), 20, Palette.Highlight, "recent captions, newest last");
        // The room for the list under its heading; the list itself is as tall as its lines, at the room's top.
        var area = scene.CreateObject("Caption history area", panelObject).AddComponent(new RectTransform { AnchoredPosition = new Vec2(0, -100), Size = new Vec2(760, 330) });
        var list = Label(scene, panelObject, "Caption history", new Vec2(0.5f, 0.5f), new Vec2(0, -100), new Vec2(760, 330), 16, Rgba.White);
        list.Alignment = TextAlignment.Left;
        var close = TextButton(scene, panelObject, new Vec2(0, -290), new Vec2(160, 40), "close");
        close.Button.OnClick += controller.Close;

        // The list is read each time the panel opens.
        var refresh = panelObject.AddComponent(new CaptionHistoryList { label = list, area = area, history = history, panel = controller });
        // Narrower, for a window too narrow for the panel at the text size: the list of captions
        // as wide as the buttons, and taller for the lines that wrap.
        PanelReflow.Add(panelObject, () =>
        {
            const float width = 500, height = 800, top = height / 2;
            panelObject.GetComponent<RectTransform>()!.Size = new Vec2(width, height);
            foreach (var (button, y) in new[] { (captions, 100f), (speech, 144f), (levels, 188f) })
            {
                button.Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, top - y);
                button.Button.GetComponent<RectTransform>()!.Size = button.Label.GetComponent<RectTransform>()!.Size = new Vec2(width - 40, 36);
            }
            var heading = panelObject.Children.Single(c => c.Name == "Recent captions").GetComponent<RectTransform>()!;
            heading.AnchoredPosition = new Vec2(0, top - 236);
            heading.Size = new Vec2(width - 40, 30);
            area.Size = new Vec2(width - 40, 450);
            area.AnchoredPosition = new Vec2(0, top - 256 - 225);
            close.Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, top - 256 - 450 - 45);
        });
        var rows = new[] { captions.Button, speech.Button, levels.Button, close.Button };
        Column(rows);
        controller.firstSelected = captions.Button;
        return controller;
    }
}

/// <summary>Shows the recent captions while its panel is on screen.</summary>
internal sealed class CaptionHistoryList : Component
{
    public Label label = null!;
    /// <summary>The room the list has: the list stands at its top, as tall as its lines.</summary>
    public RectTransform? area;
    public Func<IReadOnlyList<string>> history = () => [];
    /// <summary>The panel the list sits on; while it is closed the list is not read (a caption during play costs no text).</summary>
    public PausingPanel? panel;

    // The lines last shown: the text is joined again only when they changed, so a frame with the
    // panel up makes no new string.
    private readonly List<string> _shown = new();
    private bool _showing;

    protected override void Update()
    {
        if (panel is { isOpen: false } && _showing)
            return;
        var lines = history();
        bool same = _showing && lines.Count == _shown.Count;
        for (int i = 0; same && i < lines.Count; i++)
            same = ReferenceEquals(lines[i], _shown[i]);
        if (same)
        {
            PlaceAtTop();
            return;
        }
        _showing = true;
        _shown.Clear();
        for (int i = 0; i < lines.Count; i++)
            _shown.Add(lines[i]);
        string text = lines.Count == 0 ? AccessPanelBuilder.NoCaptionsYet : string.Join("\n", lines);
        if (label.Text != text)
        {
            label.Text = text;
            Scene.MarkDirty();
        }
        PlaceAtTop();
    }

    // The lines last counted, for the text and the width they were counted at: counting takes a
    // new string, so it is done only when one of them changes.
    private string? _countedText;
    private float _countedWidth;
    private int _lineCount;

    /// <summary>
    /// Sets the list at the top of its room, as tall as its lines: a label's lines are set in the
    /// middle of its height, and the room is kept where the panel's layout (one column or its
    /// columns) puts it.
    /// </summary>
    private void PlaceAtTop()
    {
        if (area is null || label.GetComponent<RectTransform>() is not { } rect)
            return;
        var room = area.Size;
        if (!ReferenceEquals(_countedText, label.Text) || _countedWidth != room.X)
            (_countedText, _countedWidth, _lineCount) = (label.Text, room.X, TextMetrics.Lines(label.Text, label.FontSize, room.X));
        float height = MathF.Min(room.Y, _lineCount * label.FontSize * 1.2f + 4);
        var size = new Vec2(room.X, height);
        var at = area.AnchoredPosition + new Vec2(0, (room.Y - height) / 2);
        if (rect.Size != size || rect.AnchoredPosition != at)
        {
            (rect.Size, rect.AnchoredPosition) = (size, at);
            Scene.MarkDirty();
        }
    }
}
