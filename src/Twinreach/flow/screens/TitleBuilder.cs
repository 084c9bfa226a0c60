/*
 * Builds the title, the continue prompt and the version label as three separate slides under the
 * same parent, so each can come and go without the others. They all start hidden, and the caller
 * brings them in through the returned parts. The prompt's height is shared through constants,
 * because the success screen works out its own place from the top of the prompt.
 */
using Twinreach.Audio;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>
/// The lines under the title are handed out as scene objects so that they can be switched on and
/// off, the labels so that their text can be changed.
/// </summary>
internal sealed record TitleParts(HideShowRectTransform Title, Label TitleText, SceneObject Credits, SceneObject MadeFor, SceneObject ComingSoon,
    HideShowRectTransform Prompt, Label PromptWords, HideShowRectTransform Version);

/// <summary>The title screen, the "press Enter" prompt under it and the version in the corner.</summary>
internal static class TitleBuilder
{
    /// <summary>
    /// How far above the canvas's bottom edge the prompt's centre stands, and the top of its
    /// "press Enter" line: the screens over it keep their text above that line.
    /// </summary>
    public const float PromptY = 190, PromptTop = PromptY + 18 + 36 / 2f;

    /// <summary>
    /// The audio manager must already exist, as the mute hint made here is handed to it.
    /// </summary>
    public static TitleParts Build(Scene scene, SceneObject screens, int levelCount, AudioManager audioManager)
    {
        var title = scene.CreateObject("Title screen", screens);
        title.AddComponent(new RectTransform { Size = new Vec2(900, 420), AnchoredPosition = new Vec2(0, 60) });
        // The slide is given the same position as the rect above; change the two together.
        var titleSlide = Slide(title, new Vec2(0, 60), HidePosition.Top, startHidden: true, seconds: 0.8f);
        var titleText = Text(scene, title, "Title", new Vec2(0.5f, 0.5f), new Vec2(0, 90), new Vec2(900, 110), 96, Rgba.White, "Twinreach");
        var credits = Text(scene, title, "Credits", new Vec2(0.5f, 0.5f), new Vec2(0, -10), new Vec2(900, 40), 24, Palette.Hint, "two hands, one handshake");
        // Only a count of one drops the "s": "1 puzzle", but "0 puzzles" and "12 puzzles".
        var madeFor = Text(scene, title, "Made for", new Vec2(0.5f, 0.5f), new Vec2(0, -50), new Vec2(900, 40), 20, Palette.Hint,
            $"{levelCount} puzzle{(levelCount == 1 ? "" : "s")} for two stretchy arms");
        var comingSoon = Text(scene, title, "More coming", new Vec2(0.5f, 0.5f), new Vec2(0, -20), new Vec2(900, 40), 24, Palette.Hint,
            "more levels are on their way");
        // Starts off because it stands at -20, between the lines at -10 and -50, and would be
        // drawn over both.
        comingSoon.GameObject.SetActive(false);
        var titleMute = Text(scene, title, "Mute hint", new Vec2(0.5f, 0.5f), new Vec2(0, -100), new Vec2(900, 30), 18, Palette.Hint, AudioManager.TitleMuteLabel);
        // Gives the manager a second mute label, besides the one on the sound panel's button.
        audioManager.muteTextTitleScreen = titleMute;

        var prompt = scene.CreateObject("Continue prompt", screens);
        // Anchored to the canvas's bottom edge, so PromptY is a height above that edge whatever
        // the canvas's size.
        prompt.AddComponent(new RectTransform { Anchor = new Vec2(0.5f, 0f), AnchoredPosition = new Vec2(0, PromptY), Size = new Vec2(800, 80) });
        var promptSlide = Slide(prompt, new Vec2(0, PromptY), HidePosition.Bottom, startHidden: true);
        // The offset 18 and height 36 are repeated in PromptTop, 190 + 18 + 18 = 226; moving or
        // resizing this line means changing that constant too.
        Text(scene, prompt, "Prompt keys", new Vec2(0.5f, 0.5f), new Vec2(0, 18), new Vec2(800, 36), 24, Palette.Highlight, "press Enter, Space or (A)");
        // Made without words, which the caller sets through the returned label.
        var promptWords = Label(scene, prompt, "Prompt words", new Vec2(0.5f, 0.5f), new Vec2(0, -18), new Vec2(800, 36), 26, Rgba.White);

        // Centred 70 in from the right at a width of 140, so its box ends exactly at the canvas's
        // edge.
        var version = Label(scene, screens, "Version", new Vec2(1f, 0f), new Vec2(-70, 20), new Vec2(140, 24), 16, Palette.Hint);
        version.GameObject.AddComponent(new SetVersionString());
        var versionSlide = Slide(version.GameObject, new Vec2(-70, 20), HidePosition.Bottom, startHidden: true);
        return new TitleParts(titleSlide, titleText, credits.GameObject, madeFor.GameObject, comingSoon.GameObject, promptSlide, promptWords, versionSlide);
    }
}
