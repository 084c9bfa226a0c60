/*
 * Checks small components that change the scene once at start-up, the single random name generator
 * and the random helper functions. The start-up test creates all its objects first and then runs
 * one frame, after which each change must be in place. The random tests draw many values and check
 * their range and spread, with the generator seeded in the constructor so that runs repeat.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Tests.Presentation;

/// <summary>The one-shot scene adjustments, the name generator and the random helpers.</summary>
public sealed class SceneAdjustmentTests : IDisposable
{
    private readonly Scene _scene = new();

    public SceneAdjustmentTests() => GameRandom.Seed(11);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Objects_adjust_themselves_once_when_created_or_before_their_first_frame()
    {
        var hidden = _scene.CreateObject("hidden");
        _scene.CreateObject("hider").AddComponent(new HideOnAwake { thingToHide = hidden });
        var sprite = _scene.CreateObject("sprite");
        var image = sprite.AddComponent(new Image());
        // Disables the image but leaves its object active, unlike HideOnAwake, which deactivates
        // the whole object.
        sprite.AddComponent(new HideSpriteOnAwake());
        var mover = _scene.CreateObject("mover");
        mover.AddComponent(new MoveOnAwake { moveTo = new Vec3(3, -2, 0) });
        var numbered = _scene.CreateObject("07");
        var label = _scene.CreateObject("label").AddComponent(new Label());
        label.GameObject.AddComponent(new SetLevelNumberText { text = label, toGetName = numbered });
        var web = _scene.CreateObject("web only");
        var desktop = _scene.CreateObject("desktop only");
        // The tests run outside a web build, so the object listed for non-web builds is switched
        // off and the other one stays on.
        _scene.CreateObject("builds").AddComponent(new TargetBuildsManager { toDeactivateForWeb = new[] { desktop }, toDeactivateForNonWeb = new[] { web } });
        _scene.Tick(1f / 60f);

        Assert.False(hidden.ActiveSelf);
        Assert.False(image.Enabled);
        Assert.True(sprite.ActiveSelf);
        Assert.Equal(new Vec3(3, -2, 0), mover.Position);
        // The object's name is copied as text, so the leading zero stays.
        Assert.Equal("07", label.Text);
        Assert.False(web.ActiveSelf);
        Assert.True(desktop.ActiveSelf);
    }

    [Fact]
    public void The_name_generator_is_one_of_a_kind_and_joins_two_words_picked_independently()
    {
        var first = _scene.CreateObject("names").AddComponent(new RandomNameGenerator { nameText = "Red,Fox" });
        var second = _scene.CreateObject("more names").AddComponent(new RandomNameGenerator { nameText = "x" });
        _scene.Tick(1f / 60f);
        Assert.Same(first, RandomNameGenerator.Instance);
        // The first generator keeps the static Instance, and a later one is destroyed by the end
        // of the first frame.
        Assert.True(second.IsDestroyed);

        var names = Enumerable.Range(0, 400).Select(_ => first.GetRandomName()).ToList();
        // Both picks draw from the full list, so the same word may come twice and two words give
        // four names.
        Assert.Equal(new[] { "FoxFox", "FoxRed", "RedFox", "RedRed" }, names.Distinct().Order(StringComparer.Ordinal));
        // Each name is expected 100 times in 400 with a standard deviation of about 8.7, so 60 to
        // 140 leaves more than four deviations on either side.
        Assert.All(names.GroupBy(n => n), group => Assert.InRange(group.Count(), 60, 140));

        // A changed text is split again on the next call. The split is at commas alone: spaces
        // stay and an empty entry counts as a word.
        first.nameText = " a,,b ";
        first.GetRandomName();
        Assert.Equal(new[] { " a", "", "b " }, first.m_WordList);
    }

    private enum Three { One, Two, Three }

    [Fact]
    public void The_random_helpers_stay_in_their_ranges_and_reach_every_value()
    {
        var numbers = Enumerable.Range(0, 3000).Select(_ => Utils.RandomNum()).ToList();
        Assert.Equal(0, numbers.Min());
        // Without an argument the upper bound 100 can be drawn, while RandomNum(3) stops at 2 and
        // excludes its argument.
        Assert.Equal(100, numbers.Max());
        Assert.All(Enumerable.Range(0, 200).Select(_ => Utils.RandomNum(3)), n => Assert.InRange(n, 0, 2));
        Assert.Equal(2, Enumerable.Range(0, 100).Select(_ => Utils.FlipCoin()).Distinct().Count());
        Assert.Equal(3, Enumerable.Range(0, 100).Select(_ => Utils.RandomEnumValue<Three>()).Distinct().Count());
        Assert.Equal("", Utils.RandomString(0));
        var text = Utils.RandomString(500);
        Assert.Equal(500, text.Length);
        Assert.All(text, c => Assert.Contains(c, "abcdefghijklmnopqrstuvwxyz0123456789"));
    }
}
