/*
 * Makes one oversized image on a canvas of its own and returns the StageCurtain that holds it,
 * through which callers run the fades.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Flow.Screens;

/// <summary>The curtain over everything that fades the game in at launch and between scenes.</summary>
internal static class CurtainBuilder
{
    public static StageCurtain Build(Scene scene)
    {
        var curtainCanvas = scene.CreateObject("Curtain canvas");
        // Must sort above the other canvases, such as the achievement note's at 70, or they would
        // show through a closed curtain.
        curtainCanvas.AddComponent(new Canvas { SortOrder = 100 });
        var curtainObject = scene.CreateObject("Curtain", curtainCanvas);
        curtainObject.AddComponent(new RectTransform { Size = new Vec2(4000, 4000) });
        var curtainImage = curtainObject.AddComponent(new Image { Color = Palette.Background });
        return curtainObject.AddComponent(new StageCurtain { m_Image = curtainImage });
    }
}
