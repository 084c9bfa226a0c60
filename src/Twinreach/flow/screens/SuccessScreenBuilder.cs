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
    /// <summary>The title's centre above the screen's centre, and how far its top reaches.</summary>
    private const float TitleY = 160, TitleTop = TitleY + 90 / 2f;

    public static (HideShowRectTransform Slide, Label Title, Label Details, LevelCheckbox[] Checkboxes) Build(Scene scene, SceneObject screens, int levelCount, bool ownSet = false)
    {
        int rows = (levelCount + 9) / 10;
        // The legend's centre under the grid, and how far its lowest edge reaches below the screen's centre.
        float legendY = 10 - rows * 58 - 8, below = 13 - legendY;
        // The prompt stands at a fixed height above the canvas's bottom, and the canvas is fitted
        // to this screen's size: the screen stands as high above the canvas's centre as keeps
        // the room it needs above and below the same, and its size reaches down past the prompt,
        // so a larger text size, which fits a smaller canvas to the window, never brings the
        // prompt up over the legend.
        float centre = (TitleBuilder.PromptTop + 6 + below - TitleTop - 4) / 2;
        float height = Math.Clamp(2 * (TitleTop + 4 + centre), 440, PlayLayout.DesignHeight - 1);
        var success = scene.CreateObject("Success screen", screens);
        success.AddComponent(new RectTransform { Size = new Vec2(900, height), AnchoredPosition = new Vec2(0, centre) });
        var successSlide = Slide(success, new Vec2(0, centre), HidePosition.Right, startHidden: true, seconds: 0.8f);
        // The success screen is part of the level transition: faster animation speeds shorten it.
        successSlide.followsAnimationSpeed = true;
        // Everything is placed from the screen's centre, whatever its height.
        var title = Text(scene, success, "Solved", new Vec2(0.5f, 0.5f), new Vec2(0, TitleY), new Vec2(900, 90), 64, Rgba.White, LevelController.SolvedTitle);
        // Up to three lines: the moves against par, the best or a first match of par, no hints.
        var detailsText = Label(scene, success, "Details", new Vec2(0.5f, 0.5f), new Vec2(0, 80), new Vec2(900, 84), 22, Palette.Hint);
        var boxes = Checkboxes(scene, success, levelCount);
        // What the marks' colours say, under the grid.
        Label(scene, success, "Marks legend", new Vec2(0.5f, 0.5f), new Vec2(0, legendY), new Vec2(900, 26), 17, Palette.Hint).Text = ownSet ? OwnSetLegend : Legend;
        return (successSlide, title, detailsText, boxes);
    }

    /// <summary>The success grid's legend: each mark's colour and what it means.</summary>
    public static readonly string Legend = SolvedSkipped
        + $"{Palette.Tag(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Done))}■ done before records were kept</color>   □ not played";

    /// <summary>The legend for a set of the player's own, whose records are kept from its first play: no level is done before them.</summary>
    public static readonly string OwnSetLegend = SolvedSkipped + "□ not played";

    private static string SolvedSkipped => $"{Palette.Tag(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Solved))}■ solved</color>   "
        + $"{Palette.Tag(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Skipped))}■ skipped</color>   ";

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
