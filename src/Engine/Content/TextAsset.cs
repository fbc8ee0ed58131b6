using System.Text;

namespace Quarry.Engine;

/// <summary>A text resource (<c>.txt</c>): its text and its raw bytes.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        this.name = name;
        _text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    public string name { get; }

    /// <summary>The file's bytes as stored.</summary>
    public byte[] bytes { get; }

    /// <summary>The bytes read as UTF-8 (a byte-order mark is dropped).</summary>
    public string text => _text ??= DecodeUtf8(bytes);

    public override string ToString() => text;

    private static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
