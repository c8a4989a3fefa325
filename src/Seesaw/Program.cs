/*
 * Passes the arguments and GameRunner.Run to GameCommandLine.Run, whose result becomes the exit
 * code.
 */
namespace Seesaw;

public static class Program
{
    public static int Main(string[] args) => GameCommandLine.Run(args, GameRunner.Run);
}
