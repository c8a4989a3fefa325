using BenchmarkDotNet.Running;

namespace Seesaw.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["measure", ..])
        {
            PlayMeasure.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
