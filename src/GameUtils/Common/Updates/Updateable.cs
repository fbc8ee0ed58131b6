/*
 * Runs update calls on plain objects, with optional hooks around each. The two All methods pass
 * their elements in order through the matching Safe method, which catches exceptions per object.
 */
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Updates plain objects one by one so that one that throws is logged and the rest still run.</summary>
public static class Updateable
{
    public static void SafeUpdate<T>(T? updateable, Action<T>? preUpdate = null, Action<T>? afterUpdate = null) where T : class, IUpdateable
    {
        // The pattern matches only an IEnableSwitch that reports false, so objects without the
        // switch still run.
        if (updateable is null || updateable is IEnableSwitch { enabled: false }) return;
        using var scope = new ProfilerEntry(updateable.GetType().Name + "_Update");
        try
        {
            // The hooks share the try: if this one throws, Update and afterUpdate are skipped for
            // this object.
            preUpdate?.Invoke(updateable);
            updateable.Update();
            afterUpdate?.Invoke(updateable);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static void SafeLateUpdate<T>(T? updateable, Action<T>? preUpdate = null, Action<T>? afterUpdate = null) where T : class, ILateUpdateable
    {
        // The switch is read before preUpdate, so a hook that turns the object off doesn't stop
        // this call.
        if (updateable is null || updateable is IEnableSwitch { enabled: false }) return;
        using var scope = new ProfilerEntry(updateable.GetType().Name + "_LateUpdate");
        try
        {
            preUpdate?.Invoke(updateable);
            updateable.LateUpdate();
            afterUpdate?.Invoke(updateable);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static void UpdateAll<T>(IEnumerable<T?> list, Action<T>? preUpdate = null, Action<T>? afterUpdate = null) where T : class, IUpdateable
    {
        foreach (var u in list) SafeUpdate(u, preUpdate, afterUpdate);
    }

    public static void LateUpdateAll<T>(IEnumerable<T?> list, Action<T>? preUpdate = null, Action<T>? afterUpdate = null) where T : class, ILateUpdateable
    {
        // Enumeration is outside the try, so an exception from the sequence itself reaches the
        // caller.
        foreach (var u in list) SafeLateUpdate(u, preUpdate, afterUpdate);
    }
}
