/*
 * Turns the layer settings file into an array of 32 names indexed by layer number. The array is
 * returned only after every key has passed, so ContentLibrary.ApplyLayerNames gets either a full
 * set or a ContentException. Keys are pushed on the context before their checks, which makes an
 * error point at the key that failed.
 */
using System.Globalization;
using System.Text.Json;

namespace Quarry.Engine.Content;

/// <summary>
/// <c>Settings/layers.json</c>: <c>{ "layers": { "8": "Terrain", … } }</c>, layer number to name.
/// Read completely and checked before any name is applied.
/// </summary>
internal static class LayerSettings
{
    public static string[] Read(string file, ContentContext context)
    {
        using var document = ContentLibrary.ParseSettings(file, context);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw context.Error("expected an object with \"layers\"");
        var names = new string[32];
        // Layers the file doesn't mention keep an empty string, so the result holds no null.
        Array.Fill(names, string.Empty);
        foreach (var property in root.EnumerateObject())
        {
            context.Push(property.Name);
            if (property.Name != "layers") throw context.Error($"unknown key '{property.Name}'; expected layers");
            if (property.Value.ValueKind != JsonValueKind.Object) throw context.Error("expected an object of layer number to name");
            foreach (var layer in property.Value.EnumerateObject())
            {
                context.Push(layer.Name);
                // NumberStyles.None takes digits only: "-1", "+8" and " 8" fail to parse, so index
                // can't be negative and just the upper bound is left to test.
                if (!int.TryParse(layer.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > 31)
                    throw context.Error($"'{layer.Name}' is not a layer number (0 to 31)");
                if (layer.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(layer.Value.GetString()))
                    throw context.Error("expected a layer name, got " + ValueReader.Describe(layer.Value));
                var name = layer.Value.GetString()!;
                // A name is never blank here, so the search can't match an unfilled slot. With "8"
                // and "9" both "Terrain", the second fails as already layer 8.
                var other = Array.IndexOf(names, name);
                if (other >= 0) throw context.Error($"layer name '{name}' is already layer {other}");
                names[index] = name;
                context.Pop();
            }
            context.Pop();
        }
        return names;
    }
}
