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

    protected override void OnEnable()
    {
        if (levelPreviews.Count > 0)
            return;
        for (int n = 0; n < levelController.levels.Count; n++)
        {
            int number = n;
            var preview = Scene.Build(() => levelPreviewPrefab(Scene, GameObject, number));
            preview.InitLevelPreview(levelController.levels[n], n);
            idleTweenAnimations.animationList.Add(preview.GameObject);
            levelPreviews.Add(preview);
        }
        idleTweenAnimations.AnimateList();
    }
}
