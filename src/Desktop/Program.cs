/*
 * Runs the program from command line to exit code. Main lets Prepare settle help and bad options,
 * then either checks content or builds the host, asks it about its options and runs it. Messages
 * for refused options and an unavailable window go to standard error.
 */
using Wildpath.Desktop.Hosting;

namespace Wildpath.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Null means carry on; a number ends the run, and the 0 from help counts as one.
        if (Prepare(args, Console.Out, Console.Error, out DesktopOptions options) is int exit)
        {
            return exit;
        }
        if (options.CheckContent)
        {
            return ContentCheck.Run(options.ContentToCheck, Console.Out, Console.Error);
        }
        using var host = new DesktopHost(options);
        if (host.OptionProblem() is string problem)
        {
            Console.Error.WriteLine(problem);
            return 64;
        }
        try
        {
            return host.Run();
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 69;
        }
    }

    /// <summary>Reads and checks the command line; an exit code when the run ends here (help, or 64 for a bad option).</summary>
    internal static int? Prepare(string[] args, TextWriter output, TextWriter errors, out DesktopOptions options)
    {
        // Help skips the path check, so it is printed even when a path given with it is bad.
        if (!CommandLine.TryParse(args, out options, out string error) || (!options.ShowHelp && !CommandLine.CheckPaths(options, out error)))
        {
            errors.WriteLine(error);
            errors.WriteLine(CommandLine.Usage);
            return 64;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        return null;
    }
}
