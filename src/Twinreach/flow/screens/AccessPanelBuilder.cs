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
        var list = Label(scene, panelObject, "Caption history", new Vec2(0.5f, 0.5f), new Vec2(0, -100), new Vec2(760, 330), 16, Rgba.White);
        list.Alignment = TextAlignment.Left;
        var close = TextButton(scene, panelObject, new Vec2(0, -290), new Vec2(160, 40), "close");
        close.Button.OnClick += controller.Close;

        // The list is read each time the panel opens.
        var refresh = panelObject.AddComponent(new CaptionHistoryList { label = list, history = history, panel = controller });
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
            var listRect = list.GetComponent<RectTransform>()!;
            listRect.Size = new Vec2(width - 40, 450);
            listRect.AnchoredPosition = new Vec2(0, top - 256 - 225);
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
            return;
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
    }
}
