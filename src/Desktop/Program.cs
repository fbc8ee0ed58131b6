/*
 * Parses the command line and hands control to the headless runner or the window host, whose
 * result becomes the exit code; a bad command line gives 2, and a missing display or a data folder
 * in use gives 1.
 */
using Quarry.Desktop.Hosting;

namespace Quarry.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine("quarry: " + options.Error);
            options.WriteUsage(Console.Error);
            return 2;
        }
        if (options.Help)
        {
            options.WriteUsage(Console.Out);
            return 0;
        }
        try
        {
            // Headless is chosen before the display check, so it runs without a display.
            if (options.Headless) return HeadlessRunner.Run(options);
            if (!DisplayCheck.HasDisplay(out var reason))
            {
                Console.Error.WriteLine("quarry: " + reason);
                return 1;
            }
            return WindowHost.Run(options);
        }
        catch (Quarry.Engine.Storage.DataFolderInUseException e)
        {
            Console.Error.WriteLine("quarry: " + e.Message);
            return 1;
        }
    }
}
