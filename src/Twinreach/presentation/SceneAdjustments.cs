using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Presentation;

// Small one-shot adjustments a scene's objects make to themselves when they are created or
// before their first frame, and never again.

/// <summary>Switches another object off as soon as this one is created.</summary>
public sealed class HideOnAwake : Component
{
    public SceneObject? thingToHide;

    protected override void Awake() => thingToHide?.SetActive(false);
}

/// <summary>Stops drawing its own image when created; the object itself stays active.</summary>
public sealed class HideSpriteOnAwake : Component
{
    protected override void Awake()
    {
        if (GetComponent<Image>() is { } image)
            image.Enabled = false;
    }
}

/// <summary>Moves its object to a world position when created.</summary>
public sealed class MoveOnAwake : Component
{
    public Vec3 moveTo;

    protected override void Awake() => GameObject.Position = moveTo;
}

/// <summary>Shows another object's name in a label.</summary>
public sealed class SetLevelNumberText : Component
{
    public Label text = null!;
    public SceneObject toGetName = null!;

    protected override void Start() => text.Text = toGetName.Name;
}

/// <summary>Shows the game's version in its own label.</summary>
public sealed class SetVersionString : Component
{
    public static string Version => typeof(SetVersionString).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    protected override void Start()
    {
        if (GetComponent<Label>() is { } label)
            label.Text = "v" + Version;
    }
}

/// <summary>Switches off what a build does not use: the web build's extras, or the desktop's.</summary>
public sealed class TargetBuildsManager : Component
{
    public bool isWebBuild;
    public SceneObject[] toDeactivateForWeb = Array.Empty<SceneObject>();
    public SceneObject[] toDeactivateForNonWeb = Array.Empty<SceneObject>();

    protected override void Start()
    {
        foreach (var obj in isWebBuild ? toDeactivateForWeb : toDeactivateForNonWeb)
            obj.SetActive(false);
    }
}
