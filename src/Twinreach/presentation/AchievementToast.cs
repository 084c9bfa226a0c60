using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Services;

namespace Twinreach.Presentation;

/// <summary>
/// Slides a note in when an achievement is unlocked for the first time, keeps it up for a few
/// seconds and slides it away; several unlocked together follow one another.
/// </summary>
public sealed class AchievementToast : Component
{
    public const float ShowSeconds = 3.5f;

    public HideShowRectTransform panel = null!;
    public Label title = null!;
    private readonly Queue<string> _waiting = new();
    private bool _showing;

    protected override void OnEnable() => LocalGameServices.AchievementUnlocked.Subscribe(OnUnlocked);

    protected override void OnDisable() => LocalGameServices.AchievementUnlocked.Unsubscribe(OnUnlocked);

    private void OnUnlocked(string id)
    {
        _waiting.Enqueue(id);
        if (!_showing)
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

    private void HideNote() => panel.Hide(ShowNext);
}
