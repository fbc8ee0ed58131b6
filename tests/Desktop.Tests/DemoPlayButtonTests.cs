/*
 * Loads the demo scene in a headless host, clicks the middle of its play button and expects the
 * hunt scene to become active. The click is a screen position worked out from the button's corners
 * through its canvas, so layout and hit testing are covered as well.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Desktop.Tests;

public sealed class DemoPlayButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    // The demo places components of the window host (its terrain helpers); make sure their assembly is known.
    public DemoPlayButtonTests() => Quarry.Engine.Content.ComponentTypes.RegisterAssembly(typeof(Quarry.Desktop.Demo.StandOnTerrain).Assembly);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlayButton_OnTheTitleScene_OpensThePlayableHunt()
    {
        _host.Run(SceneManager.LoadSceneAsync("demo").task);
        _host.Step(2);
        // The path is tried first; the search by name keeps the test working if the button is
        // moved to another parent.
        var button = _host.Find("Canvas/Panel/Button") ?? FindByName("Button");
        Assert.NotNull(button);
        var corners = new Vector3[4];
        button!.GetComponent<Quarry.Engine.UI.RectTransform>()!.GetWorldCorners(corners);
        var canvas = button.GetComponentInParent<Quarry.Engine.UI.Canvas>()!;
        // Corners 0 and 2 are diagonal opposites, so their average is the centre, whatever the
        // pivot.
        var centre = canvas.CanvasToScreenPoint(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));

        _host.Click(centre);
        _host.Step(3);

        Assert.Equal("hunt_test", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Returns the first object whose name matches exactly, or null when there is none.
    /// </summary>
    private static GameObject? FindByName(string name)
    {
        foreach (var t in EngineObject.FindObjectsOfType<Transform>())
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }
}
