using Quarry.Sdk.Settings;

/// <summary>
/// The build's cross-promotion settings (content/Settings/promo.json): where the promotions document lives
/// and which application this is. An empty endpoint turns promotions off.
/// </summary>
public sealed class PromoSettings
{
    public const string FileName = "promo.json";

    /// <summary>The command-line option that replaces <see cref="endpoint"/>.</summary>
    public const string EndpointOption = "--promo-endpoint";

    /// <summary>Full http(s) address of the promotions document; empty: no promotions.</summary>
    public string endpoint = "";

    /// <summary>This game's application identifier, for the self-promotion and China-build rules; empty: the engine's.</summary>
    public string applicationId = "";

    /// <summary>How long one request (document or video) may take, in seconds.</summary>
    public float requestTimeoutSeconds = 20f;

    /// <summary>The settings file with the command line's endpoint, if one is given.</summary>
    public static PromoSettings Load()
    {
        var settings = SettingsFiles.Read<PromoSettings>(FileName);
        var option = SdkPaths.Option(EndpointOption);
        if (option is not null) settings.endpoint = option;
        settings.endpoint = (settings.endpoint ?? "").Trim();
        settings.applicationId = (settings.applicationId ?? "").Trim();
        if (!(settings.requestTimeoutSeconds > 0f)) settings.requestTimeoutSeconds = 20f;
        return settings;
    }
}
