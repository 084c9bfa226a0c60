using Twinreach.Engine.Scenes;
using Twinreach.Presentation;

namespace Twinreach.Flow;

/// <summary>The level-select grid: one entry per level, made when the overview is enabled, gently animated.</summary>
public sealed class LevelOverview : Component
{
    public LevelController levelController = null!;

    /// <summary>Makes one entry under the overview for a level number.</summary>
    public Func<Scene, SceneObject, int, LevelPreview> levelPreviewPrefab = null!;
    public IdleTweenAnimations idleTweenAnimations = null!;
    public List<LevelPreview> levelPreviews = new();
    /// <summary>Entries a row, for the keyboard and gamepad links between them.</summary>
    public int columns = 5;

    /// <summary>The entry a keyboard or gamepad player starts on: the level last played.</summary>
    public Engine.UI.Button? EntryToStartOn() =>
        levelPreviews.Count == 0 ? null : levelPreviews[Math.Clamp(LevelController.currentLevel, 0, levelPreviews.Count - 1)].button;

    protected override void OnEnable()
    {
        if (levelController.records is { } records)
            for (int n = 0; n < levelController.levels.Count; n++)
                if (records.For(n, levelController.levels[n].Name) is { } record)
                    Engine.Diagnostics.GameLog.Info($"level select: level {n} {record.Status}{(record.Best is { } best ? $", best {best}" : "")}");
        if (levelPreviews.Count > 0)
        {
            foreach (var preview in levelPreviews)
                preview.InitLevelPreview(levelController.levels[preview.levelNumber], preview.levelNumber, levelController.records);
            return;
        }
        for (int n = 0; n < levelController.levels.Count; n++)
        {
            int number = n;
            var preview = Scene.Build(() => levelPreviewPrefab(Scene, GameObject, number));
            preview.InitLevelPreview(levelController.levels[n], n, levelController.records);
            idleTweenAnimations.animationList.Add(preview.GameObject);
            levelPreviews.Add(preview);
        }
        LinkGrid();
        idleTweenAnimations.AnimateList();
    }

    /// <summary>The entries again from the levels, when one changed while the overview is open.</summary>
    public void Refresh()
    {
        foreach (var preview in levelPreviews)
            if (preview.levelNumber < levelController.levels.Count)
                preview.InitLevelPreview(levelController.levels[preview.levelNumber], preview.levelNumber, levelController.records);
    }

    // Arrows move through the grid: left and right along the reading order, up and down by a
    // row, wrapping at the ends.
    private void LinkGrid()
    {
        int count = levelPreviews.Count;
        for (int i = 0; i < count; i++)
        {
            var button = levelPreviews[i].button;
            if (button is null)
                continue;
            button.SelectOnLeft = levelPreviews[(i + count - 1) % count].button;
            button.SelectOnRight = levelPreviews[(i + 1) % count].button;
            button.SelectOnUp = levelPreviews[i - columns >= 0 ? i - columns : Math.Min(count - 1, (count - 1) / columns * columns + i % columns)].button;
            button.SelectOnDown = levelPreviews[i + columns < count ? i + columns : i % columns].button;
        }
    }
}
