using System.Numerics;
using Quarry.Engine;

/// <summary>
/// Aims the turret with the mouse on the desktop: while the left button is held, every pixel the mouse
/// moves turns the view by the same angle on both axes, that angle being the camera's vertical field of
/// view divided by its pixel height (times <see cref="sensitivity"/>), so the world follows the cursor at
/// every zoom. Pixels are summed, never dropped and never scaled by the frame time, so a move turns the
/// gun the same whatever the frame rate and however fast it is.
/// </summary>
public class MouseAim : Behaviour
{
    /// <summary>1: a pixel of mouse moves the view by a pixel. Above 1 turns faster.</summary>
    public float sensitivity = 1f;

    /// <summary>Pushing the mouse away from you lowers the aim.</summary>
    public bool invertY;

    /// <summary>Mouse button that has to be held for the mouse to aim (-1: always).</summary>
    public int holdButton = 0;

    public WeaponTurret? turret;

    /// <summary>Camera whose field of view and height scale the turn; the main camera when none.</summary>
    public Camera? view;

    /// <summary>Degrees of yaw and pitch of the latest step.</summary>
    public Vector2 LastStep { get; private set; }

    protected override void Update()
    {
        LastStep = Vector2.Zero;
        if (holdButton >= 0 && !Input.GetMouseButton(holdButton)) return;
        // A press is not yet a drag: the motion that came before the button went down is not the player's aim.
        if (holdButton >= 0 && Input.GetMouseButtonDown(holdButton)) return;
        Step(World.Current.Input.mouseDelta);
    }

    /// <summary>Turns the turret by <paramref name="pixels"/> of mouse motion (origin bottom left, +y up).</summary>
    public void Step(Vector2 pixels)
    {
        if (turret is null || pixels == Vector2.Zero) return;
        var cam = view ?? Camera.main;
        if (cam is null || cam.pixelHeight <= 0) return;
        var degPerPixel = sensitivity * cam.fieldOfView / cam.pixelHeight;
        var step = new Vector2(pixels.X * degPerPixel, (invertY ? pixels.Y : -pixels.Y) * degPerPixel);
        turret.RotateDegrees(step.X, step.Y);
        LastStep = step;
    }
}
