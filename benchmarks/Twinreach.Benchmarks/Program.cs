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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
