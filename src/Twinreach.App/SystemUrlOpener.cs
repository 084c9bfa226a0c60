using System.Diagnostics;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;

namespace Twinreach.App;

/// <summary>
/// Opens a web address in the player's browser: <c>xdg-open</c> on Linux, the shell elsewhere.
/// The address is passed as one argument, never through a shell command line.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        try
        {
            var start = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? new ProcessStartInfo("xdg-open") { ArgumentList = { url.AbsoluteUri }, UseShellExecute = false }
                : new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
            var process = Process.Start(start);
            if (process is null)
                return start.UseShellExecute;
            // xdg-open says only by its exit code whether a browser took the address; hear it
            // without making the game wait.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0)
                    GameLog.Warning($"the browser did not open {url} (xdg-open exit code {process.ExitCode})");
                process.Dispose();
            };
            return true;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
