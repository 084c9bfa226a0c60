using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Input;

/// <summary>
/// The shade under a panel: while <see cref="shownWhen"/> holds, a dark sheet over the whole
/// window lies between the panel and everything drawn before it, and it takes the pointer's
/// clicks, so nothing under the panel (the on-screen arrows included) gets any.
/// </summary>
public sealed class FocusDim : Component
{
    public Func<bool> shownWhen = () => false;
    public SceneObject sheet = null!;

    public static readonly Rgba Shade = new(0.03f, 0.035f, 0.05f, 0.6f);

    protected override void Update()
    {
        bool shown = shownWhen();
        if (sheet.ActiveSelf != shown)
            sheet.SetActive(shown);
    }

    /// <summary>Adds a shade as the next child of <paramref name="canvas"/>: everything added to the canvas after it is drawn over it.</summary>
    public static FocusDim Under(Scene scene, SceneObject canvas, string name, Func<bool> shownWhen)
    {
        var sheet = scene.CreateObject(name, canvas);
        sheet.AddComponent(new RectTransform { Size = new Vec2(8000, 8000) });
        sheet.AddComponent(new Image { Color = Shade });
        sheet.AddComponent(new PointerBlocker());
        sheet.SetActive(false);
        return canvas.AddComponent(new FocusDim { shownWhen = shownWhen, sheet = sheet });
    }

    /// <summary>Swallows clicks that land on the shade.</summary>
    private sealed class PointerBlocker : Component, IPointerClickHandler
    {
        public void OnPointerClick(Vec2 canvasPoint) { }
    }
}
