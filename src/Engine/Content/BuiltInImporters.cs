using Quarry.Engine.UI;

namespace Quarry.Engine.Content;

/// <summary>The engine's own resource files: PNG images as sprites and textures, WAV files as audio clips, glTF models.</summary>
internal static class BuiltInImporters
{
    private static int _registered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ResourceImporters.Register(".png", Sprite.LoadPng);
        ResourceImporters.Register(".png", Texture2D.LoadPng);
        ResourceImporters.Register(".wav", AudioClip.LoadWav);
        ParticleContent.Register();
        Models.ModelImport.Register();
    }
}
