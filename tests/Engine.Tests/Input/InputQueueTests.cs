/*
 * Checks that input reported between two frames is queued and handed to the game over as many
 * frames as it needs. Each test pushes events into a headless host, calls Step to run a frame, and
 * reads what the input state shows in that frame. A press and its release never share a frame in
 * these cases, and whatever was queued after the waiting release waits with it. The order of host
 * calls and steps is therefore the substance of each test.
 */
using System.Numerics;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Engine.Tests.UI.UITestKit;
using UnityInput = Quarry.Engine.Input;

namespace Quarry.Engine.Tests.Input;

/// <summary>Input the host reports between two frames reaches the game whole, however short it was.</summary>
public sealed class InputQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void MousePressAndReleaseBetweenTwoFrames_GiveDownThenUpThenTheClick()
    {
        var canvas = CreateCanvas();
        var button = Box("Button", canvas.transform, Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _host.MouseMove(new Vector2(10, 10));
        // This frame parks the pointer off the button, so the later move onto it comes from the
        // queue alone.
        _host.Step();

        // Move over the button, click, move away: all before the next frame.
        _host.MouseDown(Centre);
        _host.MouseUp(Centre);
        _host.MouseMove(new Vector2(10, 10));

        // The press takes this frame. Release and move stay queued, so the pointer still reads as
        // over the button and no click has fired.
        _host.Step();
        Assert.True(_host.Input.GetMouseButtonDown(0));
        Assert.Equal(Centre, _host.Input.mousePosition);
        Assert.Equal(0, clicks);
        // The release arrives while the position is still the button's centre, which is what lets
        // the click land. The move away follows one frame later.
        _host.Step();
        Assert.True(_host.Input.GetMouseButtonUp(0));
        Assert.Equal(Centre, _host.Input.mousePosition);
        Assert.Equal(1, clicks);
        _host.Step();
        Assert.Equal(new Vector2(10, 10), _host.Input.mousePosition);
        Assert.Equal(0, _host.Input.pendingEventCount);
    }

    [Fact]
    public void ShortKeyPress_GivesKeyDownThenKeyUp_OtherKeysKeepTheirOrder()
    {
        _host.KeyDown(KeyCode.Space);
        _host.KeyDown(KeyCode.A);
        _host.KeyUp(KeyCode.Space);
        _host.KeyDown(KeyCode.B);

        // Space's release cannot join its own press, so it ends this frame's batch. A was queued
        // before it and gets through, while B was queued after it and waits.
        _host.Step();
        Assert.True(_host.Input.GetKeyDown(KeyCode.Space));
        Assert.True(_host.Input.GetKeyDown(KeyCode.A));
        Assert.False(_host.Input.GetKey(KeyCode.B)); // pressed after the release that had to wait
        _host.Step();
        Assert.True(_host.Input.GetKeyUp(KeyCode.Space));
        Assert.True(_host.Input.GetKeyDown(KeyCode.B));
        Assert.True(_host.Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void TapBetweenTwoFrames_GivesBeganThenEnded_AndRepeatsAreDropped()
    {
        _host.Input.SetTouch(3, new Vector2(100, 200));
        _host.Input.SetTouch(3, new Vector2(100, 200)); // a host polling the same state again adds nothing
        _host.Input.ReleaseTouch(3);
        // Three calls leave two events, the began and the release, since the repeated position was
        // dropped.
        Assert.Equal(2, _host.Input.pendingEventCount);

        _host.Step();
        var began = Assert.Single(_host.Input.touches);
        Assert.Equal((3, TouchPhase.Began, new Vector2(100, 200)), (began.fingerId, began.phase, began.position));
        _host.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(_host.Input.touches).phase);
        // An ended touch is reported for one frame and is gone in the next.
        _host.Step();
        Assert.Empty(_host.Input.touches);
    }

    [Fact]
    public void MovesWithinAFrame_CollapseToTheLast_AndTheAxesFollowThem()
    {
        _host.MouseMove(new Vector2(100, 100));
        _host.Step();
        _host.MouseMove(new Vector2(110, 100));
        _host.MouseMove(new Vector2(130, 90));

        _host.Step();

        // The delta runs from the last frame's position to the final move: (130, 90) - (100, 100).
        // The mouse axes are a tenth of it, 3 and -1.
        Assert.Equal(new Vector2(30, -10), _host.Input.mouseDelta);
        Assert.Equal(3f, _host.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, _host.Input.GetAxis("Mouse Y"), 4);
        Assert.Throws<ArgumentException>(() => _host.Input.GetAxis("Jump"));
    }

    [Fact]
    public void LockedCursor_TakesTheHostsRelativeMotion_ElseTheDeltaComesFromPositions()
    {
        _host.MouseMove(new Vector2(500, 500));
        _host.Step();
        // Lock state and visibility are set through the static Cursor and read back below from the
        // host's own input.
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        _host.Input.SetMouseDelta(new Vector2(12, -4)); // a locked cursor stays put; the host reads relative motion

        _host.Step();
        Assert.Equal(new Vector2(12, -4), _host.Input.mouseDelta);
        // The alias is needed because plain Input would resolve to this test namespace. The static
        // call reads the same host: 12 * 0.1 = 1.2.
        Assert.Equal(1.2f, UnityInput.GetAxis("Mouse X"), 4);
        Assert.Equal((CursorLockMode.Locked, false), (_host.Input.lockState, _host.Input.cursorVisible));

        _host.Step(); // the relative motion was for one frame only
        Assert.Equal(Vector2.Zero, _host.Input.mouseDelta);
    }
}
