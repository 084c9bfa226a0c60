using Twinreach.Engine.Scenes;
using Twinreach.Presentation;

namespace Twinreach.Flow;

/// <summary>Opens the curtain before the first frame, so the game fades in from the background colour.</summary>
public sealed class CurtainOpener : Component
{
    public StageCurtain curtain = null!;
    public float fadeTime = 2f;

    protected override void Start() => curtain.FadeOut(fadeTime, null);
}
