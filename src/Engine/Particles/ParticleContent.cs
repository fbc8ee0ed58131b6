/*
 * Converts JSON content into the two particle value structs. Register hands one reader per struct
 * to ContentConverters, so it has to run before content in these forms is read. Each reader
 * branches on the JSON kind: the short forms go straight to a constructor, while an object is read
 * field by field onto a default value. An object that names no mode gets one from the fields it
 * holds, and a kind that fits no case ends in an error from the context.
 */
using System.Text.Json;
using Quarry.Engine.Content;

namespace Quarry.Engine;

/// <summary>
/// Short content forms of the particle values: a number or <c>[min, max]</c> for a
/// <see cref="ParticleSystem.MinMaxCurve"/>, a colour or <c>[colour, colour]</c> for a
/// <see cref="ParticleSystem.MinMaxGradient"/>; the full object form still works.
/// </summary>
internal static class ParticleContent
{
    public static void Register()
    {
        ContentConverters.Register<ParticleSystem.MinMaxCurve>(ReadCurve);
        ContentConverters.Register<ParticleSystem.MinMaxGradient>(ReadGradient);
    }

    private static ParticleSystem.MinMaxCurve ReadCurve(JsonElement json, ContentContext context)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                return new ParticleSystem.MinMaxCurve(context.Read<float>(json));
            // Two elements are required: [2, 5] picks between 2 and 5, while [2] or [1, 2, 3]
            // falls through to the error below.
            case JsonValueKind.Array when json.GetArrayLength() == 2:
                return new ParticleSystem.MinMaxCurve(context.Read<float>(json, 0), context.Read<float>(json, 1));
            case JsonValueKind.Object:
            {
                // Fields the object leaves out stay zero or null; a curveMultiplier left at 0
                // counts as 1 when the curve is evaluated.
                var c = new ParticleSystem.MinMaxCurve(0f);
                // Constant is also the default mode, so the value alone can't show whether the
                // content asked for it. The flag keeps an explicit mode from being overruled
                // below.
                var modeGiven = false;
                foreach (var p in json.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "mode": c.mode = context.Read<ParticleSystemCurveMode>(json, p.Name); modeGiven = true; break;
                        case "constant": c.constant = context.Read<float>(json, p.Name); break;
                        case "constantMin": c.constantMin = context.Read<float>(json, p.Name); break;
                        case "constantMax": c.constantMax = context.Read<float>(json, p.Name); break;
                        case "curve": c.curve = context.Read<AnimationCurve>(json, p.Name); break;
                        case "curveMultiplier": c.curveMultiplier = context.Read<float>(json, p.Name); break;
                        // Names must match exactly, case included, so a misspelt field stops the
                        // load instead of leaving a default in place.
                        default: throw context.Error("unknown field '" + p.Name + "' of a particle value");
                    }
                }
                if (!modeGiven)
                {
                    // A curve outranks the constants. Without one, a single bound is enough:
                    // {"constantMax": 3} picks between 0 and 3.
                    if (c.curve is not null) c.mode = ParticleSystemCurveMode.Curve;
                    else if (json.TryGetProperty("constantMin", out _) || json.TryGetProperty("constantMax", out _)) c.mode = ParticleSystemCurveMode.TwoConstants;
                }
                return c;
            }
            default:
                throw context.Error("expected a number, [min, max] or an object, got " + json.ValueKind);
        }
    }

    private static ParticleSystem.MinMaxGradient ReadGradient(JsonElement json, ContentContext context)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                return new ParticleSystem.MinMaxGradient(context.Read<Color>(json));
            // An array may be one colour or two, and its first element decides: a nested array or
            // a string there means a pair, a number means components of a single colour.
            case JsonValueKind.Array when json.GetArrayLength() == 2 && json[0].ValueKind is JsonValueKind.Array or JsonValueKind.String:
                return new ParticleSystem.MinMaxGradient(context.Read<Color>(json, 0), context.Read<Color>(json, 1));
            case JsonValueKind.Array:
                return new ParticleSystem.MinMaxGradient(context.Read<Color>(json));
            case JsonValueKind.Object:
            {
                // White is the result for an object that sets no colour at all.
                var g = new ParticleSystem.MinMaxGradient(Color.white);
                var modeGiven = false;
                foreach (var p in json.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "mode": g.mode = context.Read<ParticleSystemGradientMode>(json, p.Name); modeGiven = true; break;
                        case "color": g.color = context.Read<Color>(json, p.Name); break;
                        case "colorMin": g.colorMin = context.Read<Color>(json, p.Name); break;
                        case "colorMax": g.colorMax = context.Read<Color>(json, p.Name); break;
                        case "gradient": g.gradient = context.Read<Gradient>(json, p.Name); break;
                        default: throw context.Error("unknown field '" + p.Name + "' of a particle colour");
                    }
                }
                if (!modeGiven)
                {
                    // The gradient is tested first, so an object with both gradient and colorMin
                    // samples the gradient and its colorMin goes unused.
                    if (g.gradient is not null) g.mode = ParticleSystemGradientMode.Gradient;
                    else if (json.TryGetProperty("colorMin", out _)) g.mode = ParticleSystemGradientMode.TwoColors;
                }
                return g;
            }
            default:
                throw context.Error("expected a colour, [colour, colour] or an object, got " + json.ValueKind);
        }
    }
}
