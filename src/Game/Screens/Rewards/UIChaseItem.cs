using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The chase item: the next gun's silhouette fills a step after every won mission; once it is full the
/// player may claim the gun by watching a rewarded video. <see cref="WaitResult"/> answers whether it was claimed.
/// </summary>
public class UIChaseItem : UIScreenBase
{
    public const float FillTime = 0.5f;
    public const float FillInterval = 0.05f;

    private Sprite? _targetClaim;
    private readonly ScreenAnswer<bool> _tcs = new();
    private float _from;
    private float _to;
    private string _targetItem = "";
    private int _fillRun;

    public string TargetItem => _targetItem;

    public override void Init()
    {
        base.Init();
        uiRoot!.HandleChild("OkButton", _ => OnOkActivated());
        uiRoot.HandleChild("ClaimButton", _ => OnClaimActivated());
    }

    public override void Show()
    {
        _tcs.NewPass();
        base.Show();
        uiRoot!.Set("ClaimButton", false);
        Ads.RequestRewardedVideo();
    }

    public void ShowProgressFor(string item, float from, float to)
    {
        _targetItem = item;
        _from = from;
        _to = to;
        _targetClaim = GameResourceManager.Icon(item);
        var root = uiRoot!;
        root.Set("ChaseItemIcon", _targetClaim, Color.black);
        root.Set("ChaseItemProgress", _targetClaim, Color.white, _from);
    }

    public Task<bool> WaitResult()
    {
        Fill(++_fillRun).Forget();
        return _tcs.Wait();
    }

    /// <summary>Ten steps of a tenth of the way, 0.05 s apart; a full item brings the claim button up.</summary>
    private async Task Fill(int run)
    {
        var steps = (int)MathF.Round(FillTime / FillInterval);
        var step = (_to - _from) / steps;
        var fill = _from;
        for (var i = 0; i < steps; i++)
        {
            fill += step;
            uiRoot!.Set("ChaseItemProgress", fill);
            await UIManager.Delay(FillInterval);
            if (run != _fillRun) return;
        }
        if (_to > 0.99f) ItemFilled();
    }

    public void OnOkActivated() => Exit(false);

    public void OnClaimActivated() => ClaimAsync().Forget();

    private async Task ClaimAsync()
    {
        try
        {
            if (!await Ads.ShowRewardedVideo()) return;
            var popup = UIManager.Popup<RewardPopup>();
            if (popup is not null)
            {
                popup.SetImage(_targetClaim);
                await popup.ShowAsync("Claimed".Lcz());
            }
            Exit(true);
        }
        catch (Exception e)
        {
            Debug.LogError("OnClaimActivated " + e.Message + " -> " + e.StackTrace);
        }
    }

    public void Exit(bool claimed) => _tcs.Answer(claimed);

    public void ShowClaimButton()
    {
        uiRoot!.Set("ClaimButton", true);
        uiRoot.PlayAnimationOn("ClaimButton", false);
    }

    public void ItemFilled() => ShowClaimButton();
}
