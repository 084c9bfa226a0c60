namespace Twinreach.Audio;

/// <summary>The game's sound effects. The names are the effects' own, <c>buttomPress</c> included.</summary>
public enum SFX
{
    armCut = 0,
    armDisappear = 1,
    blockPush = 2,
    buttomPress = 3,
    doorOpen = 4,
    endingClap = 5,
    endingJingle = 6,
    gameCompleteJingle = 7,
    handMove = 8,
    handNotMove = 9,
    restart = 10,
    undo = 11,
    woosh = 12,
}
