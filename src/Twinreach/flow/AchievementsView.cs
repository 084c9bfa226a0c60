/*
 * Shows the achievements in a panel whenever the local game services ask for the overlay,
 * listening only while the component is enabled. Open builds the text anew from the current
 * profile before it opens the panel, and Describe does so without touching the scene.
 */
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Services;

namespace Twinreach.Flow;

/// <summary>The desktop's achievements overlay: every achievement, earned or not, with what earns it.</summary>
public sealed class AchievementsView : Component
{
    public PausingPanel panel = null!;
    public Label list = null!;

    protected override void OnEnable() => LocalGameServices.OverlayRequested.Subscribe(Open);

    protected override void OnDisable() => LocalGameServices.OverlayRequested.Unsubscribe(Open);

    private void Open()
    {
        var services = PlatformServices.GameServices;
        // The local services may be the current ones or sit inside AsideServices. With neither,
        // Describe gets null and shows every achievement as not earned.
        list.Text = Describe(services as LocalGameServices ?? (services as LevelShelf.AsideServices)?.Game as LocalGameServices);
        panel.Open();
    }

    private static readonly string UnlockedTag = Screens.Palette.Tag(Screens.Palette.Unlocked), LockedTag = Screens.Palette.Tag(Screens.Palette.Locked);

    public static string Describe(LocalGameServices? profile)
    {
        var lines = new List<string>();
        int earned = 0;
        foreach (var entry in AchievementCatalogue.All)
        {
            bool has = profile?.Unlocked.ContainsKey(entry.Id) == true;
            earned += has ? 1 : 0;
            lines.Add(has
                ? $"{UnlockedTag}★ {entry.Title}</color>\n<size=17>{entry.Description}</size>"
                : $"{LockedTag}☆ {entry.Title}</color>\n<size=17>{LockedTag}{entry.Description}</color></size>");
        }
        // Goes in last, at the top, because the count is known only after the loop.
        lines.Insert(0, $"<size=18>{earned} of {AchievementCatalogue.All.Count} earned</size>");
        return string.Join("\n", lines);
    }
}
