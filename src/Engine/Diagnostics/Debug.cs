namespace Quarry.Engine;

/// <summary>
/// The log as game code writes it: <c>Debug.Log</c>, <c>Debug.LogWarning</c>, <c>Debug.LogError</c>,
/// <c>Debug.LogException</c>. Lines go to the current world's log, or the shared console log when
/// no world exists.
/// </summary>
public static class Debug
{
    private static Quarry.Engine.Log Target => World.CurrentOrNull?.Log ?? Quarry.Engine.Log.Shared;

    public static void Log(object? message) => Target.Info(message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Target.Warning(message?.ToString() ?? "Null");

    public static void LogError(object? message) => Target.Error(message?.ToString() ?? "Null");

    public static void LogException(Exception exception) => Target.Exception(exception);

    public static void LogException(Exception exception, string context) => Target.Exception(exception, context);
}
