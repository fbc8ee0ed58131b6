/*
 * Finds the camera to view through and turns screen pixels into world rays, using the screen size
 * of the current world.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>Stand-in: a perspective camera along its +Z. Delete when the engine's camera lands.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float fieldOfView = 60f;

    public static Camera? main
    {
        get
        {
            if (World.CurrentOrNull is null) return null;
            Camera? first = null;
            // An enabled camera with the main tag wins at once; failing that, the first enabled
            // one found is used.
            foreach (var c in FindObjectsOfType<Camera>())
            {
                if (!c.enabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public int pixelWidth => World.Current.Screen.width;

    public int pixelHeight => World.Current.Screen.height;

    public Ray ScreenPointToRay(Vector3 p)
    {
        // The field of view is vertical, so only x is scaled by aspect. At 800 x 600 and 60
        // degrees, h is about 0.577 and pixel x = 800 maps to about 0.770.
        var h = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var aspect = pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;
        var x = (p.X / Math.Max(1, pixelWidth) * 2f - 1f) * h * aspect;
        var y = (p.Y / Math.Max(1, pixelHeight) * 2f - 1f) * h;
        var dir = transform.TransformDirection(Vector3.Normalize(new Vector3(x, y, 1f)));
        return new Ray(transform.position, dir);
    }
}
