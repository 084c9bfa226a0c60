/*
 * Builds the credits panel on the menu canvas and returns it switched off, so it stays unseen
 * until a caller activates it. The link buttons take both their addresses and their click actions
 * from one GoToDiscord component on the panel. A second, narrower layout is handed to PanelReflow
 * as a callback that moves the parts already built and creates none.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>The credits panel over the pause menu, with its links and a button for each outside page a build sets.</summary>
internal static class CreditsBuilder
{
    public static SceneObject Build(Scene scene, SceneObject menuCanvas)
    {
        var creditsPanel = Panel(scene, menuCanvas, "Credits", new Vec2(620, 420));
        var creditsText = Text(scene, creditsPanel, "Credits text", new Vec2(0.5f, 0.5f), new Vec2(0, 20), new Vec2(580, 300), 22, Rgba.White, GameSceneBuilder.CreditsText);
        creditsText.GameObject.AddComponent(new OpenHyperlinks { textMessage = creditsText });
        CornerClose(scene, creditsPanel);
        Text(scene, creditsPanel, "Close hint", new Vec2(0.5f, 0f), new Vec2(0, 30), new Vec2(600, 30), 17, Palette.Hint, LeaderboardBuilder.CloseHint);
        var links = creditsPanel.AddComponent(new GoToDiscord());
        // Unset addresses are dropped before the row is laid out, so the remaining buttons close
        // up with no gap; with none set, no button is made.
        var linkButtons = new (string Text, string Url, Action Open)[]
        {
            ("chat", links.discordServerInviteLink, links.OpenDiscordLink),
            ("news", links.twitterUrl, links.OpenTwitterLink),
            ("full game", links.outstretchUrl, links.OpenOutstretchLink),
        }.Where(link => Core.GameSettings.IsSet(link.Url)).ToList();
        for (int i = 0; i < linkButtons.Count; i++)
        {
            // Centres the row on x = 0: three buttons stand at -150, 0 and 150, two at -75 and 75.
            // The division must stay in floats, or two would land at 0 and 150.
            var made = TextButton(scene, creditsPanel, new Vec2((i - (linkButtons.Count - 1) / 2f) * 150, -120), new Vec2(140, 36), linkButtons[i].Text);
            made.Button.OnClick += linkButtons[i].Open;
        }
        // Narrower, for a window too narrow for the panel at the text size: the text wraps into more lines.
        PanelReflow.Add(creditsPanel, () =>
        {
            const float width = 540, height = 500, top = height / 2;
            creditsPanel.GetComponent<RectTransform>()!.Size = new Vec2(width, height);
            var textRect = creditsText.GetComponent<RectTransform>()!;
            textRect.Size = new Vec2(width - 40, 340);
            textRect.AnchoredPosition = new Vec2(0, top - 30 - 170);
            foreach (var button in creditsPanel.Children.Where(c => c.GetComponent<Button>() is not null))
            {
                var rect = button.GetComponent<RectTransform>()!;
                // Only the height changes, to 250 - 30 - 340 - 30 = -150, just under the text's
                // lower edge at -120.
                rect.AnchoredPosition = new Vec2(rect.AnchoredPosition.X, top - 30 - 340 - 30);
            }
        });
        creditsPanel.SetActive(false);
        return creditsPanel;
    }
}
