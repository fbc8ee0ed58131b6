namespace Quarry.Desktop.Video;

/// <summary>A GPU texture whose pixels the host replaces while it is shown (a playing video), kept on the engine texture's host data.</summary>
internal interface ILiveTexture
{
    Raylib_cs.Texture2D Texture { get; }
}
