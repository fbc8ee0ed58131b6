namespace Quarry.Engine;

/// <summary>Stand-in resource loader that finds nothing. Delete when the engine's content loader lands.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => null;
}
