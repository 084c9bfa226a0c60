using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>The level-select overview: a grid of entries, one per level, made when the overview first opens.</summary>
internal static class LevelSelectBuilder
{
    public static (SceneObject Overview, HideShowRectTransform Slide, IdleTweenAnimations Idle) Build(Scene scene, SceneObject menuCanvas)
    {
        var overview = scene.CreateObject("Level overview", menuCanvas);
        overview.AddComponent(new RectTransform { Size = new Vec2(1000, 560) });
        var overviewSlide = Slide(overview, Vec2.Zero, HidePosition.Left, startHidden: true, seconds: 0.8f);
        Text(scene, overview, "Overview title", new Vec2(0.5f, 1f), new Vec2(0, -30), new Vec2(900, 50), 40, Rgba.White, "choose a level");
        var idle = overview.AddComponent(new IdleTweenAnimations { delayedPunchScaleActive = true, delayedPunchScaleScaleAmount = 0.15f, delayBetweenAnimations = 0.05f, startOnAwake = false });
        return (overview, overviewSlide, idle);
    }

    public static void Wire(SceneObject overview, IdleTweenAnimations idle, LevelController controller)
    {
        overview.AddComponent(new LevelOverview { levelController = controller, idleTweenAnimations = idle, levelPreviewPrefab = MakePreview });
        overview.SetActive(false);
    }

    /// <summary>One level-select entry: a numbered square in a grid of ten a row.</summary>
    private static LevelPreview MakePreview(Scene scene, SceneObject overview, int number)
    {
        const float size = 70, gap = 16;
        int row = number / 10, column = number % 10;
        var entry = TextButton(scene, overview, new Vec2((column - 4.5f) * (size + gap), 140 - row * (size + gap)), new Vec2(size, size), "");
        entry.Label.FontSize = 28;
        var preview = entry.Button.GameObject.AddComponent(new LevelPreview { levelNumberText = entry.Label });
        entry.Button.OnClick += preview.LoadLevel;
        return preview;
    }
}
