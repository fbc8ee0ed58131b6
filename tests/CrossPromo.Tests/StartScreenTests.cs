/*
 * Boots the shipped game against a served list of two promotions and follows the promotion window
 * from the start screen into the hunt. Input goes through real screen coordinates, and the test
 * waits on conditions, since loading and downloading spread over many frames.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

namespace Quarry.CrossPromo.Tests;

/// <summary>The promotion window in the game itself: the boot scene with the shipped content and the real server.</summary>
public sealed class StartScreenTests : IDisposable
{
    private readonly PromoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheWindowOpensWithTheStartScreen_AndStepsAsideForTheHunt()
    {
        _rig.Serve(PromoRig.Ad("com.quillon.a", name: "Fish Frenzy"), PromoRig.Ad("com.quillon.b", name: "Golf Go"));
        _rig.Start();
        SceneManager.LoadSceneAsync("boot");

        VideoWindowView? view = null;
        // Inactive objects are searched too, because the window can exist in the scene before it
        // is shown; the wait ends once it reports itself shown.
        _rig.WaitFor(() => (view = EngineObject.FindObjectOfType<VideoWindowView>(includeInactive: true)) is { isShown: true }, 60);
        Assert.IsType<UIMeta>(UIManager.CurrentScreen);
        Assert.Equal("com.quillon.b", view!.id);

        var play = UIManager.FindScreen<UIMeta>()!.uiRoot!.Get("NewGameButton")!;
        _rig.Host.Click(RectTransformUtility.GetScreenRect(play.GetComponent<RectTransform>()!).center);
        _rig.WaitFor(() => UIManager.CurrentScreen is not UIMeta, 60);
        _rig.Host.Step(5);
        Assert.False(view.isShown);
        Assert.Empty(_rig.Host.Capture.At(LogLevel.Error));
    }
}
