namespace Quarry.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Quarry: the window host is not built yet.");
        return 0;
    }
}
