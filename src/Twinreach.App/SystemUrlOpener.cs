using System.Diagnostics;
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
            using var process = Process.Start(start);
            return process != null || start.UseShellExecute;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
