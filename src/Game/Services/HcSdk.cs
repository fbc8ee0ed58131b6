/// <summary>The start-up gate of the service layer: analytics first, then the A/B flags, then ads.</summary>
public static class HcSdk
{
    public static void Init()
    {
        Analytics.Init();
        ABTests.Init();
        Ads.Init();
    }

    /// <summary>True once the remote configuration (and so the A/B flags) has arrived.</summary>
    public static bool IsReady() => ABTests.ready;
}
