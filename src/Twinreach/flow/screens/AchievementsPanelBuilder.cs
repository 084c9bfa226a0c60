using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>
/// The achievements: a panel listing all seven with what earns each (the local game service's
/// overlay), and a note that slides in at the bottom when one is earned.
/// </summary>
internal static class AchievementsPanelBuilder
{
    public static PausingPanel Build(Scene scene, SceneObject canvas, HideShowRectTransform infoPanel)
    {
        var panelObject = Panel(scene, canvas, "Achievements panel", new Vec2(640, 640));
        var panel = canvas.AddComponent(new PausingPanel { panel = DropIn(panelObject) });
        Text(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(600, 40), 30, Rgba.White, "achievements");
        var list = Label(scene, panelObject, "List", new Vec2(0.5f, 0.5f), new Vec2(0, 10), new Vec2(580, 500), 21, Rgba.White);
        var close = TextButton(scene, panelObject, new Vec2(0, -280), new Vec2(160, 40), "close");
        close.Button.OnClick += panel.Close;
        panel.firstSelected = close.Button;
        close.Button.SelectOnUp = close.Button.SelectOnDown = close.Button;
        canvas.AddComponent(new AchievementsView { panel = panel, list = list });
        // Narrower, for a window too narrow for the panel at the text size: the list wraps into more lines.
        PanelReflow.Add(panelObject, () =>
        {
            const float width = 520, height = 780, top = height / 2;
            panelObject.GetComponent<RectTransform>()!.Size = new Vec2(width, height);
            var listRect = list.GetComponent<RectTransform>()!;
            listRect.Size = new Vec2(width - 40, 620);
            listRect.AnchoredPosition = new Vec2(0, top - 70 - 310);
            close.Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, top - 70 - 620 - 40);
        });

        var toastCanvas = scene.CreateObject("Toast canvas");
        toastCanvas.AddComponent(new Canvas { SortOrder = 70 });
        var toastObject = scene.CreateObject("Achievement note", toastCanvas);
        // At the bottom: achievements come with the success screen, which fills the top half; the
        // note gives way to the next level's info line, which takes the same place.
        toastObject.AddComponent(new RectTransform { Anchor = new Vec2(0.5f, 0f), AnchoredPosition = new Vec2(0, 60), Size = new Vec2(440, 76) });
        toastObject.AddComponent(new Image { Color = Palette.Panel with { A = 1f } });
        var toastSlide = Slide(toastObject, new Vec2(0, 60), HidePosition.Bottom, startHidden: true, seconds: 0.45f);
        var toastText = Label(scene, toastObject, "Text", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(420, 70), 17, Palette.Highlight);
        toastObject.AddComponent(new AchievementToast { panel = toastSlide, title = toastText, infoPanel = infoPanel });
        return panel;
    }
}
