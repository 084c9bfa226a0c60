namespace Twinreach.Engine.Scenes;

/// <summary>
/// Something that can be copied into the scene any number of times, each copy fresh: a level, a
/// list entry. <see cref="Scene.Instantiate"/> calls <see cref="Build"/> inside a build group, so
/// the copy's components come alive only once the whole copy is in place.
/// </summary>
public abstract class SceneTemplate
{
    public abstract SceneObject Build(Scene scene, SceneObject? parent);
}
