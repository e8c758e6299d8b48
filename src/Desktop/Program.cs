using Wildpath.Desktop.Hosting;

namespace Wildpath.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out DesktopOptions options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 64;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        using var host = new DesktopHost(options);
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
}
