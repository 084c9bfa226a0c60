using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;

namespace Twinreach.Presentation;

/// <summary>A full-screen curtain that fades the view to and from an opaque image; switched off while fully open.</summary>
public sealed class StageCurtain : Component
{
    public Image m_Image = null!;

    /// <summary>Opens the curtain over <paramref name="fadeTime"/> seconds.</summary>
    public void FadeOut(float fadeTime, Action? callback)
    {
        m_Image.TweenFade(0f, fadeTime).OnComplete(() =>
        {
            m_Image.Enabled = false;
            callback?.Invoke();
        });
    }

    /// <summary>Closes the curtain over <paramref name="fadeTime"/> seconds.</summary>
    public void FadeIn(float fadeTime, Action? callback)
    {
        m_Image.Enabled = true;
        var tween = m_Image.TweenFade(1f, fadeTime);
        if (callback is not null)
            tween.OnComplete(callback);
    }
}
