using Twinreach.Engine.Audio;
using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;

namespace Twinreach.Audio;

/// <summary>
/// Plays the effect named by <see cref="PlaySFX"/>. Every sound effect of the game goes through
/// it. Each effect has a source of its own, so different effects overlap while one effect raised
/// twice starts over.
/// </summary>
public sealed class SoundEffects : Component
{
    /// <summary>Asks for one sound effect.</summary>
    public static readonly GameEvent<SFX> PlaySFX = new(nameof(PlaySFX));

    public AudioSource? armCutSource;
    public AudioSource? armDisappearSource;
    public AudioSource? blockPushSource;
    public AudioSource? buttomPressSource;
    public AudioSource? doorOpenSource;
    public AudioSource? endingClapSource;
    public AudioSource? endingJingleSource;
    public AudioSource? gameCompleteJingleSource;
    public AudioSource? handMoveSource;
    public AudioSource? handNotMoveSource;
    public AudioSource? restartSource;
    public AudioSource? undoSource;
    public AudioSource? wooshSource;

    protected override void OnEnable() => PlaySFX.Subscribe(Play);

    protected override void OnDisable() => PlaySFX.Unsubscribe(Play);

    private void Play(SFX sfx) => SourceOf(sfx)?.Play();

    /// <summary>The source of an effect; none for a value outside the table.</summary>
    public AudioSource? SourceOf(SFX sfx) => sfx switch
    {
        SFX.armCut => armCutSource,
        SFX.armDisappear => armDisappearSource,
        SFX.blockPush => blockPushSource,
        SFX.buttomPress => buttomPressSource,
        SFX.doorOpen => doorOpenSource,
        SFX.endingClap => endingClapSource,
        SFX.endingJingle => endingJingleSource,
        SFX.gameCompleteJingle => gameCompleteJingleSource,
        SFX.handMove => handMoveSource,
        SFX.handNotMove => handNotMoveSource,
        SFX.restart => restartSource,
        SFX.undo => undoSource,
        SFX.woosh => wooshSource,
        _ => null,
    };
}
