using System.Collections.Concurrent;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>Whether a message that nobody handles is an error.</summary>
public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}

/// <summary>
/// Calls a method by name on the components of an object (animation events, state events): every
/// component with an instance method of that name taking nothing or one argument the value fits gets
/// it, in component order. Method look-ups are cached per type; exceptions are logged and the next
/// receiver still runs.
/// </summary>
public static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), Handler[]> Cache = new();

    private readonly record struct Handler(MethodInfo Method, Type? Parameter);

    public static void SendMessage(this GameObject target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!Deliver(target, methodName, value) && options == SendMessageOptions.RequireReceiver)
            Debug.LogError("SendMessage " + methodName + " has no receiver! (" + target.transform.GetPath() + ")");
    }

    public static void SendMessage(this Component target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        target.gameObject.SendMessage(methodName, value, options);

    /// <summary>Sends to the object and every active descendant.</summary>
    public static void BroadcastMessage(this GameObject target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!Broadcast(target, methodName, value) && options == SendMessageOptions.RequireReceiver)
            Debug.LogError("BroadcastMessage " + methodName + " has no receiver! (" + target.transform.GetPath() + ")");
    }

    public static void BroadcastMessage(this Component target, string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        target.gameObject.BroadcastMessage(methodName, value, options);

    private static bool Broadcast(GameObject go, string methodName, object? value)
    {
        if (!go.activeInHierarchy) return false;
        var any = Deliver(go, methodName, value);
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) any |= Broadcast(t.GetChild(i).gameObject, methodName, value);
        return any;
    }

    /// <summary>Calls the handlers on <paramref name="go"/>'s components; true when at least one took it.</summary>
    internal static bool Deliver(GameObject go, string methodName, object? value) => Deliver(go, methodName, value, null);

    /// <summary>Delivers a clip's event: each handler gets the event, or the parameter of the type it declares.</summary>
    internal static bool Deliver(GameObject go, AnimationEvent e) => Deliver(go, e.functionName, null, e);

    private static bool Deliver(GameObject go, string methodName, object? value, AnimationEvent? animationEvent)
    {
        if (go.isDestroyed || !go.activeInHierarchy || string.IsNullOrEmpty(methodName)) return false;
        var components = go.Components;
        var handled = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.isDestroyed) continue;
            var methods = Cache.GetOrAdd((c.GetType(), methodName), static key => Find(key.Item1, key.Item2));
            foreach (var h in methods)
            {
                object?[]? args = null;
                if (h.Parameter is { } type)
                {
                    var arg = animationEvent is null ? value : EventArgument(animationEvent, type);
                    if (arg is null ? type.IsValueType : !type.IsInstanceOfType(arg)) continue;
                    args = [arg];
                }
                handled = true;
                try
                {
                    h.Method.Invoke(c, args);
                }
                catch (TargetInvocationException e)
                {
                    Debug.LogException(e.InnerException ?? e, "Message " + methodName + " failed on " + c.DescribeForLog());
                }
                break; // one overload per component
            }
        }
        return handled;
    }

    private static object? EventArgument(AnimationEvent e, Type type)
    {
        if (type == typeof(string)) return e.stringParameter;
        if (type == typeof(float)) return e.floatParameter;
        if (type == typeof(int)) return e.intParameter;
        return type.IsInstanceOfType(e) ? e : null;
    }

    private static Handler[] Find(Type type, string name)
    {
        var found = new List<Handler>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) found.Add(new Handler(m, null));
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) found.Add(new Handler(m, ps[0].ParameterType));
            }
        }
        // Prefer a one-argument overload (it gets the value), then the parameterless one.
        found.Sort(static (a, b) => (b.Parameter is null ? 0 : 1).CompareTo(a.Parameter is null ? 0 : 1));
        return found.ToArray();
    }
}
