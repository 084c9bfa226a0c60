/*
 * Checks the touch controls: arrows that move a hand by one cell per tap, and the sliders that set
 * the size and height of the two control clusters. The arrow test plays a small level. The others
 * use Rig, which swaps in its own preference store, builds the clusters, sliders and controller in
 * a bare scene, and restores the former store on Dispose. Slider effects are read straight after
 * the value is set; slides and fades need Run to let time pass.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Input;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Input;

public sealed class OnScreenControlTests
{
    private const string Open = """
        name: open
        left: right 4
        right: left 1
        map:
        #######
        #.....#
        #L...R#
        #######
        """;

    [Fact]
    public void An_on_screen_arrow_moves_its_hand_one_cell_per_tap_however_long_it_is_held()
    {
        using var level = Levels.Start(Open);
        var trigger = level.Scene.CreateObject("arrows").AddComponent(new NewGamePadControlTrigger());
        trigger.Left_MoveUp();
        level.Advance(1f);
        // The left hand starts one cell in from L, at (2, 1), so one step up gives (2, 2). The
        // full second that passed without a release adds no repeat.
        Assert.Equal(new CellCoord(2, 2), level.Left.HandCell());
        trigger.Left_MoveRight();
        // No frame runs between the tap and this check, so the step is made within the call
        // itself.
        Assert.Equal(new CellCoord(3, 2), level.Left.HandCell());
        trigger.Right_MoveUp();
        Assert.Equal(new CellCoord(4, 2), level.Right.HandCell());
    }

    private sealed class Rig : IDisposable
    {
        public readonly Scene Scene = new();
        public readonly PreferenceStore Preferences = new();
        /// <summary>
        /// Taken by a field initialiser, so it holds the former store before the constructor body
        /// replaces it.
        /// </summary>
        private readonly PreferenceStore _previous = PlatformServices.Preferences;
        public MobileControlsScaleController Controller = null!;
        public Image Background = null!;

        public Rig(Action<PreferenceStore>? stored = null)
        {
            PlatformServices.Preferences = Preferences;
            // Stored values are written before the controller is built, so it starts as if an
            // earlier run had left them.
            stored?.Invoke(Preferences);
            Controller = Scene.Build(() =>
            {
                var canvas = Scene.CreateObject("canvas");
                canvas.AddComponent(new Canvas());
                RectTransform Cluster(string name, float x) =>
                    Scene.CreateObject(name, canvas).AddComponent(new RectTransform { AnchoredPosition = new Vec2(x, 100) });
                var left = Cluster("left", -400);
                var right = Cluster("right", 400);
                Background = Scene.CreateObject("bg", canvas).AddComponent(new Image());
                var scale = Scene.CreateObject("scale", canvas).AddComponent(new Slider { MinValue = 0.5f, MaxValue = 2f });
                var height = Scene.CreateObject("height", canvas).AddComponent(new Slider { MinValue = 0f, MaxValue = 400f });
                var leftHide = left.GameObject.AddComponent(new Twinreach.Presentation.HideShowRectTransform { visiblePosition = new Vec2(-400, 100), startHidden = false, animateTime = 0.2f });
                return Scene.CreateObject("controller", canvas).AddComponent(new MobileControlsScaleController
                {
                    leftControls = left,
                    rightControls = right,
                    scaleSlider = scale,
                    verticalPosSlider = height,
                    leftHideShow = leftHide,
                    backgroundOverlay = Background,
                });
            });
        }

        public void Run(float seconds)
        {
            // Rounding keeps a frame that truncation could lose when the product falls just short
            // of a whole number; 0.95 s gives 57 frames.
            for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
                Scene.Tick(1f / 60f);
        }

        public void Dispose()
        {
            Scene.Dispose();
            PlatformServices.Preferences = _previous;
        }
    }

    [Fact]
    public void The_scale_slider_scales_both_clusters_and_stores_the_scale_for_the_next_start()
    {
        // The first rig is disposed before the next is built, so the former store is restored in
        // between. The second rig has a store of its own and knows the scale just through the
        // value passed in.
        using (var rig = new Rig())
        {
            rig.Controller.scaleSlider.Value = 1.2f;
            Assert.Equal(new Vec3(1.2f, 1.2f, 1.2f), rig.Controller.leftControls.GameObject.LocalScale);
            Assert.Equal(new Vec3(1.2f, 1.2f, 1.2f), rig.Controller.rightControls.GameObject.LocalScale);
            Assert.Equal(1.2f, rig.Preferences.GetFloat(MobileControlsScaleController.ControlScaleKey));
        }
        using var next = new Rig(p => p.SetFloat(MobileControlsScaleController.ControlScaleKey, 1.2f));
        Assert.Equal(new Vec3(1.2f, 1.2f, 1.2f), next.Controller.leftControls.GameObject.LocalScale);
        // The stored scale goes to the clusters without moving the slider.
        Assert.Equal(0f, next.Controller.scaleSlider.Value);
    }

    [Fact]
    public void A_new_height_survives_the_clusters_sliding_away_and_back()
    {
        using var rig = new Rig();
        rig.Controller.verticalPosSlider.Value = 250f;
        // The slider changes the height alone; x stays at -400.
        Assert.Equal(new Vec2(-400, 250), rig.Controller.leftControls.AnchoredPosition);
        // The hide-show component was given (-400, 100) as its visible position, so the cluster
        // would come back at 100 if the new height were not passed on to it. Half a second is
        // ample for its 0.2 s animation.
        rig.Controller.leftHideShow!.Hide(null);
        rig.Run(0.5f);
        rig.Controller.leftHideShow.Show(null);
        rig.Run(0.5f);
        Assert.Equal(new Vec2(-400, 250), rig.Controller.leftControls.AnchoredPosition);
        Assert.Equal(250f, rig.Preferences.GetFloat(MobileControlsScaleController.ControlVertPosKey));
    }

    [Fact]
    public void The_background_stays_see_through_until_two_seconds_after_the_last_adjustment()
    {
        using var rig = new Rig();
        // Adjustments come one second apart, so the third check falls three seconds after the
        // first one. It passes because a new adjustment restarts the wait.
        for (int i = 0; i < 3; i++)
        {
            rig.Controller.scaleSlider.Value = 1f + i * 0.1f;
            rig.Run(1f);
            Assert.True(rig.Controller.bgIsSeeThrough);
        }
        // One second has already passed since the last adjustment, so this reaches 1.95 s, and the
        // next run 2.05 s.
        rig.Run(0.95f);
        Assert.True(rig.Controller.bgIsSeeThrough);
        rig.Run(0.1f);
        Assert.False(rig.Controller.bgIsSeeThrough);
        // The flag drops first; the colour is given until 2.45 s to return to its default.
        rig.Run(0.4f);
        Assert.Equal(rig.Controller.backgroundDefaultColor, rig.Background.Color);
    }
}
