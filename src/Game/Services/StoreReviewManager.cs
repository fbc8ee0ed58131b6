using Quarry.Sdk.StoreReview;

/// <summary>
/// The publisher SDK's review manager: lives in the boot scene and asks the platform's store for its in-app
/// review prompt. Found through <c>Singleton&lt;StoreReviewManager&gt;.instance</c>.
/// </summary>
public sealed class StoreReviewManager : Singleton<StoreReviewManager>
{
    /// <summary>Asks for the store's review prompt and returns at once.</summary>
    public void AskReview() => LocalStoreReview.RequestReview();
}
