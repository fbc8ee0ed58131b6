using Quarry.Sdk.Attribution;
using Quarry.Sdk.Settings;

/// <summary>Connects the attribution SDK with the game's API key, a setting of the build.</summary>
public static class AttributionProvider
{
    public static void Init()
    {
        var settings = SettingsFiles.Read<AttributionSettings>(AttributionSettings.FileName);
        LocalAttribution.GetInstance(settings.apiKey).Connect();
    }
}
