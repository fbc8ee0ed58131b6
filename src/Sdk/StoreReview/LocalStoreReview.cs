using Quarry.Engine;

namespace Quarry.Sdk.StoreReview;

/// <summary>The offline store-review SDK: a request logs itself and returns at once, as the platform prompt does.</summary>
public static class LocalStoreReview
{
    static LocalStoreReview() => World.RegisterStaticReset(() => RequestCount = 0);

    /// <summary>How many reviews were asked for in this world.</summary>
    public static int RequestCount { get; private set; }

    public static void RequestReview()
    {
        RequestCount++;
        Debug.Log("[StoreReview] In-app review requested");
    }
}
