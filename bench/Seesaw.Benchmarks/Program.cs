/*
 * Picks what to run from the first argument, matched exactly: a known word starts its own tool and
 * returns, and anything else goes to BenchmarkDotNet. The tools get the arguments after that word,
 * except measure, which ignores them.
 */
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
        if (args is ["cloud-load", ..])
        {
            CloudLoad.Run(args[1..]);
            return;
        }
        if (args is ["fingerprint", ..])
        {
            Fingerprint.Run(args[1..]);
            return;
        }
        if (args is ["frame-report", ..])
        {
            FrameReport.Run(args[1..]);
            return;
        }
        if (args is ["economy", ..])
        {
            EconomyWeek.Run(args[1..]);
            return;
        }
        if (args is ["between", ..])
        {
            BetweenTries.Run(args[1..]);
            return;
        }
        if (args is ["levels", ..])
        {
            LevelTable.Run(args[1..]);
            return;
        }
        // Gets the arguments whole, so BenchmarkDotNet's own options such as --filter work here.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
