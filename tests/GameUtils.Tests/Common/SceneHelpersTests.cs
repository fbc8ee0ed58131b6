/*
 * Builds small scenes in a headless host and checks line traces that look for a component, then
 * helpers that move a UI rectangle to an edge or onto a world point. Box supplies the colliders
 * and Rect the UI elements, both with simple coordinates, so that expected positions can be worked
 * out by hand. In the trace tests and the camera test the host is stepped once after the scene is
 * built and before the first query. The host is created anew for each test case and disposed of
 * after it.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using Quillon.GameUtils.Misc;

namespace Quarry.GameUtils.Tests.Common;

/// <summary>The helpers that need a scene: line traces against colliders and placing UI rectangles.</summary>
public sealed class SceneHelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Carries no behaviour; it is only the component type that the traces search for.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private static GameObject Box(string name, Vector3 at, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        return go;
    }

    [Fact]
    public void Traces_FindTheComponentOnTheStruckObjectItsChildrenOrParents()
    {
        // Two layouts: on the line x = 0 the Marker sits on the parent of the struck box, and on
        // the line x = 5 it sits on a child of it.
        var animal = new GameObject("Animal");
        animal.AddComponent<Marker>();
        var body = Box("Body", new Vector3(0, 0, 10));
        body.transform.SetParent(animal.transform, true);
        var holder = Box("Holder", new Vector3(5, 0, 10));
        var child = new GameObject("Child");
        child.transform.SetParent(holder.transform, false);
        child.AddComponent<Marker>();
        _host.Step();

        // The result is null although the box was struck, since the Marker is not on the box
        // itself. The out value still describes the hit, so a null result doesn't mean that the
        // line was free.
        Assert.Null(TraceUtils.TraceComponent<Marker>(Vector3.Zero, new Vector3(0, 0, 20), ~0, out var hit));
        Assert.Same(body.transform, hit.transform);
        Assert.Same(animal.GetComponent<Marker>(), TraceUtils.TraceComponentInParent<Marker>(Vector3.Zero, new Vector3(0, 0, 20), ~0, out _));
        Assert.Same(child.GetComponent<Marker>(), TraceUtils.TraceComponentInChildren<Marker>(new Vector3(5, 0, 0), new Vector3(5, 0, 20), ~0, out _));
        // This line ends at z = 5, short of the box around z = 10. The hit variable is overwritten
        // with an empty hit and keeps nothing of the earlier one.
        Assert.Null(TraceUtils.TraceComponentInParent<Marker>(Vector3.Zero, new Vector3(0, 0, 5), ~0, out hit));
        Assert.Null(hit.collider);
    }

    [Fact]
    public void Traces_IgnoreTriggersUnlessTheGlobalSettingLetsThemIn()
    {
        var trigger = Box("Trigger", new Vector3(0, 0, 10), trigger: true);
        trigger.AddComponent<Marker>();
        _host.Step();
        Assert.Null(TraceUtils.TraceComponent<Marker>(Vector3.Zero, new Vector3(0, 0, 20), ~0, out _));
        // The setting is global to Physics and not an argument of the trace, so flipping it
        // changes the outcome for the same line and the same collider.
        Physics.queriesHitTriggers = true;
        Assert.NotNull(TraceUtils.TraceComponentInChildren<Marker>(Vector3.Zero, new Vector3(0, 0, 20), ~0, out _));
    }

    /// <summary>
    /// Anchors and pivot are all at zero, so anchoredPosition is the offset of the rectangle's
    /// lower left corner from the parent's, and the test numbers read as plain corner coordinates.
    /// </summary>
    private static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The box is 1000 by 500 and the tip 200 by 100, so the corner may range over 0..800 and
    /// 0..400. An x of 900 would end at 1100 and is pulled back to 800, while (100, 100) already
    /// fits and stays.
    /// </summary>
    [Theory]
    [InlineData(-50f, 20f, 0f, 20f)]
    [InlineData(900f, 20f, 800f, 20f)]
    [InlineData(100f, -30f, 100f, 0f)]
    [InlineData(100f, 100f, 100f, 100f)]
    public void SnapToEdge_MovesTheRectangleInsideItsContainer(float x, float y, float expectedX, float expectedY)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var container = Rect(canvas.transform, "Box", Vector2.Zero, new Vector2(1000, 500));
        var tip = Rect(container.transform, "Tip", new Vector2(x, y), new Vector2(200, 100));
        var placed = tip.SnapToEdge(container);
        Assert.Equal(new Vector3(expectedX, expectedY, 0), placed);
        // The helper moves the rectangle as well as returning the spot, so both are checked.
        Assert.Equal(new Vector2(expectedX, expectedY), new Vector2(tip.transform.position.X, tip.transform.position.Y));
    }

    [Fact]
    public void SnapToWorldPos_FollowsThePointOnScreen_AndHidesBehindTheCamera()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // SnapToWorldPos is handed no camera; the tag is what marks this one as the main camera.
        cam.tag = Camera.MainCameraTag;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var marker = Rect(canvas.transform, "Marker", Vector2.Zero, new Vector2(40, 40));
        _host.Step();

        var ahead = new Vector3(0, 0, 10);
        var placed = marker.SnapToWorldPos(ahead, true);
        var screen = cam.WorldToScreenPoint(ahead);
        Assert.Equal(screen.X, placed.X, 2);
        Assert.Equal(screen.Y, placed.Y, 2);
        // Z is flattened to 0 rather than carrying the point's depth in front of the camera.
        Assert.Equal(0f, placed.Z);
        Assert.True(marker.gameObject.activeSelf);

        // The point lies behind the camera, so the marker is switched off even though the caller
        // asks for it to be shown.
        marker.SnapToWorldPos(new Vector3(0, 0, -10), true);
        Assert.False(marker.gameObject.activeSelf);
        marker.SnapToWorldPos(ahead, false);
        Assert.False(marker.gameObject.activeSelf);
        // The marker is inactive at this moment, so the call itself has to switch the object back
        // on.
        marker.SnapToWorldPos(ahead, true);
        Assert.True(marker.gameObject.activeSelf);
    }

    [Fact]
    public void SnapToWorldPos_WithoutCanvasOrCamera_ChangesNothing()
    {
        var loose = new GameObject("Loose").AddComponent<RectTransform>();
        loose.transform.position = new Vector3(5, 5, 0);
        // With no canvas above the rectangle the call returns zero and leaves the transform where
        // it was. The start at (5, 5, 0) keeps "not moved" apart from "moved to zero".
        Assert.Equal(Vector3.Zero, loose.SnapToWorldPos(Vector3.UnitZ, true));
        Assert.Equal(new Vector3(5, 5, 0), loose.transform.position);

        // Now there is a canvas but no camera, which ends the same way.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var marker = Rect(canvas.transform, "Marker", new Vector2(7, 7), new Vector2(10, 10));
        Assert.Equal(Vector3.Zero, marker.SnapToWorldPos(Vector3.UnitZ, true));
        Assert.Equal(7f, marker.transform.position.X);
    }
}
