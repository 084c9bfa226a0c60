using System.Globalization;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>The success screen after a handshake or a skip: "solved!" or "skipped", the moves against the par and the best, and one mark per level.</summary>
internal static class SuccessScreenBuilder
{
    public static (HideShowRectTransform Slide, Label Title, Label Details, LevelCheckbox[] Checkboxes) Build(Scene scene, SceneObject screens, int levelCount)
    {
        var success = scene.CreateObject("Success screen", screens);
        success.AddComponent(new RectTransform { Size = new Vec2(900, 440), AnchoredPosition = new Vec2(0, 70) });
        var successSlide = Slide(success, new Vec2(0, 70), HidePosition.Right, startHidden: true, seconds: 0.8f);
        // The success screen is part of the level transition: faster animation speeds shorten it.
        successSlide.followsAnimationSpeed = true;
        var title = Text(scene, success, "Solved", new Vec2(0.5f, 1f), new Vec2(0, -60), new Vec2(900, 90), 64, Rgba.White, LevelController.SolvedTitle);
        // Up to three lines: the moves against par, the best or a first match of par, no hints.
        var detailsText = Label(scene, success, "Details", new Vec2(0.5f, 1f), new Vec2(0, -140), new Vec2(900, 84), 22, Palette.Hint);
        var boxes = Checkboxes(scene, success, levelCount);
        // What the marks' colours say, under the grid.
        int rows = (levelCount + 9) / 10;
        Label(scene, success, "Marks legend", new Vec2(0.5f, 0.5f), new Vec2(0, 10 - rows * 58 - 8), new Vec2(900, 26), 17, Palette.Hint).Text = Legend;
        return (successSlide, title, detailsText, boxes);
    }

    /// <summary>The success grid's legend: each mark's colour and what it means.</summary>
    public static readonly string Legend = $"{Palette.Tag(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Solved))}■ solved</color>   "
        + $"{Palette.Tag(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Skipped))}■ skipped</color>   "
        + $"{Palette.Tag(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Done))}■ done before records were kept</color>   □ not played";

    /// <summary>One tick mark per level, in rows of ten.</summary>
    private static LevelCheckbox[] Checkboxes(Scene scene, SceneObject parent, int count)
    {
        const float size = 46, gap = 12;
        int perRow = Math.Min(10, Math.Max(1, count));
        var boxes = new LevelCheckbox[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, column = i % perRow;
            float x = (column - (perRow - 1) / 2f) * (size + gap), y = 10 - row * (size + gap);
            var box = scene.CreateObject($"Tick {i}", parent);
            box.AddComponent(new RectTransform { AnchoredPosition = new Vec2(x, y), Size = new Vec2(size, size) });
            box.AddComponent(new Image { Color = Palette.TickBox });
            // The mark first, so the level's number stays readable on it.
            var tick = scene.CreateObject("Tick", box);
            var tickRect = tick.AddComponent(new RectTransform { Size = new Vec2(size - 6, size - 6) });
            var tickImage = tick.AddComponent(new Image { Color = new Rgba(0.45f, 0.85f, 0.5f, 0f) });
            var number = Text(scene, box, "Number", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(size, size), 20, Palette.TickNumber, i.ToString(CultureInfo.InvariantCulture));
            boxes[i] = box.AddComponent(new LevelCheckbox { tick = tickRect, tickImage = tickImage, number = number });
        }
        return boxes;
    }
}
