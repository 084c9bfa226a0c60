using BenchmarkDotNet.Running;

namespace Twinreach.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--undo-memory"])
        {
            UndoBenchmarks.ReportRetainedMemory();
            return;
        }
        if (args is ["--solver-scaling", ..])
        {
            SolverScaling.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 9);
            return;
        }
        if (args is ["--graph-memory"])
        {
            GraphMemory.Run();
            return;
        }
        if (args is ["--hint-latency", ..])
        {
            HintLatency.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 40);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
