using Twinreach.Content;
using Twinreach.Engine.Platform;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Presentation;

namespace Twinreach.Tests.Flow;

// The question over level select at a large text size on the smallest window.
public sealed partial class YourLevelsPageTests
{
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    public void The_keep_it_question_fits_the_windows_width_at_800x600_going_narrower_at_200_percent(float scale, bool narrower)
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(800, 600);
        UiScale.Set(scale);
        try
        {
            _clipboard = LevelCode.Encode(Walled);
            StartPlaying();
            LevelPaste.PasteRequested.Raise();
            // The check runs on a worker: the question comes the frame after it ends.
            Checked();
            Run(1.5f);
            Assert.True(Paster.question.isOpen);
            var panel = Paster.question.panel.GetComponent<RectTransform>()!;
            Assert.Equal(narrower, panel.GetComponent<PanelReflow>()!.OneColumn);
            Assert.True(panel.Size.X <= panel.Canvas!.Width, $"the question is {panel.Size.X} wide on a canvas {panel.Canvas.Width} wide");
            // Both its buttons lie inside the panel, side by side.
            var (left, bottom, width, height) = panel.CanvasRect();
            foreach (var button in new[] { Paster.keepButton, Paster.cancelButton })
            {
                var (x, y, w, h) = button.GetComponent<RectTransform>()!.CanvasRect();
                Assert.True(x >= left && x + w <= left + width && y >= bottom && y + h <= bottom + height, $"{button.GameObject.Name} sticks out of the question");
            }
        }
        finally
        {
            UiScale.Set(1f);
        }
    }
}
