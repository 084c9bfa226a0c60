using Twinreach.Core;
using Twinreach.Presentation;
using Twinreach.Services;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Services;

/// <summary>What the game hands the system's speech service, and when.</summary>
public sealed class SpeechTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-speech-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A stand-in spd-say that writes each call's arguments, one a line, then a line "--- end".</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private (Speech Speech, string Log) FakeSpdSay()
    {
        string log = Path.Combine(_folder, "calls.txt");
        string script = Path.Combine(_folder, "spd-say");
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{log}'; done\nprintf -- '--- end\\n' >> '{log}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (Speech.Find(_folder)!, log);
    }

    [Fact]
    public void Each_text_cancels_what_is_said_and_goes_as_one_argument_never_through_a_shell()
    {
        if (!OperatingSystem.IsLinux())
            return;
        Said(FakeSpdSay());
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void Said((Speech Speech, string Log) fake)
    {
        var (speech, log) = fake;
        Assert.Equal("speech-dispatcher", speech.ServiceName);
        // Text a shell would act on, and text that looks like an option.
        string hostile = "-w door 1 $(touch pwned) `id`; rm -rf x | y \"quoted\"";
        speech.Say(hostile);
        Assert.True(speech.WaitUntilSaid(TimeSpan.FromSeconds(10)));
        speech.Say("second");
        Assert.True(speech.WaitUntilSaid(TimeSpan.FromSeconds(10)));

        Assert.Equal(new[] { "-C", "--- end", "--", hostile, "--- end", "-C", "--- end", "--", "second", "--- end" }, File.ReadAllLines(log));
        Assert.False(File.Exists(Path.Combine(_folder, "pwned")));
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), "pwned")));
    }

    [Fact]
    public void Without_a_speech_service_none_is_found_and_the_real_one_is_found_where_installed()
    {
        Assert.Null(Speech.Find(_folder));
        if (!OperatingSystem.IsLinux())
            return;
        var found = Speech.Find();
        bool onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => p.Length > 0 && File.Exists(Path.Combine(p, "spd-say")));
        Assert.Equal(onPath, found is not null);
        // CI installs speech-dispatcher and espeak-ng, so there it must be found.
        if (Environment.GetEnvironmentVariable("TWINREACH_SPEECH_INSTALLED") == "1")
            Assert.EndsWith("spd-say", found!.Program, StringComparison.Ordinal);
    }

    // The game speaks what it shows: captions, the focused row, and nothing while the setting is off.
    [Fact]
    public void With_the_setting_on_captions_and_the_board_description_are_spoken()
    {
        using var game = new InGame([Levels.Parse(Levels.Corridor)], 0);
        var spoken = new List<string>();
        var feedback = game.Game.Scene.FindComponents<SpokenFeedback>().Single();
        feedback.speak = spoken.Add;
        Twinreach.Board.HandMovement.LeftMove.Raise(Twinreach.Engine.Maths.Vec2.Up);
        game.Game.Frame();
        Assert.Empty(spoken);

        AccessSettings.Speech = true;
        Twinreach.Board.HandMovement.LeftMove.Raise(Twinreach.Engine.Maths.Vec2.Up);
        game.Game.Frame();
        Assert.Equal(new[] { SoundCaptions.Refused }, spoken);

        var panel = game.Game.Scene.FindComponents<BoardDescriptionPanel>().Single();
        panel.Toggle();
        game.Game.Frame();
        Assert.StartsWith("board in words level: corridor board 9 columns by 3 rows", spoken[^1], StringComparison.Ordinal);
        // A move while it is open updates it, and the new text is spoken.
        Twinreach.Board.HandMovement.LeftMove.Raise(Twinreach.Engine.Maths.Vec2.Right);
        game.Game.Frame();
        Assert.Contains("left hand: column 4, row 2", spoken[^1], StringComparison.Ordinal);
        Assert.Contains("left hand: column 4, row 2", panel.text.Text, StringComparison.Ordinal);

        // The menu: its focused row is spoken, and each row the focus moves to.
        game.Game.Scene.FindComponents<Twinreach.Flow.LevelController>().Single().DoMenuToggle();
        game.Game.Frame();
        game.Game.Frame();
        Assert.Equal("resume", spoken[^1]);
        Twinreach.Input.MenuNavigator.Selected = Twinreach.Input.MenuNavigator.Selected!.SelectOnDown;
        game.Game.Frame();
        Assert.Equal("skip level", spoken[^1]);
    }
}
