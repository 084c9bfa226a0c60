/*
 * Checks that the background animation choice outlives a relaunch, that a stopped backdrop lets a
 * still game go without redraws, that just http and https links reach the system, and that the
 * credits text is split into plain and link runs. The tests work through process-wide services, so
 * the constructor swaps in an empty preference store and a recording link opener, and Dispose puts
 * the earlier ones back. Scenes are driven by hand with Tick, so time passes only when a test asks
 * for it. A relaunch is played by replacing the scene while the preference store stays.
 */
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Presentation;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Presentation;

/// <summary>The background animation switch and the outside links.</summary>
public sealed class BackgroundAndLinkTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the services as they
    /// were before the swap.
    /// </summary>
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private readonly IUrlOpener _previousUrls = PlatformServices.Urls;
    private readonly RecordingUrlOpener _urls = new();
    private Scene _scene = new();

    public BackgroundAndLinkTests()
    {
        PlatformServices.Preferences = new PreferenceStore();
        PlatformServices.Urls = _urls;
    }

    public void Dispose()
    {
        _scene.Dispose();
        PlatformServices.Preferences = _previousPreferences;
        PlatformServices.Urls = _previousUrls;
    }

    private (BackgroundAnimationController Switch, DriftingShapes Backdrop, Label Text) Launch()
    {
        // The old scene goes but the preferences stay, so whatever the new controller knows of an
        // earlier choice must come from the store.
        _scene.Dispose();
        _scene = new Scene();
        var backdrop = _scene.CreateObject("backdrop").AddComponent(new DriftingShapes());
        var text = _scene.CreateObject("label").AddComponent(new Label { Text = "scene text" });
        var toggle = _scene.CreateObject("switch").AddComponent(new BackgroundAnimationController { animator = backdrop, buttonText = text });
        _scene.Tick(1f / 60f);
        return (toggle, backdrop, text);
    }

    [Fact]
    public void Switching_the_background_off_freezes_it_across_a_relaunch_and_switching_it_on_forgets_the_choice()
    {
        var (toggle, backdrop, text) = Launch();
        _scene.Tick(0.5f);
        Assert.True(backdrop.Phase > 0);

        toggle.ToggleBackgroundAnimation();
        // Read after the toggle, so the half second that follows must add nothing to the phase for
        // the exact comparison to hold.
        double frozen = backdrop.Phase;
        _scene.Tick(0.5f);
        Assert.Equal(frozen, backdrop.Phase);
        Assert.Equal(BackgroundAnimationController.EnableLabel, text.Text);
        Assert.Equal(1, PlatformServices.Preferences.GetInt("backgroundAnimDisabled"));

        (toggle, backdrop, text) = Launch();
        Assert.True(toggle.backgroundAnimsDisabled);
        Assert.Equal(0f, backdrop.Speed);
        Assert.Equal(BackgroundAnimationController.EnableLabel, text.Text);

        toggle.ToggleBackgroundAnimation();
        Assert.Equal((1f, BackgroundAnimationController.DisableLabel), (backdrop.Speed, text.Text));
        Assert.False(PlatformServices.Preferences.HasKey("backgroundAnimDisabled"));
        (_, _, text) = Launch();
        // With the key gone, a launch leaves the label's own text in place, unlike the launch
        // above with a stored 1, which showed the enable label.
        Assert.Equal("scene text", text.Text);
    }

    [Fact]
    public void In_the_game_a_stored_switch_off_freezes_the_backdrop_at_launch_so_a_still_game_asks_for_no_frames()
    {
        // Stored before the scene is built, because the test is about a choice already present at
        // launch.
        PlatformServices.Preferences.SetInt("backgroundAnimDisabled", 1);
        string folder = Directory.CreateTempSubdirectory("twinreach-backdrop-").FullName;
        SaveLoadData.DataFolder = folder;
        try
        {
            LevelController.ResetStatics();
            _scene.Dispose();
            _scene = new Scene();
            GameSceneBuilder.Build(_scene, new[] { Levels.Parse(Levels.Corridor) }, playAtOnce: 0);
            // 600 ticks of 1/60 s give the game ten seconds to settle before redraw requests are
            // watched.
            for (int i = 0; i < 600; i++)
                _scene.Tick(1f / 60f);
            Assert.Equal(0f, _scene.FindComponents<DriftingShapes>().Single().Speed);
            // Cleared by hand, so a true value after the next 120 ticks, two seconds, can only
            // come from a request made during them.
            _scene.NeedsRedraw = false;
            for (int i = 0; i < 120; i++)
                _scene.Tick(1f / 60f);
            Assert.False(_scene.NeedsRedraw);
        }
        finally
        {
            // These are statics: left set, they would point later tests at the folder deleted
            // below.
            SaveLoadData.DataFolder = null;
            SaveLoadData.ResetStatics();
            LevelController.ResetStatics();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("https://example.com/twinreach", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("steam://run/1", false)]
    public void Only_web_addresses_are_handed_to_the_system(string link, bool opened)
    {
        using var log = new LogCapture();
        var links = _scene.CreateObject("links").AddComponent(new GoToDiscord { outstretchUrl = link });
        links.OpenOutstretchLink();
        Assert.Equal(opened ? new[] { new Uri(link) } : Array.Empty<Uri>(), _urls.Opened);
        // An empty link must open nothing too, but no log line is demanded for it.
        if (!opened && link != "")
            Assert.Contains(log.Lines, line => line.Contains("only http and https links are opened"));
    }

    [Fact]
    public void The_credits_panel_draws_its_text_without_markup_and_its_links_in_the_link_colour()
    {
        var canvas = _scene.CreateObject("Menu canvas");
        var panel = Twinreach.Flow.Screens.CreditsBuilder.Build(_scene, canvas);
        // OfType drops the nulls from objects without a label, and Single fails unless exactly one
        // label has this name.
        var label = panel.SelfAndDescendants().Select(o => o.GetComponent<Label>()).OfType<Label>().Single(l => l.GameObject.Name == "Credits text");

        // What the renderer draws: the label's runs, tags taken out and read as styles.
        var runs = label.Runs;
        var drawn = string.Concat(runs.Select(r => r.Text));
        Assert.DoesNotContain("<", drawn);
        Assert.DoesNotContain(">", drawn);
        Assert.Contains("made with MonoGame and FontStashSharp", drawn);
        var links = runs.Where(r => r.Link is not null).ToList();
        // Compares order and count as well, so a link split over two runs would fail.
        Assert.Equal(new[] { "MonoGame", "FontStashSharp", "DejaVu Sans" }, links.Select(r => r.Text));
        Assert.All(links, r => Assert.Equal(Twinreach.Flow.Screens.Palette.Link, r.Color));
    }
}
