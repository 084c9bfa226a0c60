using System.Diagnostics;
using System.Text.Json;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Services;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

/// <summary>
/// The game's data folder on a real, small file system that fills up while the player plays:
/// what could not be written for want of room is written once there is room, at the next save
/// or as the game closes, the records (which change only at a solve or a skip) included.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const string Corridor = "name: {0}\nleft: right 3\nright: left 3\npar: 4\nmap:\n#########\n#L.....R#\n#########\n";

    private readonly string _mount = Directory.CreateTempSubdirectory("twinreach-full-disk-").FullName;
    private readonly string? _unavailable;
    private readonly InputSystem _previousInput = InputSystem.Current;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private Scene? _scene;
    private LevelController _controller = null!;

    public FullDiskTests()
    {
        // A tmpfs of 256 KiB: made by mount, which needs root (CI runs as root). Elsewhere the test says why it cannot run.
        _unavailable = Mount("-t", "tmpfs", "-o", "size=256k", "tmpfs", _mount);
    }

    public void Dispose()
    {
        _scene?.Dispose();
        InputSystem.Current = _previousInput;
        PlatformServices.Preferences = _previousPreferences;
        SaveLoadData.DataFolder = null;
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        if (_unavailable is null)
            Mount("-l", _mount);
        Directory.Delete(_mount, recursive: true);
    }

    private static string? Mount(params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(args[0] == "-l" ? "umount" : "mount") { RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in args)
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"cannot mount a small tmpfs for a full disk here (mount: {error.Trim()})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"cannot mount a small tmpfs for a full disk here (no mount: {e.Message})";
        }
    }

    private string Filler => Path.Combine(_mount, "filler");

    // Fills the file system to its last byte: blocks while they fit, then single bytes.
    private void FillDisk()
    {
        using var filler = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (int size in new[] { 4096, 1 })
        {
            var block = new byte[size];
            try
            {
                while (true)
                    filler.Write(block);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            _scene!.Tick(1f / 60f);
    }

    private void Accept()
    {
        InputSystem.Current.Keyboard.Set(Key.Enter, true);
        Run(1f / 60f);
        InputSystem.Current.Keyboard.Set(Key.Enter, false);
        Run(1f / 60f);
    }

    private static void Move(bool left, Vec2 direction) => (left ? Twinreach.Board.HandMovement.LeftMove : Twinreach.Board.HandMovement.RightMove).Raise(direction);

    private void SolveAndReachTheSuccessScreen()
    {
        Move(true, Vec2.Right);
        Move(true, Vec2.Right);
        Move(true, Vec2.Right);
        Move(false, Vec2.Left);
        Run(2.5f);
    }

    private string? StatusOf(int level)
    {
        string path = Path.Combine(_mount, LevelRecords.FileName);
        if (!File.Exists(path))
            return null;
        return JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("levels").EnumerateArray()
            .Where(l => l.GetProperty("level").GetInt32() == level).Select(l => l.GetProperty("status").GetString()).SingleOrDefault();
    }

    [SkippableFact]
    public void A_record_made_on_a_full_disk_is_written_at_the_next_save_or_when_the_game_closes()
    {
        Skip.If(_unavailable is not null, _unavailable);
        using var log = new LogCapture();
        InputSystem.Current = new InputSystem();
        PlatformServices.Preferences = new PreferenceStore();
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        GenericPauseMenuController.menuIsOpen = false;
        SaveLoadData.DataFolder = _mount;
        _scene = new Scene();
        var levels = new[] { "first", "second", "third" }.Select(n => Levels.Parse(Corridor.Replace("{0}", n), n + ".level")).ToList();
        _controller = GameSceneBuilder.Build(_scene, levels, playAtOnce: null);
        Run(3f);

        // The disk fills at the title; level 0 is solved, and its record cannot be written.
        FillDisk();
        Accept();
        Run(1.5f);
        SolveAndReachTheSuccessScreen();
        Assert.True(_controller.successScreen.IsShown);
        Assert.Null(StatusOf(0));
        Assert.Contains(log.Lines, l => l.Contains("could not write the records file", StringComparison.Ordinal));

        // Room is freed; the next level starts, which saves, and the record comes with the save.
        File.Delete(Filler);
        Accept();
        Run(1.5f);
        Move(true, Vec2.Right);
        Move(true, Vec2.Left);
        Assert.Equal(LevelRecords.Solved, StatusOf(0));

        // Full again for level 1; room comes back only as the game closes, as the host closes it.
        FillDisk();
        SolveAndReachTheSuccessScreen();
        Assert.Null(StatusOf(1));
        File.Delete(Filler);
        SaveLoadData.RetryFailedSave();
        Assert.Equal(LevelRecords.Solved, StatusOf(1));
        Assert.Equal(0, StoredFile.RetryPendingWrites());
    }
}
