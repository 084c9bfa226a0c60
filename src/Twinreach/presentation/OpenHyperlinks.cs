using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Presentation;

/// <summary>Opens the link of a label's <c>&lt;link=…&gt;</c> text that the pointer clicks; plain text opens nothing.</summary>
public sealed class OpenHyperlinks : Component, IPointerClickHandler
{
    public Label textMessage = null!;

    public void OnPointerClick(Vec2 canvasPoint)
    {
        if (textMessage.LinkAt(canvasPoint) is { Length: > 0 } link)
            OutsideLinks.Open(link);
    }
}
