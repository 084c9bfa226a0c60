/*
 * Checks how pointer input reaches buttons, sliders and links in a label. Widget builds a canvas
 * with one child object, and Pointer feeds one position and button state per call to the same
 * UiPointer, which remembers the press between calls. A click is therefore a call with the button
 * down followed by one with it up, in that order. The window is half the canvas size, so window
 * positions are doubled to get canvas units.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Tests.Engine.UI;

public sealed class UiPointerTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly UiPointer _pointer = new();

    /// <summary>
    /// The test framework makes a new instance of this class for each test, so scene and pointer
    /// state do not carry over, and this releases the scene afterwards.
    /// </summary>
    public void Dispose() => _scene.Dispose();

    private T Widget<T>(T widget, Vec2 position, Vec2 size) where T : Component => _scene.Build(() =>
    {
        var canvas = _scene.CreateObject("canvas");
        canvas.AddComponent(new Canvas { Width = 1200, Height = 800 });
        var obj = _scene.CreateObject("widget", canvas);
        // A zero position centres the widget on the canvas, at window point (300, 200). The 100 x
        // 100 button then covers 275 to 325 across and 175 to 225 down.
        obj.AddComponent(new RectTransform { AnchoredPosition = position, Size = size });
        return obj.AddComponent(widget);
    });

    // A 1200 x 800 canvas in a 600 x 400 window: one window pixel is two canvas units.
    private void Pointer(float x, float y, bool down) => _pointer.Update(_scene, new Vec2(x, y), down, 600, 400);

    [Fact]
    public void A_click_needs_the_press_and_the_release_over_an_interactable_button()
    {
        var button = Widget(new Button(), Vec2.Zero, new Vec2(100, 100));
        int clicks = 0;
        button.OnClick += () => clicks++;

        Pointer(300, 200, true);
        Pointer(300, 200, false);
        Assert.Equal(1, clicks);

        Pointer(300, 200, true);
        // Released far outside the button, so the press that began on it must not count as a
        // click.
        Pointer(10, 10, false);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Pointer(300, 200, true);
        Pointer(300, 200, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_slider_follows_the_pointer_from_press_to_release()
    {
        var slider = Widget(new Slider { MinValue = 0.5f, MaxValue = 1.5f }, Vec2.Zero, new Vec2(200, 40));
        var values = new List<float>();
        slider.OnValueChanged += values.Add;

        Pointer(250, 200, true);
        Pointer(300, 200, true);
        // The 200-unit slider spans window X 250 to 350, so this lies past its right end and the
        // value is held at the maximum.
        Pointer(400, 200, true);
        Pointer(400, 200, false);
        Pointer(250, 200, false);

        // Five pointer calls give three changes: the release at the same spot adds none, and the
        // last move comes with the button up.
        Assert.Equal(new[] { 0.5f, 1f, 1.5f }, values);
    }

    [Fact]
    public void A_click_on_a_link_of_a_label_opens_it_and_a_click_on_its_plain_text_opens_nothing()
    {
        // The opener is shared static state, so it is put back in the finally block even when an
        // assertion fails.
        var previous = Twinreach.Engine.Platform.PlatformServices.Urls;
        var urls = new Twinreach.Engine.Platform.RecordingUrlOpener();
        Twinreach.Engine.Platform.PlatformServices.Urls = urls;
        try
        {
            var label = Widget(new Label { Text = "see <link=https://example.com>this</link>" }, Vec2.Zero, new Vec2(400, 100));
            label.GameObject.AddComponent(new Twinreach.Presentation.OpenHyperlinks { textMessage = label });
            // Where the host drew the link: canvas units from the bottom left, 600 to 700 across, 380 to 420 up.
            label.LinkRects.Add(("https://example.com", 600, 380, 100, 40));

            // Becomes canvas point (650, 400), inside the link's rectangle.
            Pointer(325, 200, true);
            Pointer(325, 200, false);
            Assert.Equal(new[] { new Uri("https://example.com") }, urls.Opened);

            // Becomes canvas point (540, 400): still on the label, which spans 400 to 800, but
            // left of the link that starts at 600.
            Pointer(270, 200, true);
            Pointer(270, 200, false);
            Assert.Single(urls.Opened);
        }
        finally
        {
            Twinreach.Engine.Platform.PlatformServices.Urls = previous;
        }
    }
}
