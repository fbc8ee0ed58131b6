using System.Buffers.Binary;

namespace Quarry.Desktop.Overlay;

/// <summary>
/// Looks at a font file's table directory before it goes to raylib, whose parser trusts the file: the
/// signature must be TrueType or OpenType, and the tables a glyph rasteriser needs must be listed and lie
/// inside the file, which catches garbage, a renamed file and a file cut off while copying.
/// </summary>
internal static class TrueTypeCheck
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Why the file can't be used, or null when it looks sound.</summary>
    public static string? Problem(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unreadable: " + e.Message; }
        return Problem(bytes);
    }

    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "too short for a font";
        var offset = 0;
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == Tag("ttcf"))
        {
            // A collection: check its first font.
            if (data.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) == 0) return "empty font collection";
            offset = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[12..]), int.MaxValue);
            if (offset > data.Length - 12) return "font collection points past the end of the file";
            tag = BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
        }
        var isCff = tag == Tag("OTTO");
        if (tag != 0x00010000 && tag != Tag("true") && !isCff) return "not a TrueType or OpenType file";
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[(offset + 4)..]);
        if (count == 0) return "no tables";
        if (offset + 12 + count * 16 > data.Length) return "table directory cut off";
        var found = new HashSet<uint>();
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(offset + 12 + i * 16, 16);
            var t = BinaryPrimitives.ReadUInt32BigEndian(record);
            var start = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (start + length > data.Length) return "table '" + Name(t) + "' runs past the end of the file (cut off?)";
            found.Add(t);
        }
        foreach (var name in Required)
            if (!found.Contains(Tag(name))) return "no '" + name + "' table";
        var outlines = isCff ? found.Contains(Tag("CFF ")) : found.Contains(Tag("glyf")) && found.Contains(Tag("loca"));
        return outlines ? null : "no glyph outlines";
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string Name(uint t) => new([(char)(t >> 24), (char)(t >> 16 & 0xFF), (char)(t >> 8 & 0xFF), (char)(t & 0xFF)]);
}
