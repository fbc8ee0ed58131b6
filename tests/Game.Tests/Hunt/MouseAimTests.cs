/*
 * Checks that MouseAim turns the turret by the pixels the mouse moved and by nothing else. A pixel
 * is worth the camera's field of view divided by its pixel height, on both axes, at any speed or
 * frame rate. The constructor wires camera, turret and aim together and rests the mouse; Drag then
 * plays a press, equal moves and a release, and the tests compare the turret's angles with
 * DegPerPixel.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Hunt;

public sealed class MouseAimTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly WeaponTurret _turret;
    private readonly MouseAim _aim;
    private readonly Camera _cam;

    public MouseAimTests()
    {
        _cam = new GameObject("Cam").AddComponent<Camera>();
        _cam.fieldOfView = 54f;
        _turret = new GameObject("Turret").AddComponent<WeaponTurret>();
        // The limits are wide enough that no drag here reaches them; a clamped angle would hide
        // the real turn.
        _turret.horLimits = new Vector2(-170f, 170f);
        _turret.vertLimits = new Vector2(-80f, 80f);
        _turret.rotationSpeed = new Vector2(90f, 45f); // the touch path's unequal rates must not leak in
        _aim = new GameObject("Aim").AddComponent<MouseAim>();
        _aim.turret = _turret;
        _aim.view = _cam;
        // Stepping once with the mouse at rest gives later moves a known starting place.
        _host.Input.SetMousePosition(new Vector2(960, 540));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read afresh at each use, since zooming changes the field of view. At 54 degrees and a height
    /// of 1080 pixels it is 0.05 degrees.
    /// </summary>
    private float DegPerPixel => _cam.fieldOfView / _cam.pixelHeight;

    /// <summary>Presses the button, then moves the mouse by <paramref name="move"/> in <paramref name="frames"/> equal steps.</summary>
    private void Drag(Vector2 move, int frames, float dt = 1f / 60f)
    {
        _host.Input.SetMouseButton(0, true);
        // The press gets a step of its own before the mouse moves, so the whole move falls within
        // the drag.
        _host.Step();
        var start = _host.Input.mousePosition;
        for (var i = 1; i <= frames; i++)
        {
            // Each position is worked out from the start and not from the last one, so the final
            // step lands on start + move without piled-up rounding.
            _host.Input.SetMousePosition(start + move * i / frames);
            _host.World.Step(dt);
        }
        _host.Input.SetMouseButton(0, false);
        _host.Step();
    }

    [Theory]
    [InlineData(1)]   // a flick of 800 px in one frame is the player's move, not a glitch
    [InlineData(40)]
    public void Move_TurnsByItsPixels_HoweverFast(int frames)
    {
        Drag(new Vector2(800f, 0f), frames);
        Assert.Equal(800f * DegPerPixel, _turret.HorAngle, 3);
    }

    [Fact]
    public void EqualPixels_TurnEquallyOnBothAxes()
    {
        // Moving the mouse down lowers its Y, and looking down is a positive vertical angle, so
        // -300 pixels give a positive turn.
        Drag(new Vector2(300f, -300f), 10);
        Assert.Equal(300f * DegPerPixel, _turret.HorAngle, 3);
        Assert.Equal(300f * DegPerPixel, _turret.VertAngle, 3);
    }

    [Theory]
    [InlineData(1f / 20f)]
    [InlineData(1f / 240f)]
    public void Turn_SameAtEveryFrameRate(float dt)
    {
        // Twelve frames last 0.6 seconds at 1/20 and 0.05 seconds at 1/240, yet the angles must
        // match.
        Drag(new Vector2(240f, 120f), 12, dt);
        Assert.Equal(240f * DegPerPixel, _turret.HorAngle, 3);
        Assert.Equal(-120f * DegPerPixel, _turret.VertAngle, 3);
    }

    [Fact]
    public void ZoomedIn_SamePixels_TurnLess_SoTheWorldFollowsTheCursor()
    {
        Drag(new Vector2(100f, 0f), 5);
        var wide = _turret.HorAngle;
        // A sixth of the view makes each pixel turn a sixth as far. Angles add up over both drags,
        // so the first is subtracted below.
        _cam.fieldOfView = 54f / 6f;
        Drag(new Vector2(100f, 0f), 5);
        Assert.Equal(wide / 6f, _turret.HorAngle - wide, 3);
    }

    [Fact]
    public void MotionWithoutTheButton_DoesNotAim()
    {
        _host.Input.SetMousePosition(new Vector2(1500, 900));
        _host.Step();
        // A press without motion shows that the earlier move is not made up for once the button
        // goes down.
        Drag(Vector2.Zero, 1);
        Assert.Equal(0f, _turret.HorAngle);
        Assert.Equal(0f, _turret.VertAngle);
    }
}
