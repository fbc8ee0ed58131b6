using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The cross-promotion window: the promoted game's video (looping, as its player is set up) and title, and
/// a button that opens the game's store page. It stays closed until the player has opened the cached file,
/// so a promotion whose video is not downloaded yet never shows.
/// </summary>
public sealed class VideoWindowView : Behaviour
{
    [SerializeField] private RawImage? _image = null;
    [SerializeField] private Texture2D? _texture = null;
    [SerializeField] private Text? _name = null;
    [SerializeField] private RectTransform? _container = null;
    [SerializeField] private VideoPlayer? _videoPlayer = null;

    /// <summary>The elements that open the store page (the video area and the window's play button).</summary>
    [SerializeField] private List<UIElement> _buttons = new();

    /// <summary>Size of the texture the player draws into when the template gives none.</summary>
    public int textureWidth = 320;
    public int textureHeight = 180;

    private string _url = "";
    private string _id = "";
    private string _path = "";

    /// <summary>The shown promotion's store link and identifier.</summary>
    public string url => _url;
    public string id => _id;

    /// <summary>Whether the window is open.</summary>
    public bool isShown => _container is not null && _container.gameObject.activeSelf;

    protected override void Awake()
    {
        _texture ??= new Texture2D(textureWidth, textureHeight, null, "CrossPromoVideo");
        if (_videoPlayer is not null) _videoPlayer.targetTexture = _texture;
    }

    private Action<UIElement>? _onPress;

    protected override void OnEnable()
    {
        _onPress ??= _ => OnPlayClick();
        foreach (var b in _buttons) if (b) b.Activated += _onPress;
    }

    protected override void OnDisable()
    {
        foreach (var b in _buttons) if (b) b.Activated -= _onPress;
    }

    public void Show(VideoData videoData)
    {
        if (_videoPlayer is null)
        {
            Debug.LogError("VideoWindowView on " + transform.GetPath() + " has no video player");
            return;
        }
        if (_image is not null) _image.texture = _texture;
        if (_name is not null) _name.text = videoData.name ?? "";
        _url = videoData.url;
        _id = videoData.id ?? "";
        _path = videoData.path ?? "";

        _videoPlayer.prepareCompleted -= OnPrepared;
        _videoPlayer.errorReceived -= OnError;
        _videoPlayer.Stop();
        _videoPlayer.targetTexture = _texture;
        _videoPlayer.prepareCompleted += OnPrepared;
        _videoPlayer.errorReceived += OnError;
        _videoPlayer.url = _path;
        _videoPlayer.Prepare();
    }

    public void Hide()
    {
        _container?.gameObject.SetActive(false);
        _videoPlayer?.Stop();
    }

    /// <summary>Opens the shown game's store page; only http and https links are followed.</summary>
    public void OnPlayClick()
    {
        if (!WebRequestHelper.IsHttpUrl(_url))
        {
            Debug.LogWarning("Cross-promo store link of " + _id + " is not an http(s) address; not opened");
            return;
        }
        Application.OpenURL(_url);
    }

    private void OnPrepared(VideoPlayer source)
    {
        source.prepareCompleted -= OnPrepared;
        _container?.gameObject.SetActive(true);
    }

    /// <summary>
    /// The file is missing (not downloaded yet) or could not be opened. A file that is there but broken is
    /// removed, so that the next start downloads it again.
    /// </summary>
    private void OnError(VideoPlayer source, string message)
    {
        source.prepareCompleted -= OnPrepared;
        source.errorReceived -= OnError;
        if (!string.IsNullOrEmpty(_path) && File.Exists(_path))
        {
            Debug.LogWarning("Cross-promo video " + _path + " can't be played (" + message + "); it is fetched again at the next start");
            ConfigController.DeleteCachedVideo(_path);
        }
        else
        {
            Debug.Log("Cross-promo video of " + _id + " is not downloaded yet; the window stays closed");
        }
    }
}
