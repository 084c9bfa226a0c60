using Twinreach.Audio;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Presentation;

/// <summary>
/// A line in the HUD's corner while any sound is off: it says whether the music, the effects or
/// both are silent, whether by the mute key or by a volume at zero, so a player who hears nothing
/// knows why. Empty while everything plays.
/// </summary>
public sealed class MuteIndicator : Component
{
    public const string BothOff = "♪ muted: music and effects (M)";
    public const string MusicOff = "♪ music off";
    public const string EffectsOff = "♪ effects off";

    public AudioManager audio = null!;
    public Label label = null!;

    protected override void Update()
    {
        bool music = audio.MusicSilent, effects = audio.EffectsSilent;
        // The same strings each time: setting an unchanged text marks nothing and allocates nothing.
        label.Text = music && effects ? BothOff : music ? MusicOff : effects ? EffectsOff : "";
    }
}
