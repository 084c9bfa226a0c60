using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Services;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Flow;

/// <summary>
/// Once a level has been on screen a second and each kind of action has been played once, the
/// frames of play make no garbage: moves, pushes, a button and its door, refused steps, undos,
/// redos, restarts and a cut, typed as a player types them, with the desktop's own game service
/// counting the undos and restarts.
/// </summary>
public sealed class FrameAllocationTests
{
    public static TheoryData<string, string, string> Plays => new()
    {
        // Level 05: pushes onto the button (its door opens), off it again, steps refused at the
        // walls and by a spent arm, undos and redos through the door's changes, a restart.
        { "05-hold-the-door.level", "duyr", "dddwasijklllluuyyuuddrddsa" },
        // A door closing on an arm cuts it: the arm falls away, then an undo brings it back and
        // a redo cuts it again. The warm-up has cut it once.
        { "held door", "duyrdddjr", "dddjuyuur" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public async Task Frames_of_play_allocate_nothing_after_the_first_second(string level, string warmUp, string keys)
    {
        // The sounds are made on a worker as the game starts, as its host does.
        await Twinreach.Audio.SoundLibrary.MakeInBackground();
        var (levels, index) = level.EndsWith(".level", StringComparison.Ordinal)
            ? (MoveKeys.Shipped, MoveKeys.Shipped.FindIndex(l => l.File.EndsWith(level, StringComparison.Ordinal)))
            : ([Levels.Parse(Levels.HeldDoor)], 0);
        using var game = new InGame(levels, index);
        PlatformServices.GameServices = new LocalGameServices(path: null);
        game.Game.Run(1f);
        // Each kind of action once: a move, an undo, a redo, a restart (and a cut).
        Type(game.Game, warmUp, out _);

        Type(game.Game, keys, out var allocating);

        Assert.Empty(allocating);
    }

    /// <summary>Types keys as a player does, each held a frame and then two seconds of play (a cut arm falls meanwhile); notes each key whose frames allocated.</summary>
    private static void Type(HeadlessGame game, string keys, out List<string> allocating)
    {
        allocating = new List<string>();
        var keyboard = InputSystem.Current.Keyboard;
        for (int i = 0; i < keys.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            keyboard.Set(MoveKeys.KeyOf[keys[i]], true);
            game.Frame();
            keyboard.Set(MoveKeys.KeyOf[keys[i]], false);
            game.Run(2f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
                allocating.Add($"key {i} '{keys[i]}': {bytes} B");
        }
    }
}
