using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Input;

/// <summary>Scales its own item uniformly to a slider's value.</summary>
public sealed class ScaleSlider : Component
{
    public Slider? slider;
    public float ScaleSliderMinNumber = 0.5f;
    public float ScaleSliderMaxNumber = 1.5f;

    public void ScaleSliderUpdate(float value) => GameObject.LocalScale = new Vec3(value, value, value);
}
