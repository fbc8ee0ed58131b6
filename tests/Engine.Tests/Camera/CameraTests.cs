/*
 * Checks the camera's conversions between world, screen and viewport, its aspect and pixel size,
 * and how the main camera is chosen. MakeCamera places a camera in a 1600 by 900 headless world,
 * and AssertNear compares positions with a tolerance. The expected values rest on +Z being
 * forward, on angles in degrees, and on screen pixels counted from the bottom left.
 */
using System.Numerics;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Camera;

using Camera = Quarry.Engine.Camera;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 1600, ScreenHeight = 900 });

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        cam.orthographic = orthographic;
        return cam;
    }

    /// <summary>
    /// Columns are orthographic or not, then a point in the camera's own space, with z as the depth
    /// ahead of it.
    /// </summary>
    public static TheoryData<bool, float, float, float> RoundTripCases => new()
    {
        { false, 0f, 0f, 10f },
        { false, 3f, -2f, 25f },
        { false, -40f, 12f, 80f },
        { true, 2f, 1f, 5f },
        { true, -4f, -3f, 40f },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void WorldToScreenPoint_ThenScreenToWorldPoint_ReturnsTheWorldPoint(bool ortho, float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(5, 2, -3), new Vector3(10, 30, 0), ortho);
        // Starts from camera space so that the depth is known beforehand, even though the camera
        // is moved and turned.
        var world = cam.transform.TransformPoint(new Vector3(x, y, z));

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        var viewport = cam.WorldToViewportPoint(world);
        var backFromViewport = cam.ViewportToWorldPoint(viewport);

        // Screen Z is the depth along the view axis in world units. The way back needs it to find
        // the point again, so it must not be a 0 to 1 depth value.
        Assert.Equal(z, screen.Z, 3);
        AssertNear(world, back);
        AssertNear(world, backFromViewport);
        AssertNear(viewport, cam.ScreenToViewportPoint(screen));
    }

    [Fact]
    public void WorldToScreenPoint_PointsAroundTheViewAxis_UseBottomLeftOrigin()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));

        Assert.Equal(800f, centre.X, 2);
        Assert.Equal(450f, centre.Y, 2);
        Assert.True(above.Y > centre.Y, "a point above the axis is higher on screen (origin at the bottom)");
        Assert.True(right.X > centre.X);
        // Vertical field of view: the top edge of the view at depth 10 is 10 * tan(30°) up.
        var top = cam.WorldToViewportPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10));
        // 30° is half of a 60° field of view, which the camera has here without being told.
        Assert.Equal(1f, top.Y, 3);
    }

    [Fact]
    public void ScreenPointToRay_BottomLeftPixel_PointsDownAndLeftFromTheNearPlane()
    {
        var cam = MakeCamera(new Vector3(0, 1, 0), Vector3.Zero);

        var ray = cam.ScreenPointToRay(new Vector3(0, 0, 0));
        var centre = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));

        Assert.True(ray.direction.X < 0 && ray.direction.Y < 0 && ray.direction.Z > 0);
        // The camera stands at z = 0 and looks along +Z, so the ray's starting Z equals the near
        // plane distance.
        Assert.Equal(cam.nearClipPlane, centre.origin.Z, 4);
        AssertNear(Vector3.UnitZ, centre.direction);
        // The ray passes through the world point that projects to that pixel.
        var p = cam.ScreenToWorldPoint(new Vector3(0, 0, 20));
        // Gives the distance along the ray of the spot closest to p, provided the direction has
        // unit length. That spot equals p only if p lies on the ray.
        var along = Vector3.Dot(p - ray.origin, ray.direction);
        AssertNear(p, ray.GetPoint(along));
    }

    [Fact]
    public void FieldOfView_Changed_NextProjectionUsesIt()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var point = new Vector3(0, 2, 10);
        var before = cam.WorldToScreenPoint(point).Y;

        cam.fieldOfView = 20f;

        var after = cam.WorldToScreenPoint(point).Y;
        // By the numbers, Y goes from about 606 to about 960: 450 + 450 * 0.2 / tan(30°) before
        // and 450 + 450 * 0.2 / tan(10°) after.
        Assert.True(after > before + 100f, "zooming in moves an off-axis point away from the centre");
        Assert.Equal(1f / MathF.Tan(10f * MathF.PI / 180f), cam.projectionMatrix.M22, 3);
    }

    [Fact]
    public void AspectAndPixelSize_FollowScreenAndViewportRect_UnlessSet()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(1600f / 900f, cam.aspect, 4);

        // The right half of the screen: 800 pixels wide, with its centre at 800 + 400 = 1200.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(800, cam.pixelWidth);
        Assert.Equal(900, cam.pixelHeight);
        Assert.Equal(1200f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 2);

        _host.World.Screen.Resize(1000, 1000);
        // Half of the 1000 pixel width over the full height, 500 / 1000.
        Assert.Equal(0.5f, cam.aspect, 4);
        cam.aspect = 2f;
        // A value that was set replaces the computed one until ResetAspect.
        Assert.Equal(2f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(0.5f, cam.aspect, 4);
    }

    [Fact]
    public void Main_PrefersEnabledTaggedCamera_ElseFirstEnabled()
    {
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        // No camera has the tag yet, so the one created first wins.
        Assert.Same(first, Camera.main);

        tagged.tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);

        // A disabled camera drops out of both main and allCameras, tag or not.
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        Assert.Single(Camera.allCameras);

        // An inactive object takes its camera out as well. With none left, main is null rather
        // than an exception.
        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void WorldToCameraMatrix_MapsWorldPointIntoViewSpaceAlongPlusZ()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        // Turned by 90° about Y the camera faces +X, so a point 10 further along X lies straight
        // ahead at (0, 0, 10).
        var v = Vector3.Transform(new Vector3(11, 2, 3), cam.worldToCameraMatrix);
        AssertNear(new Vector3(0, 0, 10), v);
    }

    /// <summary>
    /// The tolerance grows with the size of the expected vector, since float error does too: 0.08
    /// at length 80, but never below 0.001.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
