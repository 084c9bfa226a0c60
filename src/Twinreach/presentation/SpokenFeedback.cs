using Twinreach.Core;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Input;
using Twinreach.Services;

namespace Twinreach.Presentation;

/// <summary>
/// "Speak menus and descriptions": while the setting is on and the system has a speech service,
/// the focused menu row, the title of a panel that opens, every caption and the board
/// description are spoken, one at a time, the newest cutting off the last.
/// </summary>
public sealed class SpokenFeedback : Component
{
    private static readonly Lazy<Speech?> s_service = new(() => Speech.Find());

    /// <summary>The system's speech service, looked for once; null where there is none.</summary>
    public static Speech? Service => s_service.Value;

    public SoundCaptions? captions;
    public BoardDescriptionPanel? description;

    /// <summary>Where the text goes; the system's service unless a test sets its own.</summary>
    public Action<string>? speak;

    private Button? _lastSelected;
    private PausingPanel? _lastPanel;

    private bool On => AccessSettings.Speech && (speak is not null || Service is not null);

    private void Say(string text)
    {
        text = RichText.StripTags(text).Replace('\n', ' ');
        if (speak is not null)
            speak(text);
        else
            Service?.Say(text);
    }

    protected override void Start()
    {
        if (captions is not null)
            captions.Shown += OnCaption;
        if (description is not null)
            description.Shown += OnDescription;
    }

    protected override void OnDestroy()
    {
        if (captions is not null)
            captions.Shown -= OnCaption;
        if (description is not null)
            description.Shown -= OnDescription;
    }

    private void OnCaption(string line)
    {
        if (On)
            Say(line);
    }

    private void OnDescription(string text)
    {
        if (On)
            Say(text);
    }

    protected override void Update()
    {
        var panel = PausingPanel.TopOpen;
        var selected = MenuNavigator.Selected;
        if (!On)
        {
            (_lastPanel, _lastSelected) = (panel, selected);
            return;
        }
        if (panel == _lastPanel && selected == _lastSelected)
            return;
        var said = new List<string>();
        if (panel != _lastPanel && panel?.panel.GameObject.Children.FirstOrDefault(c => c.Name == "Title")?.GetComponent<Label>() is { } title)
            said.Add(title.Text);
        if (selected != _lastSelected && selected?.GameObject.Children is { Count: > 0 } children && children[0].GetComponent<Label>() is { } row)
            said.Add(row.Text);
        (_lastPanel, _lastSelected) = (panel, selected);
        if (said.Count > 0)
            Say(string.Join(". ", said));
    }
}
