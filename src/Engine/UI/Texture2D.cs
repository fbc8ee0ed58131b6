using System.Buffers.Binary;

namespace Quarry.Engine.UI;

/// <summary>
/// An image file the UI draws. The engine knows its size (read from the PNG header) and its path; the
/// desktop host decodes the pixels when it first draws it. Textures are shared assets, never copied.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string? path = null, string? name = null)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture's size can't be negative.");
        this.width = width;
        this.height = height;
        this.path = path;
        this.name = name ?? (path is null ? "Texture" : Path.GetFileNameWithoutExtension(path));
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Full path of the file the pixels come from; null for textures made in code (a white square for hosts).</summary>
    public string? path { get; }

    public string name { get; set; }

    /// <summary>Set by a host to keep its decoded image with the asset.</summary>
    public object? hostData { get; set; }

    /// <summary>Reads the size of a PNG file from its header; throws <see cref="InvalidDataException"/> naming the file when it is not a PNG.</summary>
    public static Texture2D LoadPng(string fullPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullPath);
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(fullPath))
        {
            var read = 0;
            while (read < header.Length)
            {
                var n = stream.Read(header[read..]);
                if (n == 0) break;
                read += n;
            }
            if (read < header.Length) throw new InvalidDataException(fullPath + ": too short for a PNG file.");
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature)) throw new InvalidDataException(fullPath + ": not a PNG file (bad signature).");
        if (header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R')
            throw new InvalidDataException(fullPath + ": not a PNG file (IHDR chunk missing).");
        var w = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var h = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (w <= 0 || h <= 0) throw new InvalidDataException(fullPath + ": PNG size " + w + "x" + h + " is not valid.");
        return new Texture2D(w, h, fullPath);
    }

    public override string ToString() => name + " (" + width + "x" + height + ")";
}
