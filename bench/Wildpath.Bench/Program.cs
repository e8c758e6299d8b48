using BenchmarkDotNet.Running;
using Wildpath.Bench.Figures;

namespace Wildpath.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "figures")
        {
            FigureRunner.Run(args.Skip(1).ToArray());
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
