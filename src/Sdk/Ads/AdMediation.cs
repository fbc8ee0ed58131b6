using Quarry.Engine;
using Quarry.Sdk.Settings;

namespace Quarry.Sdk.Ads;

/// <summary>
/// The current world's ad mediation SDK: one registered with <c>world.SetService&lt;IAdMediation&gt;</c>
/// (a test's scripted fake), else the local stand-in built from the build's ad settings.
/// </summary>
public static class AdMediation
{
    public static IAdMediation Current
    {
        get
        {
            var world = World.Current;
            if (world.TryGetService<IAdMediation>(out var sdk)) return sdk;
            sdk = new LocalAdMediation(Settings);
            world.SetService<IAdMediation>(sdk);
            return sdk;
        }
    }

    /// <summary>The current world's ad settings, read once per world.</summary>
    public static AdSettings Settings
    {
        get
        {
            var world = World.Current;
            if (world.TryGetService<AdSettings>(out var settings)) return settings;
            settings = SettingsFiles.Read<AdSettings>(AdSettings.FileName);
            world.SetService(settings);
            return settings;
        }
    }
}
