/*
 * Drives the promotion window through its mediator and the ad layer, against a served list of
 * three promotions. A test starts the rig, places a window, asks for a show and then steps the
 * host, because the window opens during later frames and not inside the call. The order of the
 * served list matters: the first window shown presents the second entry, and the next one the
 * third. Tests therefore name b and c in their expectations, and the cached files they look at
 * follow from that.
 */
using Quarry.Engine;
using Quarry.Engine.UI;
using Quarry.Sdk.Ads;

namespace Quarry.CrossPromo.Tests;

/// <summary>The promotion window from its template, over the real server.</summary>
public sealed class VideoWindowTests : IDisposable
{
    private readonly PromoRig _rig = new();

    /// <summary>
    /// The list is served before a test starts the rig, so the first download already finds it. The
    /// entry c carries a script link in place of a store address, which the click test needs for
    /// its refusal case.
    /// </summary>
    public VideoWindowTests() =>
        _rig.Serve(PromoRig.Ad("com.quillon.a", name: "Fish Frenzy"), PromoRig.Ad("com.quillon.b", name: "Golf Go"),
            PromoRig.Ad("com.quillon.c", s: "javascript:alert(1)"));

    public void Dispose() => _rig.Dispose();

    private static bool Open(VideoWindowView view) => view.isShown;

    [Fact]
    public void ShowBeforeTheConfiguration_OpensOnceItAndTheVideosAreIn()
    {
        // Start does not wait for the download, so the show request below arrives while there is
        // nothing to play yet.
        _rig.Start();
        var (mediator, view) = _rig.PlaceWindow();
        mediator.ShowVideo(); // its ConfigController has not even started yet
        _rig.Host.Step();
        Assert.False(Open(view));

        // No second ShowVideo is made: the earlier request has to be remembered and carried out
        // once the data is there.
        _rig.WaitFor(() => Open(view));
        Assert.True(ConfigController.Downloading!.IsCompleted);
        Assert.Equal("com.quillon.b", view.id); // one step of the rotation for one window shown
        Assert.Equal("Golf Go", view.transform.Find("Container/Title")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(_rig.CachePath("com.quillon.b"), view.GetComponent<VideoPlayer>()!.resolvedPath);
    }

    [Fact]
    public void ShowThenHide_BeforeTheConfiguration_StaysClosed()
    {
        _rig.Start();
        var (mediator, view) = _rig.PlaceWindow();
        mediator.ShowVideo();
        // The hide has to cancel the pending request, as there is no open window to close yet.
        mediator.HideVideo();

        _rig.WaitFor(() => ConfigController.Downloading is { IsCompleted: true });
        // Five more frames after the download give a request that was wrongly kept the time to
        // open the window.
        _rig.Host.Step(5);
        Assert.False(Open(view));
        // A cancelled show leaves no record of a last shown promotion, so it does not use up a
        // turn of the rotation.
        Assert.False(_rig.Store.HasKey(ConfigController.LastShowedAdKey));
    }

    [Fact]
    public void TwoShows_ShowConsecutivePromotions()
    {
        _rig.StartAndDownload();
        var (mediator, view) = _rig.PlaceWindow();
        mediator.ShowVideo();
        _rig.Host.Step(2);
        Assert.True(Open(view));
        var first = view.id;

        mediator.ShowVideo();
        _rig.Host.Step(2);
        Assert.True(Open(view));
        // From the list a, b, c the two shows yield b and then c: a show while the window is open
        // moves on by one entry and does not repeat the current one.
        Assert.Equal(["com.quillon.b", "com.quillon.c"], new[] { first, view.id });
    }

    [Fact]
    public void PressOnTheVideo_OpensTheStorePage_OnlyForWebLinks_AndTheCrossCloses()
    {
        _rig.StartAndDownload();
        var (mediator, view) = _rig.PlaceWindow();
        mediator.ShowVideo();
        _rig.Host.Step(2);

        // The rectangle is looked up once and serves both clicks, because the same view presents
        // both promotions.
        var video = view.transform.Find("Container/Screen/Video")!.gameObject.GetComponent<RectTransform>()!;
        _rig.Host.Click(RectTransformUtility.GetScreenRect(video).center);
        Assert.True(_rig.Host.Capture.Contains("OpenURL: https://store.example/com.quillon.b", LogLevel.Info));

        mediator.ShowVideo(); // com.quillon.c, whose store link is no web address
        _rig.Host.Step(2);
        _rig.Host.Click(RectTransformUtility.GetScreenRect(video).center);
        Assert.True(_rig.Host.Capture.Contains("Cross-promo store link of com.quillon.c is not an http(s) address; not opened", LogLevel.Warning));
        // The count is still 1 from the click on b, which proves that the click on c opened
        // nothing besides logging its warning.
        Assert.Equal(1, _rig.Host.Capture.Count("OpenURL"));

        var close = view.transform.Find("Container/Header/Close")!.gameObject.GetComponent<RectTransform>()!;
        _rig.Host.Click(RectTransformUtility.GetScreenRect(close).center);
        Assert.False(Open(view));
        // The flag is static on the mediator type, so closing by the cross is recorded outside
        // this window instance.
        Assert.True(VideoWindowMediator.shoulBeHidden);
    }

    [Fact]
    public void CachedVideoThatFailsToOpen_IsRemovedForTheNextStart()
    {
        _rig.StartAndDownload();
        var (mediator, view) = _rig.PlaceWindow();
        mediator.ShowVideo();
        _rig.Host.Step(2);
        var player = view.GetComponent<VideoPlayer>()!;

        player.ReportError("moov atom not found"); // what a decoding host reports for a broken file
        // b is the promotion of the first show, so its cache file is the one the failing player
        // was reading. The file must be gone as soon as the error is reported, without another
        // frame.
        Assert.False(File.Exists(_rig.CachePath("com.quillon.b")));
        Assert.True(_rig.Host.Capture.Contains("can't be played (moov atom not found); it is fetched again at the next start", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AdLayer_ShowCrossPromo_OpensTheWindow_OnlyWithThatKindOn(bool crossPromoOn)
    {
        _rig.StartAndDownload();
        var (_, view) = _rig.PlaceWindow();
        _rig.Host.World.SetService<IAdPresenter>(new HeadlessAdPresenter { manual = true });
        Ads.ShowCrossPromo(); // the ad layer is not started: nothing happens
        _rig.Host.Step(2);
        Assert.False(view.isShown);

        Ads.Init();
        // Passing the configured delay by 0.2 seconds makes sure the ad layer has finished its
        // delayed start before the options are changed.
        _rig.Host.StepSeconds(AdMediation.Settings.initDelay + 0.2f);
        // Clears the one flag and leaves the other kinds as they are, so the false case differs
        // from the true case in nothing else.
        if (!crossPromoOn) Ads.AvailableOptions &= ~Ads.AdsOptions.CrossPromo;
        Ads.ShowCrossPromo();
        _rig.Host.Step(2);
        Assert.Equal(crossPromoOn, view.isShown);
    }
}
