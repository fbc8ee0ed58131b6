namespace Quarry.Engine;

/// <summary>Facts about the device the game runs on.</summary>
public static class SystemInfo
{
    /// <summary><see cref="GraphicsDeviceType.Null"/> when nothing is drawn (headless runs, build servers).</summary>
    public static GraphicsDeviceType graphicsDeviceType => World.Current.Service<ApplicationServices>().GraphicsDeviceType;

    public static int processorCount => Environment.ProcessorCount;

    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}
