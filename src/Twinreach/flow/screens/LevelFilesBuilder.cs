using Twinreach.Content;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>
/// What the game says about its level files: a broken file's error on a plate at the bottom of
/// the window, between the on-screen arrows, and a short note where the hint line goes
/// ("reloaded 03-make-way.level"). Their canvas sits over the screens and under the pause menu.
/// </summary>
internal static class LevelFilesBuilder
{
    public static LevelFolderWatcher Build(Scene scene, LevelFolder folder, LevelController controller, Label hintText)
    {
        var canvas = scene.CreateObject("Level files canvas");
        canvas.AddComponent(new Canvas { SortOrder = 40 });
        var plate = scene.CreateObject("Level problem", canvas);
        plate.AddComponent(new RectTransform { Anchor = new Vec2(0.5f, 0f), AnchoredPosition = new Vec2(0, 15), Size = new Vec2(780, 26) });
        plate.AddComponent(new Image { Color = Palette.Panel });
        var problem = Label(scene, plate, "Level problem text", new Vec2(0.5f, 0.5f), new Vec2(-16, 0), new Vec2(740, 26), 16, Palette.Problem);
        problem.SingleLine = true;
        // A click on × puts the line away until the broken files change (a file left broken on purpose, say).
        var dismiss = TextButton(scene, plate, new Vec2(374, 0), new Vec2(26, 24), "×");
        plate.SetActive(false);
        // In the hint line's place: a reload starts the level again, which clears any hint.
        var note = Label(scene, canvas, "Level files note", new Vec2(0.5f, 1f), new Vec2(0, -112), new Vec2(900, 30), 20, Palette.Highlight);
        note.SingleLine = true;
        var watcher = canvas.AddComponent(new LevelFolderWatcher
        {
            folder = folder,
            controller = controller,
            watch = folder.Watched,
            note = note,
            hintText = hintText,
            problem = problem,
            problemPlate = plate,
        });
        dismiss.Button.OnClick += watcher.DismissProblem;
        return watcher;
    }
}
