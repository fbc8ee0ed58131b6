namespace Quillon.GameUtils.Misc;

/// <summary>One step of a countdown with a speed factor, as abilities and reloads run them.</summary>
public static class CooldownUtils
{
    /// <summary>Counts <paramref name="val"/> down; true exactly on the step that finishes the countdown.</summary>
    public static bool Cooldown(ref float val, float dt, float speed = 1f)
    {
        if (val <= 0f)
        {
            val = 0f;
            return false;
        }
        val = MathF.Max(0f, val - dt * speed);
        return val <= 0f;
    }

    /// <summary>The counted-down value; <paramref name="finished"/> is true on the step that reaches 0.</summary>
    public static float Cooldown(float val, float dt, out bool finished, float speed = 1f)
    {
        finished = false;
        if (val <= 0f) return 0f;
        var r = MathF.Max(0f, val - dt * speed);
        finished = r <= 0f;
        return r;
    }
}
