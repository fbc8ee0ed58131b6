using Quarry.Sdk.Social;

/// <summary>Starts the social SDK with its defaults: no application id, client token or callbacks.</summary>
public static class SocialProvider
{
    public static void Init() => LocalSocial.Init();
}
