/*
 * Hands the arguments and standard error to PlankwayCommandLine.Run, whose result becomes the exit
 * code.
 */
using Plankway.Desktop.CommandLine;

namespace Plankway.Desktop;

internal static class Program
{
    public static int Main(string[] args) => PlankwayCommandLine.Run(args, Console.Error);
}
