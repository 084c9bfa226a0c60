/*
 * Builds the game's audio objects and the panel that controls them in one pass. The effect sources
 * feed the effects group and the music source feeds the music group, while each level's slider
 * reaches the mixer through a volume manager that names its level by an exposed parameter. The −
 * and + buttons only change the slider's value, so they share the slider's path to the mixer. Mute
 * goes to the AudioManager instead, which holds the music source, the effect sources and the same
 * volume managers.
 */
using Twinreach.Audio;
using Twinreach.Engine.Audio;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>
/// The sound: a mixer with a master level over a music level and an effects level, one source
/// per effect, the looping music, the mute toggle (M) and the sound panel with a slider for
/// each level. Each slider has a − and a + button, so keys and gamepads can set it too.
/// </summary>
internal static class SoundPanelBuilder
{
    /// <summary>
    /// Returns the panel, for a menu button to open, and the manager, which the title screen's
    /// builder needs for its mute hint, so this has to run before that one.
    /// </summary>
    public static (PausingPanel Panel, AudioManager Manager) Build(Scene scene, SceneObject canvas)
    {
        var library = SoundLibrary.Shared;
        var mixer = new AudioMixer();
        // The exposed names are the only link between the mixer and the volume managers made
        // further down: "master_vol" and "music_vol" are spelled out again there and must match
        // exactly.
        mixer.Expose(mixer.Master, "master_vol");
        var musicGroup = mixer.AddGroup("Music", exposedParameter: "music_vol");
        var effectsGroup = mixer.AddGroup("Effects", exposedParameter: SoundVolumeManager.EffectsKey);

        var audio = scene.CreateObject("Audio");
        var effects = new SoundEffects();
        var sources = new List<AudioSource>();
        // Makes one effect's source as a child of the audio object and also adds it to the list
        // the AudioManager gets. An effect's source made without this helper would be missing from
        // that list.
        AudioSource Source(SFX sfx)
        {
            var source = scene.CreateObject(sfx.ToString(), audio).AddComponent(new AudioSource { Clip = library.Effect(sfx), OutputGroup = effectsGroup });
            sources.Add(source);
            return source;
        }
        effects.armCutSource = Source(SFX.armCut);
        effects.armDisappearSource = Source(SFX.armDisappear);
        effects.blockPushSource = Source(SFX.blockPush);
        effects.buttomPressSource = Source(SFX.buttomPress);
        effects.doorOpenSource = Source(SFX.doorOpen);
        effects.endingClapSource = Source(SFX.endingClap);
        effects.endingJingleSource = Source(SFX.endingJingle);
        effects.gameCompleteJingleSource = Source(SFX.gameCompleteJingle);
        effects.handMoveSource = Source(SFX.handMove);
        effects.handNotMoveSource = Source(SFX.handNotMove);
        effects.restartSource = Source(SFX.restart);
        effects.undoSource = Source(SFX.undo);
        effects.wooshSource = Source(SFX.woosh);
        audio.AddComponent(effects);
        // Kept out of the sources list, since the AudioManager takes the music separately from the
        // effects.
        var music = scene.CreateObject("Music", audio).AddComponent(new AudioSource { Clip = library.Music, Loop = true, PlayOnAwake = true, OutputGroup = musicGroup });

        var panelObject = Panel(scene, canvas, "Sound panel", new Vec2(620, 420));
        // The component sits on the canvas and only points at the panel object, so it is not part
        // of what it opens and closes.
        var panel = canvas.AddComponent(new PausingPanel { panel = DropIn(panelObject) });
        Text(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(580, 40), 30, Rgba.White, "sound");

        var column = new List<Button>();
        var volumes = new List<SoundVolumeManager>();
        // Each level's name, its − and + and its slider, for the panel in one column.
        var levelRows = new List<(RectTransform Name, RectTransform Minus, RectTransform Slider, RectTransform Plus)>();
        // Height of the current level's row from the panel's centre, 60 lower each time: 100, 40,
        // then -20. The mute and close buttons stand at fixed heights below, so a fourth level at
        // -80 would run into mute at -90.
        float y = 100;
        foreach (var (name, manager) in new (string, SoundVolumeManager)[]
                 {
                     ("everything", new GlobalVolumeManager { exposedValueString = "master_vol" }),
                     ("music", new MusicVolumeManager { exposedValueString = "music_vol" }),
                     ("effects", new SFXVolumeManager { exposedValueString = SoundVolumeManager.EffectsKey }),
                 })
        {
            var label = Text(scene, panelObject, name, new Vec2(0.5f, 0.5f), new Vec2(-200, y), new Vec2(160, 34), 21, Rgba.White, name);
            label.Alignment = TextAlignment.Left;
            var slider = Slider(scene, panelObject, new Vec2(60, y), 0f, 1f, manager.DefaultVolume);
            var minus = TextButton(scene, panelObject, new Vec2(-70, y), new Vec2(44, 34), "−");
            var plus = TextButton(scene, panelObject, new Vec2(190, y), new Vec2(44, 34), "+");
            levelRows.Add((label.GetComponent<RectTransform>()!, minus.Button.GetComponent<RectTransform>()!, slider.GetComponent<RectTransform>()!, plus.Button.GetComponent<RectTransform>()!));
            // Steps to a whole tenth and stops at the end of the range: from 0.72, − gives 0.6 and
            // + gives 0.8. The rounding also keeps float error from building up over many clicks.
            // The slider is declared inside the loop, so each handler keeps its own.
            minus.Button.OnClick += () => slider.Value = MathF.Max(0f, MathF.Round((slider.Value - 0.1f) * 10f) / 10f);
            plus.Button.OnClick += () => slider.Value = MathF.Min(1f, MathF.Round((slider.Value + 0.1f) * 10f) / 10f);
            // The slider between the two buttons is no stop of its own: these links jump straight
            // across it.
            minus.Button.SelectOnRight = plus.Button;
            plus.Button.SelectOnLeft = minus.Button;
            manager.mixer = mixer;
            manager.slider = slider;
            // What an unmute of this level restores: its default.
            manager.currentVolume = AudioMixer.GainToDecibels(slider.Value);
            // Connected after the slider has been given its default, so only later changes reach
            // SetVolume through here.
            slider.OnValueChanged += manager.SetVolume;
            audio.AddComponent(manager);
            volumes.Add(manager);
            column.Add(minus.Button);
            column.Add(plus.Button);
            y -= 60;
        }

        var mute = TextButton(scene, panelObject, new Vec2(0, -90), new Vec2(220, 40), AudioManager.MuteLabel);
        // Comes after the loop because the manager needs the filled volumes list, and after the
        // mute button because it takes that button's label.
        var audioManager = audio.AddComponent(new AudioManager { musicSource = music, sfx = sources, muteText = mute.Label, volumes = volumes });
        mute.Button.OnClick += audioManager.OnMuteToggle;
        var close = TextButton(scene, panelObject, new Vec2(0, -160), new Vec2(160, 40), "close");
        close.Button.OnClick += panel.Close;

        // Up and down walk the rows, the last two buttons included; left and right pick − or +.
        var rows = new List<(Button Left, Button Right)>();
        // The column holds − and + in turn, so each pair of entries is one row; adding a single
        // button to it would shift the pairs after it.
        for (int i = 0; i < column.Count; i += 2)
            rows.Add((column[i], column[i + 1]));
        // A row with one button names it on both sides, so the linking below needs no special
        // case.
        rows.Add((mute.Button, mute.Button));
        rows.Add((close.Button, close.Button));
        for (int i = 0; i < rows.Count; i++)
        {
            // Wraps at both ends; adding rows.Count keeps the index from going negative. With five
            // rows, up from the first gives (0 + 4) % 5 = 4, the close button.
            var up = rows[(i + rows.Count - 1) % rows.Count];
            var down = rows[(i + 1) % rows.Count];
            rows[i].Left.SelectOnUp = up.Left;
            rows[i].Left.SelectOnDown = down.Left;
            // On a one-button row these overwrite the two links just set, so the right side wins:
            // up from mute goes to the + of effects, and down from close to the + of everything.
            rows[i].Right.SelectOnUp = up.Right;
            rows[i].Right.SelectOnDown = down.Right;
        }
        panel.firstSelected = rows[0].Right;

        // Narrower, for a window too narrow for the panel at the text size: each level's name
        // over its −, slider and +.
        PanelReflow.Add(panelObject, () =>
        {
            // Only positions and the panel's size change here; the links between buttons still
            // hold, as the rows keep their order.
            const float width = 440, height = 460;
            panelObject.GetComponent<RectTransform>()!.Size = new Vec2(width, height);
            // Centre of the first name, 75 below the panel's top edge: 230 - 75 = 155. The names
            // then stand at 155, 71 and -13, each with its controls 38 lower.
            float top = height / 2 - 75;
            for (int i = 0; i < levelRows.Count; i++, top -= 84)
            {
                var (name, minus, slider, plus) = levelRows[i];
                name.AnchoredPosition = new Vec2(-110, top);
                minus.AnchoredPosition = new Vec2(-150, top - 38);
                slider.AnchoredPosition = new Vec2(0, top - 38);
                plus.AnchoredPosition = new Vec2(150, top - 38);
            }
            // The loop leaves top one step past the last level, at -97, so mute lands at -117 and
            // close at -179, inside the bottom edge at -230.
            mute.Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, top - 20);
            close.Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, top - 82);
        });
        return (panel, audioManager);
    }
}
