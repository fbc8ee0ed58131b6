using SkiaSharp;

namespace Quarry.ContentTool.Icons;

/// <summary>Shared helpers of the icon and kit drawings.</summary>
internal static class IconCanvas
{
    public static void SavePng(SKBitmap bmp, string path)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
