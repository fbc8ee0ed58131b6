/*
 * Builds small scenes by hand in a headless host and checks where the UI code puts map icons and
 * crosshair lines once frames are stepped. Map assembles a mini-map with one marker type, a scale
 * and an offset for the marker tests, while the crosshair test makes its own objects. xUnit
 * creates the class anew for each test, so every test has its own host, which Dispose ends.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;

namespace Quarry.Game.Tests.Screens;

/// <summary>The mini-map's icons for moving and destroyed objects, and the crosshair's spread.</summary>
public sealed class MiniMapAndCrosshairTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameObject UI(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    private static MiniMap Map()
    {
        var canvas = UI("Canvas");
        canvas.AddComponent<Canvas>();
        var map = UI("MiniMap", canvas.transform).AddComponent<MiniMap>();
        map.MapImage = UI("Disc", map.transform).AddComponent<Image>();
        var icon = GameObject.CreateTemplate("Blip");
        icon.AddComponent<RectTransform>();
        icon.AddComponent<Image>();
        map.MarkerTypes.Add(new MiniMap.MarkerType { TypeName = "Prey", MarkerIcon = icon.GetComponent<Image>() });
        // An object's X and Z become x * 2 + 10 and z * 2 - 5 on the disc, and its height is
        // ignored: (3, 7, 4) lands on (16, 3).
        map.SetMapData(null, 2f, new Vector2(10, -5));
        return map;
    }

    [Fact]
    public void Markers_FollowTheirObjects_TopDown_AndGoWithThem()
    {
        var map = Map();
        var deer = new GameObject("Deer");
        deer.transform.position = new Vector3(3, 7, 4);
        map.SetMarker(deer.transform, "Prey");
        var icon = map.Markers.Single().Icon!;
        Assert.Equal(new Vector3(16, 3, 0), icon.transform.localPosition);

        deer.transform.position = new Vector3(-5, 0, 10);
        _host.Step();
        Assert.Equal(new Vector3(0, 15, 0), icon.transform.localPosition);

        EngineObject.Destroy(deer);
        _host.Step(2);
        Assert.Empty(map.Markers);
        Assert.False(EngineObject.Exists(icon));
    }

    [Fact]
    public void UnknownType_CreatesNothing_LogsNothing_MissingPictureIsLogged()
    {
        var map = Map();
        // The type differs from the registered "Prey" only in case, so this also pins the name
        // match as case-sensitive.
        map.SetMarker(new GameObject("Boar").transform, "prey");
        Assert.Empty(map.Markers);
        _host.Step();
        Assert.Empty(_host.Capture.Entries);

        UI("Empty").AddComponent<MiniMap>();
        _host.Step();
        Assert.True(_host.Capture.Contains("[MiniMap]: Can't find MapImage!", LogLevel.Error));
    }

    [Fact]
    public void Crosshair_LinesSpreadAlongTheirOwnRight_AndCloseAgain()
    {
        var cross = UI("Crosshair").AddComponent<UICrosshair>();
        cross.maxOffset = 40;
        var right = UI("Right", cross.transform);
        right.transform.position = new Vector3(110, 100, 0);
        var up = UI("Up", cross.transform);
        up.transform.position = new Vector3(100, 110, 0);
        // A quarter turn about Z points this line's own right along world Y, so spreading has to
        // move it up and leave X at 100.
        up.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        _host.Step();

        // Half of the maxOffset of 40 is 20 units, which takes each line from 110 to 130 on its
        // own axis.
        cross.SetOffset(0.5f);
        Assert.Equal(130f, right.transform.position.X, 3);
        Assert.Equal(130f, up.transform.position.Y, 3);
        Assert.Equal(100f, up.transform.position.X, 3);
        // Offsets count from the resting place and not from the last position, so zero brings both
        // lines back to 110.
        cross.SetOffset(0);
        Assert.Equal(new Vector3(110, 100, 0), right.transform.position);
        Assert.Equal(110f, up.transform.position.Y, 3);
    }
}
