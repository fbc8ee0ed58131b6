using Quarry.Engine;
using Raylib_cs;
using EngineTexture = Quarry.Engine.UI.Texture2D;

namespace Quarry.Desktop.Video;

/// <summary>
/// Gives the world's video players pictures in the window: for every playing player with a target texture
/// it runs an <see cref="FfmpegVideoDecoder"/> and copies the newest frame into a GPU texture that the
/// canvas draws wherever the engine texture is shown. A frame of each video is kept as a PNG beside it;
/// without FFmpeg that still frame (or a dark panel) is shown instead, after one warning, and the game plays on.
/// A file FFmpeg can't decode is reported to its player.
/// </summary>
internal sealed class VideoPlayback : IDisposable
{
    private static readonly Raylib_cs.Color BlankColor = new(20, 26, 34, 255);

    private readonly Dictionary<VideoPlayer, Playback> _playbacks = new();
    private readonly List<VideoPlayer> _gone = new();
    private readonly bool _ffmpeg;
    private readonly VideoPlayer.Registry _players;
    private bool _warned;

    public VideoPlayback(World world, bool? ffmpegAvailable = null)
    {
        _players = world.Service<VideoPlayer.Registry>();
        _ffmpeg = ffmpegAvailable ?? FfmpegTools.Available();
    }

    /// <summary>Time the last <see cref="Update"/> spent copying frames to the GPU, in milliseconds.</summary>
    public double LastUploadMilliseconds { get; private set; }

    /// <summary>Players being served now.</summary>
    public int Count => _playbacks.Count;

    /// <summary>Call once a frame on the main thread, after the world's update and before drawing.</summary>
    public void Update()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var players = _players.Players;
        for (var i = 0; i < players.Count; i++)
            if (Wants(players[i]) && !_playbacks.ContainsKey(players[i])) _playbacks[players[i]] = new Playback(players[i], this);
        foreach (var (player, playback) in _playbacks)
            if (!playback.Serve()) _gone.Add(player);
        foreach (var player in _gone)
        {
            _playbacks[player].Dispose();
            _playbacks.Remove(player);
        }
        _gone.Clear();
        LastUploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private static bool Wants(VideoPlayer player) =>
        !player.isDestroyed && player.isActiveAndEnabled && player.isPrepared && player.resolvedPath is not null && player.targetTexture is not null;

    private void WarnOnce()
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning("FFmpeg was not found (install the ffmpeg package): videos show their still frame instead of playing");
    }

    public void Dispose()
    {
        foreach (var playback in _playbacks.Values) playback.Dispose();
        _playbacks.Clear();
    }

    /// <summary>The still frame kept beside a video: "clip.mp4" → "clip.png".</summary>
    public static string StillPath(string videoPath) => Path.ChangeExtension(videoPath, ".png");

    /// <summary>One player's decoder and GPU texture.</summary>
    private sealed class Playback : ILiveTexture, IDisposable
    {
        private readonly VideoPlayer _player;
        private readonly EngineTexture _target;
        private readonly string _path;
        private readonly FfmpegVideoDecoder? _decoder;
        private readonly Action<byte[]> _upload;
        private Texture2D _texture;

        public Playback(VideoPlayer player, VideoPlayback owner)
        {
            _player = player;
            _target = player.targetTexture!;
            _path = player.resolvedPath!;
            var width = Math.Clamp(_target.width, 2, 4096);
            var height = Math.Clamp(_target.height, 2, 4096);
            var still = StillPath(_path);
            if (!owner._ffmpeg) owner.WarnOnce();
            _texture = owner._ffmpeg || !File.Exists(still) ? Blank(width, height) : LoadStill(still, width, height);
            if (owner._ffmpeg) _decoder = new FfmpegVideoDecoder(_path, width, height, stillPath: still);
            _target.hostData = this;
            _upload = Upload;
        }

        public Texture2D Texture => _texture;

        /// <summary>Copies a new frame if there is one; false once the player no longer plays this file.</summary>
        public bool Serve()
        {
            if (_player.isDestroyed || !_player.isPrepared || _player.resolvedPath != _path || _player.targetTexture != _target || !_player.isActiveAndEnabled)
                return false;
            if (_decoder is null) return true;
            if (_decoder.Error is { } error)
            {
                _player.ReportError(error);
                return false;
            }
            if (_player.length <= 0 && _decoder.Duration > 0) _player.length = _decoder.Duration;
            _decoder.Paused = !_player.isPlaying;
            _decoder.TryTakeFrame(_upload);
            return true;
        }

        private unsafe void Upload(byte[] frame)
        {
            fixed (byte* pixels = frame) Raylib.UpdateTexture(_texture, pixels);
        }

        private static Texture2D Blank(int width, int height)
        {
            var image = Raylib.GenImageColor(width, height, BlankColor);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }

        private static Texture2D LoadStill(string path, int width, int height)
        {
            var image = Raylib.LoadImage(path);
            if (image.Width == 0) return Blank(width, height);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }

        public void Dispose()
        {
            _decoder?.Dispose();
            if (ReferenceEquals(_target.hostData, this)) _target.hostData = null;
            if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
            _texture = default;
        }
    }
}
