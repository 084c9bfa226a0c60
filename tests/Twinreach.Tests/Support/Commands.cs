using Twinreach.App;
using Twinreach.App.Commands;

namespace Twinreach.Tests.Support;

/// <summary>The game's command line run in the test process, its output and errors captured.</summary>
internal static class Commands
{
    public static (int Code, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, new ConsoleIo(output, error, ErrorIsTerminal: false));
        return (code, output.ToString(), error.ToString());
    }
}
