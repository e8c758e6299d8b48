using BenchmarkDotNet.Running;

namespace Wildpath.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["store-latency", ..])
        {
            Storage.StoreWriteLatency.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
