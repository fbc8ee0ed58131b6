using System.Globalization;
using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils;

/// <summary>
/// Number parsing and formatting in the invariant culture, so data written on one device reads the same
/// on every other whatever its language. Parse failures give 0, never an exception.
/// </summary>
public static class ParseUtils
{
    private const NumberStyles FloatStyle = NumberStyles.Float;

    public static float ToFloat(string? str) =>
        !string.IsNullOrEmpty(str) && float.TryParse(str, FloatStyle, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    /// <summary>The float parse truncated toward zero: "2.9" gives 2, "-2.9" gives −2.</summary>
    public static int ToInt(string? str)
    {
        var f = ToFloat(str);
        if (float.IsNaN(f)) return 0;
        if (f >= int.MaxValue) return int.MaxValue;
        if (f <= int.MinValue) return int.MinValue;
        return (int)f;
    }

    /// <summary>True only for "true" in any letter case (surrounding white space allowed).</summary>
    public static bool ToBool(string? str) => bool.TryParse(str, out var b) && b;

    /// <summary>At most three decimals, no trailing zeros, no decimal point for whole numbers.</summary>
    public static string ToStringInvariant(this float val) => val.ToString("0.###", CultureInfo.InvariantCulture);

    public static string FloatArrayToString(string separator, params float[] floats)
    {
        var parts = new string[floats.Length];
        for (var i = 0; i < floats.Length; i++) parts[i] = floats[i].ToStringInvariant();
        return string.Join(separator, parts);
    }

    public static List<float> StringToFloatList(string data, params char[] separators)
    {
        var pieces = data.Split(separators, StringSplitOptions.RemoveEmptyEntries);
        var list = new List<float>(pieces.Length);
        foreach (var p in pieces) list.Add(ToFloat(p));
        return list;
    }

    public static Vector2 Vec2FromArray(IReadOnlyList<float> floats) => new(At(floats, 0), At(floats, 1));

    public static Vector3 Vec3FromArray(IReadOnlyList<float> floats) => new(At(floats, 0), At(floats, 1), At(floats, 2));

    public static Vector4 Vec4FromArray(IReadOnlyList<float> floats) => new(At(floats, 0), At(floats, 1), At(floats, 2), At(floats, 3));

    public static Vector3 Vec3Fill(float val) => new(val, val, val);

    /// <summary>
    /// Consecutive triples as vectors. A last incomplete triple becomes one vector with its missing
    /// numbers 0: (n, 0, 0) for one number left over, (a, b, 0) for two.
    /// </summary>
    public static List<Vector3> Vec3FromStream(IReadOnlyList<float> floats)
    {
        var list = new List<Vector3>((floats.Count + 2) / 3);
        for (var i = 0; i < floats.Count; i += 3)
            list.Add(new Vector3(floats[i], At(floats, i + 1), At(floats, i + 2)));
        return list;
    }

    public static float[] ToArray(this Vector3 val) => [val.X, val.Y, val.Z];

    /// <summary>"&lt;px,py,pz,rx,ry,rz,s&gt;": position, rotation angles in degrees and the local scale's x.</summary>
    public static string GetTransformString(Transform? trm)
    {
        if (trm is null) return "<null>";
        var p = trm.position;
        var r = trm.eulerAngles;
        return "<" + FloatArrayToString(",", p.X, p.Y, p.Z, r.X, r.Y, r.Z, trm.localScale.X) + ">";
    }

    /// <summary>
    /// Reads what <see cref="GetTransformString"/> wrote. Text with fewer than seven numbers is rejected
    /// (false, the transform untouched) rather than half-applied.
    /// </summary>
    public static bool FillFromString(Transform? trm, string? data)
    {
        if (trm is null || string.IsNullOrEmpty(data)) return false;
        var numbers = StringToFloatList(data.Trim().TrimStart('<').TrimEnd('>'), ',');
        if (numbers.Count < 7) return false;
        var v = Vec3FromStream(numbers);
        trm.position = v[0];
        trm.rotation = Quat.Euler(v[1]);
        trm.localScale = Vec3Fill(v[2].X);
        return true;
    }

    private static float At(IReadOnlyList<float> floats, int i) => i < floats.Count ? floats[i] : 0f;
}
