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
        overview.AddComponent(new RectTransform { Size = new Vec2(1000, 640) });
        var overviewSlide = Slide(overview, Vec2.Zero, HidePosition.Left, startHidden: true, seconds: 0.8f);
        Text(scene, overview, "Overview title", new Vec2(0.5f, 1f), new Vec2(0, -10), new Vec2(900, 50), 36, Rgba.White, "choose a level");
        var idle = overview.AddComponent(new IdleTweenAnimations { delayedPunchScaleActive = true, delayedPunchScaleScaleAmount = 0.15f, delayBetweenAnimations = 0.05f, startOnAwake = false });
        return (overview, overviewSlide, idle);
    }

    public static LevelOverview Wire(SceneObject overview, IdleTweenAnimations idle, LevelController controller)
    {
        var made = overview.AddComponent(new LevelOverview
        {
            levelController = controller,
            idleTweenAnimations = idle,
            levelPreviewPrefab = MakePreview,
            columns = Columns,
        });
        overview.SetActive(false);
        return made;
    }

    private const int Columns = 5;

    /// <summary>One level-select entry in a grid of five a row: the level's number and name, its par, and a tick once solved.</summary>
    private static LevelPreview MakePreview(Scene scene, SceneObject overview, int number)
    {
        const float width = 186, height = 64, gap = 8;
        int row = number / Columns, column = number % Columns;
        var entry = TextButton(scene, overview, new Vec2((column - (Columns - 1) / 2f) * (width + gap), 170 - row * (height + gap)), new Vec2(width, height), "");
        entry.Label.FontSize = 16;
        var preview = entry.Button.GameObject.AddComponent(new LevelPreview { levelNumberText = entry.Label, button = entry.Button });
        entry.Button.OnClick += preview.LoadLevel;
        return preview;
    }
}
