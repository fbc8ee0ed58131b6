/*
 * Turns a JSON element into an object of a requested .NET type, by reflection. Read tests the type
 * against a chain of cases where the first match wins; arrays, lists, dictionaries and records
 * call back into it for their parts. ReadRecord fills fields it looks up in FieldMap, a per-type
 * table of names. On the way down, readers push the index or name being read onto the
 * ContentContext and pop it after success, so an error raised in between belongs to that spot; a
 * throw leaves the step pushed. Constructor lookups and field maps are cached in static
 * dictionaries shared by all contexts.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Quarry.Engine.Content;

/// <summary>
/// The built-in JSON forms of field values. The field's type decides how a value is read: numbers,
/// booleans, strings, enums by name, vectors as arrays, rotations as Euler degrees, colours as arrays or
/// "#RRGGBB(AA)", layer masks, rectangles, arrays, lists, string-keyed dictionaries, references
/// ("#path", "@Path") and nested records (any class or struct, its serialized fields by name; <c>"$type"</c>
/// picks a derived class).
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Calls the protected MemberwiseClone through a delegate that takes the target as its
    /// argument. The copy is shallow: objects held in its fields are still the source's own, so
    /// nested records are copied again when ReadRecord reaches them.
    /// </summary>
    private static readonly Func<object, object> ShallowCopy =
        (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
            typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    /// <summary>Reads <paramref name="json"/> as <paramref name="type"/>; a record is read over <paramref name="existing"/> (its other fields kept).</summary>
    public static object? Read(ContentContext context, JsonElement json, Type type, object? existing)
    {
        // Converters come first, so one registered for a type replaces the built-in form below. It
        // also receives JSON null and has to deal with it, and it is not given the existing value.
        if (ContentConverters.TryGet(type, out var converter)) return Convert(context, json, converter);

        // The wrapped type is read with no existing value, so a nullable record starts from a new
        // instance and keeps nothing from a template. The boxed result can be stored in the
        // nullable field as it is.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return json.ValueKind == JsonValueKind.Null ? null : Read(context, json, underlying, null);

        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null clears a reference field, even one a template had filled, but a value type has
            // no null to store.
            if (type.IsValueType) throw context.Error($"expected {Expected(type)}, got null");
            return null;
        }

        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Wrong(context, json, type);
        if (type == typeof(bool))
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(context, json, type),
            };
        if (type.IsEnum) return ReadEnum(context, json, type);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(context, json, type);
        if (type == typeof(Vector3)) { var f = Floats(context, json, 3, 3, type); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector2)) { var f = Floats(context, json, 2, 2, type); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector4)) { var f = Floats(context, json, 4, 4, type); return new Vector4(f[0], f[1], f[2], f[3]); }
        // A rotation takes exactly three angles; an array of four, as for raw quaternion
        // components, is refused by the length check in Floats.
        if (type == typeof(Quaternion)) { var f = Floats(context, json, 3, 3, type); return Quat.Euler(f[0], f[1], f[2]); }
        if (type == typeof(Color)) return ReadColor(context, json);
        if (type == typeof(LayerMask)) return ReadLayerMask(context, json);
        // Only the array form is handled here. An object falls through to ReadRecord and sets the
        // rectangle's fields by name, keeping those it leaves out.
        if (type == typeof(Rect) && json.ValueKind == JsonValueKind.Array)
        {
            var f = Floats(context, json, 4, 4, type);
            return new Rect(f[0], f[1], f[2], f[3]);
        }

        // Plain strings have already returned, so text on a reference type that starts with '#' or
        // '@' is a reference, whatever the class. This must stay ahead of the array, list and
        // record cases, which would refuse a string.
        if (json.ValueKind == JsonValueKind.String && !type.IsValueType)
        {
            var text = json.GetString()!;
            if (text.StartsWith('#') || text.StartsWith('@')) return context.Resolve(text, type);
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // Text without a prefix is passed to Resolve too, so for engine objects the context
            // decides what it means. An inline object is refused, since these are referred to and
            // not built in place.
            if (json.ValueKind == JsonValueKind.String) return context.Resolve(json.GetString()!, type);
            throw context.Error($"expected a reference (\"#path\" in this file or \"@Path\" of a resource) for {TypeName(type)}, got {Describe(json)}");
        }

        if (type.IsArray) return ReadArray(context, json, type);
        if (type.IsGenericType)
        {
            // Only List and string-keyed Dictionary themselves match. Any other generic type goes
            // on to the record case and needs a JSON object.
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return ReadList(context, json, type);
            if (definition == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string)) return ReadDictionary(context, json, type);
        }
        // Nothing in these types says which form to read. A "#" or "@" string never gets this far,
        // as it was resolved above.
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
            throw context.Error($"fields of type {TypeName(type)} can't be set from content");
        if (json.ValueKind == JsonValueKind.Object) return ReadRecord(context, json, type, existing);
        throw Wrong(context, json, type);
    }

    /// <summary>
    /// Needs a JSON object, because the property calls throw on other kinds; Read checks this
    /// before calling. The result is a new object or a copy: over an existing class instance with A
    /// = 1 and B = 2, {"B": 5} returns a copy with A = 1 and B = 5 and leaves the original alone.
    /// </summary>
    public static object ReadRecord(ContentContext context, JsonElement json, Type type, object? existing)
    {
        var concrete = type;
        if (json.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String) throw InProperty(context, "$type", "expected a type name");
            if (!ComponentTypes.TryResolve(typeName.GetString()!, type, out var resolved, out var error))
                throw InProperty(context, "$type", error);
            // An explicit type wins over the existing value's. If the two differ, the existing
            // value is dropped and its fields are not carried over.
            concrete = resolved!;
        }
        else if (existing is not null && type.IsInstanceOfType(existing))
        {
            concrete = existing.GetType(); // a derived record from a template keeps its type
        }
        // Tested after the choice above, so an abstract field needs no "$type" when its existing
        // value already has a concrete type.
        if (concrete.IsAbstract || concrete.IsInterface)
            throw context.Error($"{TypeName(type)} is abstract; name the concrete type with \"$type\"");

        // Kept as object on purpose: a struct stays in one box, and SetValue writes into that box.
        // An existing struct comes from FieldInfo.GetValue as a box of its own, so it needs no
        // further copy; the caller stores it back.
        object instance;
        if (existing is not null && existing.GetType() == concrete)
            instance = concrete.IsValueType ? existing : ShallowCopy(existing); // never write into a value shared with a template
        else
            instance = Create(context, concrete);

        var fields = FieldMap.Of(concrete);
        foreach (var property in json.EnumerateObject())
        {
            // Already used to choose the type; it would otherwise be reported as an unknown field.
            if (property.Name == "$type") continue;
            // Pushed before the lookup so that an unknown name is reported at its own place.
            context.Push(property.Name);
            var field = fields.Find(property.Name) ?? throw context.Error(fields.Unknown(property.Name, concrete));
            // Passing the field's current value is what makes nested records merge with a
            // template, while arrays, lists and dictionaries ignore it and are replaced whole. A
            // property given twice is applied twice, so the later one wins.
            field.SetValue(instance, Read(context, property.Value, field.FieldType, field.GetValue(instance)));
            context.Pop();
        }
        return instance;
    }

    /// <summary>
    /// Accepts non-public parameterless constructors. Without one, the object is allocated with no
    /// constructor or field initialiser run, so fields missing from the file stay at zero or null.
    /// </summary>
    private static object Create(ContentContext context, Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = Constructors.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (ctor is not null) return ctor.Invoke(null);
        if (typeof(EngineObject).IsAssignableFrom(type)) throw context.Error($"{TypeName(type)} can't be created as a value");
        // Records without a parameterless constructor get their fields from the file only.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// A null value is a cached answer as well: the type has no parameterless constructor.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> Constructors = new();

    /// <summary>
    /// Runs a converter and turns the exceptions that badly shaped JSON commonly causes into
    /// content errors, with the cause kept as inner exception. GetInt32 on a string, for instance,
    /// throws InvalidOperationException, and GetProperty on a missing name KeyNotFoundException. A
    /// ContentException passes unchanged, keeping the place it was raised for; other types escape
    /// as they are.
    /// </summary>
    private static object? Convert(ContentContext context, JsonElement json, Func<JsonElement, ContentContext, object?> converter)
    {
        try
        {
            return converter(json, context);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException or OverflowException)
        {
            throw context.Error(e.Message, e);
        }
    }

    private static object ReadEnum(ContentContext context, JsonElement json, Type type)
    {
        // A flags enum may be a list of names, combined with OR: with A = 1 and C = 4, ["A", "C"]
        // gives 0 | 1 | 4 = 5, and [] gives 0. A single name takes the string path below.
        if (json.ValueKind == JsonValueKind.Array && type.IsDefined(typeof(FlagsAttribute), false))
        {
            ulong bits = 0;
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                context.Push(i++);
                // System.Convert is written out because plain Convert means this class's own
                // method.
                bits |= System.Convert.ToUInt64(ReadEnum(context, item, type), CultureInfo.InvariantCulture);
                context.Pop();
            }
            return Enum.ToObject(type, bits);
        }
        if (json.ValueKind != JsonValueKind.String) throw Wrong(context, json, type);
        var name = json.GetString()!;
        // Names must match exactly, including case. Enum.Parse on the raw text would also accept
        // numbers such as "3" and comma-separated lists, so it only sees a name already found.
        foreach (var n in Enum.GetNames(type))
            if (n == name) return Enum.Parse(type, n);
        throw context.Error($"'{name}' is not a {type.Name}; expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private static object ReadNumber(ContentContext context, JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(context, json, type);
        // Null means the number does not fit, and becomes the error below: 300 for a byte gives
        // "300 doesn't fit a whole number (Byte)", and 1.5 for an int fails likewise. Each arm
        // boxes its own numeric type, as storing the value by reflection requires. Primitives with
        // no arm, such as char, are refused.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => json.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue ? (float)d : null,
            TypeCode.Double => json.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => json.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => json.TryGetInt32(out var v) ? v : null,
            TypeCode.Int64 => json.TryGetInt64(out var v) ? v : null,
            TypeCode.Int16 => json.TryGetInt16(out var v) ? v : null,
            TypeCode.Byte => json.TryGetByte(out var v) ? v : null,
            TypeCode.SByte => json.TryGetSByte(out var v) ? v : null,
            TypeCode.UInt32 => json.TryGetUInt32(out var v) ? v : null,
            TypeCode.UInt64 => json.TryGetUInt64(out var v) ? v : null,
            TypeCode.UInt16 => json.TryGetUInt16(out var v) ? v : null,
            _ => throw context.Error($"fields of type {TypeName(type)} can't be set from content"),
        };
        return value ?? throw context.Error($"{json.GetRawText()} doesn't fit {Expected(type)}");
    }

    /// <summary>
    /// Reads an array of min to max numbers, both inclusive; the type serves only for the error
    /// text. The result has the array's own length, so a caller with an optional last number must
    /// check it.
    /// </summary>
    private static float[] Floats(ContentContext context, JsonElement json, int min, int max, Type type)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(context, json, type);
        var count = json.GetArrayLength();
        if (count < min || count > max) throw context.Error($"expected {Expected(type)}, got an array of {count}");
        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            var item = json[i];
            if (item.ValueKind != JsonValueKind.Number)
            {
                // The index is pushed only when an item fails, since no nested read needs it here.
                context.Push(i);
                throw context.Error("expected a number, got " + Describe(item));
            }
            // A number past the float range would load as infinity and spread through the transforms.
            if (!item.TryGetDouble(out var d) || !(Math.Abs(d) <= float.MaxValue))
            {
                context.Push(i);
                throw context.Error(item.GetRawText() + " doesn't fit a float");
            }
            result[i] = (float)d;
        }
        return result;
    }

    private static object ReadColor(ContentContext context, JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // The length admits '#' with six or eight digits and nothing else, so "#FFF" (4
            // characters) is refused before the parser sees it.
            if (text.StartsWith('#') && (text.Length == 7 || text.Length == 9) && Color.TryParseHtml(text, out var c)) return c;
            throw context.Error($"'{text}' is not a colour; expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
        }
        var f = Floats(context, json, 3, 4, typeof(Color));
        // Three numbers mean an opaque colour. The components are passed on without clamping.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private static object ReadLayerMask(ContentContext context, JsonElement json)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                // A number is the raw bit mask, not a layer number: 5 sets bits 0 and 2, that is
                // layers 0 and 2.
                return json.TryGetInt32(out var bits) ? new LayerMask(bits) : throw context.Error($"{json.GetRawText()} is not a layer mask");
            case JsonValueKind.String:
                return new LayerMask(1 << Layer(context, json.GetString()!));
            case JsonValueKind.Array:
                // Each name adds one bit: layers 3 and 5 give 8 | 32 = 40, and an empty list gives
                // 0. Numbers are not accepted inside the list.
                var mask = 0;
                var i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    context.Push(i++);
                    if (item.ValueKind != JsonValueKind.String) throw context.Error("expected a layer name, got " + Describe(item));
                    mask |= 1 << Layer(context, item.GetString()!);
                    context.Pop();
                }
                return new LayerMask(mask);
            default:
                throw Wrong(context, json, typeof(LayerMask));
        }
    }

    /// <summary>The number of a named layer; an error listing the named layers otherwise.</summary>
    public static int Layer(ContentContext context, string name)
    {
        var layer = LayerMask.NameToLayer(name);
        // An empty name is never taken as a match, because layers without a name have empty text,
        // as the listing below assumes.
        if (layer >= 0 && name.Length > 0) return layer;
        // The content library may supply a number for a name that was not found; only when it has
        // none is the name an error.
        if (context.Library.StandInLayer(name) is { } standIn) return standIn;
        var known = new List<string>();
        // A mask is an int with one bit per layer, hence 32 of them.
        for (var i = 0; i < 32; i++)
            if (LayerMask.LayerToName(i).Length > 0) known.Add(LayerMask.LayerToName(i));
        throw context.Error($"unknown layer '{name}'; the layers are {string.Join(", ", known)}");
    }

    private static object ReadArray(ContentContext context, JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(context, json, type);
        var elementType = type.GetElementType()!;
        // Sized from the JSON, so [] gives an empty array and not null. Elements are read with no
        // existing value and never merge with a template's element at the same index.
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            context.Push(i);
            array.SetValue(Read(context, item, elementType, null), i);
            context.Pop();
            i++;
        }
        return array;
    }

    private static object ReadList(ContentContext context, JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(context, json, type);
        var elementType = type.GetGenericArguments()[0];
        // The argument is the capacity; the list starts empty and Add fills it in file order.
        var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            context.Push(i++);
            list.Add(Read(context, item, elementType, null));
            context.Pop();
        }
        return list;
    }

    private static object ReadDictionary(ContentContext context, JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(context, json, type);
        var valueType = type.GetGenericArguments()[1];
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var property in json.EnumerateObject())
        {
            context.Push(property.Name);
            // Assigning through the indexer lets the last of two equal keys win, where Add would
            // throw. Here "$type" is an ordinary key.
            dictionary[property.Name] = Read(context, property.Value, valueType, null);
            context.Pop();
        }
        return dictionary;
    }

    /// <summary>
    /// Pushes without popping, so use it only as the operand of a throw.
    /// </summary>
    private static ContentException InProperty(ContentContext context, string name, string reason)
    {
        context.Push(name);
        return context.Error(reason);
    }

    private static ContentException Wrong(ContentContext context, JsonElement json, Type type) =>
        context.Error($"expected {Expected(type)}, got {Describe(json)}");

    /// <summary>What a value of <paramref name="type"/> looks like in a file, for messages.</summary>
    public static string Expected(Type type)
    {
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (type.IsEnum) return $"a {type.Name} name";
        // These and bool must be tested before IsPrimitive, which is true for float, double and
        // bool and would call them whole numbers.
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (type.IsPrimitive) return $"a whole number ({TypeName(type)})";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "Euler angles [x, y, z] in degrees";
        if (type == typeof(Color)) return "a colour ([r, g, b(, a)] or \"#RRGGBB(AA)\")";
        if (type == typeof(LayerMask)) return "a layer mask (a number, a layer name or a list of names)";
        if (type == typeof(Rect)) return "[x, y, width, height]";
        // Dictionaries are not listed here, since their JSON form is an object.
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return "an array";
        if (ResourceImporters.Handles(type)) return $"a resource reference \"@Path\" ({TypeName(type)})";
        return $"an object ({TypeName(type)})";
    }

    /// <summary>A short description of a JSON value for messages ("a string (\"abc\")").</summary>
    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"a string (\"{Clip(json.GetString()!)}\")",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {json.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => json.ValueKind.ToString(),
    };

    /// <summary>
    /// Generic names are cut at the backtick and their arguments named the same way: "List`1" over
    /// float becomes "List&lt;float&gt;". Types without a C# keyword here show their .NET name,
    /// such as Byte.
    /// </summary>
    public static string TypeName(Type type) => type switch
    {
        _ when type == typeof(int) => "int",
        _ when type == typeof(float) => "float",
        _ when type == typeof(double) => "double",
        _ when type == typeof(long) => "long",
        _ when type == typeof(string) => "string",
        _ when type == typeof(bool) => "bool",
        { IsGenericType: true } => type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(", ", Array.ConvertAll(type.GetGenericArguments(), TypeName)) + ">",
        _ => type.Name,
    };

    /// <summary>
    /// Text of up to 40 characters is kept; longer text becomes 37 characters plus three dots, 40
    /// again.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..37] + "...";
}

/// <summary>The serialized fields of a type by name, cached; a private <c>_field</c> also answers to <c>field</c>.</summary>
internal sealed class FieldMap
{
    /// <summary>
    /// Maps are not changed after construction, so one instance per type can serve concurrent
    /// reads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldMap> Cache = new();
    private readonly Dictionary<string, FieldInfo> _byName = new(StringComparer.Ordinal);
    private readonly FieldInfo[] _fields;

    private FieldMap(Type type)
    {
        _fields = SerializedFields.Of(type);
        // Real names go in first and aliases second, with TryAdd, so an alias never hides a real
        // field. With a private _speed and a public speed, "speed" finds the public one and
        // "_speed" the private one. If two fields share a name, the later in the array wins.
        foreach (var f in _fields) _byName[f.Name] = f;
        foreach (var f in _fields)
        {
            if (f.Name.Length > 1 && f.Name[0] == '_' && !f.IsPublic) _byName.TryAdd(f.Name[1..], f);
        }
    }

    public static FieldMap Of(Type type) => Cache.GetOrAdd(type, static t => new FieldMap(t));

    /// <summary>
    /// Case-sensitive; null means no such field, which ReadRecord reports with the text from
    /// Unknown.
    /// </summary>
    public FieldInfo? Find(string name) => _byName.GetValueOrDefault(name);

    public string Unknown(string name, Type type)
    {
        if (_fields.Length == 0) return $"unknown field '{name}': {type.Name} has no fields that content can set";
        // Lists private underscore fields by their short alias, the form an author would normally
        // write.
        var names = Array.ConvertAll(_fields, f => f.Name.Length > 1 && f.Name[0] == '_' && !f.IsPublic ? f.Name[1..] : f.Name);
        return $"unknown field '{name}' of {type.Name}; its fields are {string.Join(", ", names)}";
    }
}
