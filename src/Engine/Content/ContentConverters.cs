using System.Collections.Concurrent;
using System.Text.Json;

namespace Quarry.Engine.Content;

/// <summary>
/// Reads a <typeparamref name="T"/> from its JSON form. <paramref name="context"/> reads nested values
/// with the built-in conversions (keeping the JSON path for errors), resolves <c>"#path"</c> and
/// <c>"@Path"</c> references and makes errors that name the file and path. The element is only valid
/// during the call.
/// </summary>
public delegate T ContentConverter<T>(JsonElement json, ContentContext context);

/// <summary>
/// Custom JSON forms for types that want one (curves as key lists, gradients, …). A registered converter
/// wins over the built-in conversions for exactly its type. Registered once per process.
/// </summary>
public static class ContentConverters
{
    private static readonly ConcurrentDictionary<Type, Func<JsonElement, ContentContext, object?>> Converters = new();

    public static void Register<T>(ContentConverter<T> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        Converters[typeof(T)] = (json, context) => converter(json, context);
    }

    /// <summary>The untyped form, for code that registers converters for types it finds by reflection.</summary>
    public static void Register(Type type, Func<JsonElement, ContentContext, object?> converter)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(converter);
        Converters[type] = converter;
    }

    public static bool IsRegistered(Type type) => Converters.ContainsKey(type);

    internal static bool TryGet(Type type, out Func<JsonElement, ContentContext, object?> converter) =>
        Converters.TryGetValue(type, out converter!);
}
