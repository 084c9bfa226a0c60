using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Services;

namespace Twinreach.Presentation;

/// <summary>
/// Slides a note in when an achievement is unlocked for the first time, keeps it up for a few
/// seconds and slides it away; several unlocked together follow one another. The note sits where a
/// level's info line goes: while that line is in (the next level has begun), the note leaves at
/// once and the others wait until the line is gone again.
/// </summary>
public sealed class AchievementToast : Component
{
    public const float ShowSeconds = 3.5f;

    public HideShowRectTransform panel = null!;
    public Label title = null!;
    /// <summary>The info line the note must not cover, or null.</summary>
    public HideShowRectTransform? infoPanel;
    private readonly Queue<string> _waiting = new();
    private bool _showing;

    protected override void OnEnable() => LocalGameServices.AchievementUnlocked.Subscribe(OnUnlocked);

    protected override void OnDisable() => LocalGameServices.AchievementUnlocked.Unsubscribe(OnUnlocked);

    private void OnUnlocked(string id)
    {
        _waiting.Enqueue(id);
        if (!_showing && !InfoLineIn)
            ShowNext();
    }

    private bool InfoLineIn => infoPanel is { ShowRequested: true };

    protected override void Update()
    {
        if (_showing && InfoLineIn)
        {
            CancelInvoke(nameof(HideNote));
            _showing = false;
            panel.Hide(null);
        }
        else if (!_showing && _waiting.Count > 0 && !InfoLineIn)
            ShowNext();
    }

    private void ShowNext()
    {
        if (!_waiting.TryDequeue(out var id))
        {
            _showing = false;
            return;
        }
        _showing = true;
        title.Text = "achievement unlocked\n<size=24>" + (AchievementCatalogue.Find(id)?.Title ?? id) + "</size>";
        panel.Show(null);
        Invoke(HideNote, ShowSeconds);
    }

    private void HideNote() => panel.Hide(() =>
    {
        _showing = false;
        if (!InfoLineIn)
            ShowNext();
    });
}
