using System.Diagnostics;
using Twinreach.Engine.Diagnostics;

namespace Twinreach.App.Editor;

/// <summary>
/// The level editor opened from the game's pause menu: <c>twinreach edit FILE</c> in a window of
/// its own beside the game, one at a time. The game goes on (paused, as for any window that takes
/// the focus) and reloads what the editor saves; when the editor closes, the game reads the file
/// at once.
/// </summary>
internal sealed class LevelEditorProcess : IDisposable
{
    private Process? _process;
    private volatile bool _closed;

    public void Open(string file)
    {
        if (_process is { HasExited: false })
        {
            GameLog.Info("the level editor is already open");
            return;
        }
        _process?.Dispose();
        var start = StartInfo(file);
        try
        {
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            process.Exited += (_, _) => _closed = true;
            process.Start();
            _process = process;
            GameLog.Info($"level editor opened on {file}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            GameLog.Error($"could not open the level editor ({e.Message})");
        }
    }

    /// <summary>True once after the editor has closed; asked on the game's thread.</summary>
    public bool TakeClosed()
    {
        if (!_closed)
            return false;
        _closed = false;
        int code = _process?.ExitCode ?? 0;
        if (code == 0)
            GameLog.Info("level editor closed");
        else
            GameLog.Warning($"level editor stopped with exit code {code} (its own lines say why)");
        return true;
    }

    // The same program the game runs as: the executable itself, or the runtime with the game's assembly.
    private static ProcessStartInfo StartInfo(string file)
    {
        string program = Environment.ProcessPath ?? "twinreach";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("edit");
        start.ArgumentList.Add(file);
        // The editor opens as the game's window is: fullscreen over it, or at its size.
        var display = Engine.Platform.PlatformServices.Display;
        if (display.IsFullscreen)
            start.ArgumentList.Add("--fullscreen");
        else if (display.WindowSize is { Width: > 0, Height: > 0 } size)
        {
            start.ArgumentList.Add("--size");
            start.ArgumentList.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}"));
        }
        return start;
    }

    // The editor is the designer's own window: closing the game leaves it open, with its unsaved changes.
    public void Dispose() => _process?.Dispose();
}
