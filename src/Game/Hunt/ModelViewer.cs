using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Models;
using Quarry.Engine.UI;
using Color = Quarry.Engine.Color;

/// <summary>
/// Shows the game's models one at a time on a turntable, playing each of their clips in turn (the clips of
/// the file, blended by an animator built from them). ←/→ pick the model, ↑/↓ the clip, Space stops the
/// turning. Left alone it moves on by itself: <see cref="framesPerClip"/> frames a clip, then the next model.
/// </summary>
public class ModelViewer : Behaviour
{
    public List<string> models =
    [
        "Models/gazelle", "Models/zebra", "Models/deer", "Models/goat", "Models/caribou", "Models/boar", "Models/wolf", "Models/bear",
        "Models/gun_shotgun", "Models/gun_sniper_rifle", "Models/gun_sniper_rifle_2", "Models/stand",
    ];

    /// <summary>Clips whose last pose holds instead of looping.</summary>
    public List<string> onceClips = ["death", "hit"];

    public int framesPerClip = 60;
    public float turnDegreesPerSecond = 25f;
    public float crossFadeSeconds = 0.2f;

    /// <summary>Yaw of the model towards the camera when it appears (0: facing the camera).</summary>
    public float startYaw = 60f;

    public Camera? view;

    private GameObject? _shown;
    private Animator? _animator;
    private ModelAsset? _model;
    private Text? _title;
    private Text? _clipLabel;
    private int _index;
    private int _clip;
    private int _framesInClip;
    private bool _turning = true;

    public string? ShownClip => _model is { clips.Count: > 0 } m ? m.clips[_clip % m.clips.Count].name : null;

    public GameObject? Shown => _shown;

    protected override void Start()
    {
        BuildHud();
        Show(0);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow)) Show(_index + 1);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Show(_index - 1);
        else if (Input.GetKeyDown(KeyCode.UpArrow)) PlayClip(_clip + 1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) PlayClip(_clip - 1);
        if (Input.GetKeyDown(KeyCode.Space)) _turning = !_turning;

        if (_turning) transform.Rotate(new Vector3(0f, turnDegreesPerSecond * Time.deltaTime, 0f));
        if (framesPerClip > 0 && ++_framesInClip >= framesPerClip)
        {
            if (_model is not null && _clip + 1 < _model.clips.Count) PlayClip(_clip + 1);
            else Show(_index + 1);
        }
    }

    private void Show(int index)
    {
        if (models.Count == 0) return;
        _index = ((index % models.Count) + models.Count) % models.Count;
        if (_shown) Destroy(_shown);
        _shown = null;
        _model = Resources.Load<ModelAsset>(models[_index]);
        if (_model is null)
        {
            Debug.LogWarning("Model viewer: no model " + models[_index] + ".");
            if (_title is not null) _title.text = models[_index] + " (missing)";
            return;
        }
        transform.localRotation = Quat.Euler(0f, startYaw, 0f);
        _shown = _model.Instantiate(transform);
        // Centre the model on the turntable and stand it on the floor, wherever its own origin is.
        if (_model.meshes.Count > 0)
        {
            var b = _model.meshes[0].bounds;
            _shown.transform.localPosition = new Vector3(-b.center.X, -b.min.Y, -b.center.Z);
        }
        _animator = _shown.AddComponent<Animator>();
        var controller = new AnimatorController { name = _model.name };
        foreach (var c in _model.clips)
            controller.states.Add(new AnimatorState { name = c.name, clip = c, loop = !onceClips.Contains(c.name) });
        if (_model.clips.Count > 0) controller.defaultState = _model.clips[0].name;
        _animator.runtimeAnimatorController = controller;
        Frame(_model);
        if (_title is not null) _title.text = Cap(_model.name) + "  ·  " + _model.meshes.Sum(m => m.vertexCount) + " vertices, "
                                             + _model.meshes.Sum(m => m.boneNames.Length) + " bones";
        PlayClip(0);
    }

    private void PlayClip(int clip)
    {
        _framesInClip = 0;
        if (_model is { clips.Count: 0 })
        {
            // A rigid model stays up as long as three clips would.
            _framesInClip = -2 * framesPerClip;
            if (_clipLabel is not null) _clipLabel.text = "rigid model, no clips   ·   Left/Right: model   Space: turntable";
        }
        if (_model is null || _model.clips.Count == 0 || _animator is null) return;
        _clip = ((clip % _model.clips.Count) + _model.clips.Count) % _model.clips.Count;
        var name = _model.clips[_clip].name;
        _animator.CrossFadeInFixedTime(name, crossFadeSeconds);
        if (_clipLabel is not null) _clipLabel.text = $"clip {_clip + 1} of {_model.clips.Count}: {name}   ·   Left/Right: model   Up/Down: clip   Space: turntable";
    }

    /// <summary>Puts the camera where the whole model fills about two thirds of the view's height.</summary>
    private void Frame(ModelAsset model)
    {
        var cam = view ?? Camera.main;
        if (cam is null || model.meshes.Count == 0) return;
        var b = model.meshes[0].bounds;
        var radius = MathF.Max(b.size.Length() * 0.5f, 0.3f);
        var distance = radius / MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) * 1.25f;
        var centre = transform.position + new Vector3(0f, b.size.Y * 0.5f, 0f);
        var from = centre + Vector3.Normalize(new Vector3(0f, 0.28f, -1f)) * distance;
        cam.transform.position = from;
        cam.transform.rotation = Quat.LookRotation(centre - from);
    }

    private static string Cap(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..].Replace('_', ' ');

    private void BuildHud()
    {
        var root = new GameObject("Hud");
        root.transform.SetParent(transform.parent, false);
        root.AddComponent<Canvas>().sortingOrder = 10;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var top = HuntTestDriver.Img("TopBar", root.transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 84f), new Color(0f, 0f, 0f, 0.45f));
        top.rectTransform.pivot = new Vector2(0.5f, 1f);
        _title = HuntTestDriver.Label("Title", top.transform, 44f, TextAnchor.MiddleCenter, Color.white);
        var bottom = HuntTestDriver.Img("BottomBar", root.transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 60f), new Color(0f, 0f, 0f, 0.35f));
        bottom.rectTransform.pivot = new Vector2(0.5f, 0f);
        _clipLabel = HuntTestDriver.Label("Clip", bottom.transform, 30f, TextAnchor.MiddleCenter, new Color(0.92f, 0.92f, 0.92f));
    }
}
