using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>A text that floats from a world position along a slowing velocity, pulled by gravity, fading out over its life.</summary>
public class UIFloatingText : Behaviour
{
    public Text? textField;
    public float gravity;
    public float damping = 1f;

    private Vector3 _flyVector = Vector3.UnitY;
    private Vector3 _current3Dpos;
    private Canvas? _canvas;
    private float _speed;
    private CanvasGroup? _canvasGroup;
    private float _fadeSpeed;
    private float _life = float.PositiveInfinity;

    public Vector3 WorldPosition => _current3Dpos;

    public void Setup(string text, Canvas? rootCanvas, Vector3 startPos, Vector3 flyDir, Color color, float ttl, float scale)
    {
        _life = ttl;
        _flyVector = flyDir;
        _speed = flyDir.Length();
        _current3Dpos = startPos;
        _canvas = rootCanvas;
        textField ??= GetComponentInChildren<Text>();
        if (textField is not null)
        {
            textField.text = text;
            textField.color = color;
        }
        transform.localScale = new Vector3(scale, scale, scale);
        _canvasGroup = GetComponentInChildren<CanvasGroup>();
        _fadeSpeed = ttl > 0f ? 1f / ttl : 0f;
        Place();
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        // Its life runs in real time, like its motion: a slowed game does not keep it on screen.
        _life -= dt;
        if (_life <= 0f)
        {
            Destroy(gameObject);
            return;
        }
        _speed = MathF.Max(0f, _speed - damping * dt);
        _flyVector += Vector3.UnitY * gravity * dt;
        if (_flyVector.Length() > _speed) _flyVector = _flyVector.Length() > 0f ? Vector3.Normalize(_flyVector) * _speed : Vector3.Zero;
        _current3Dpos += _flyVector * dt;
        Place();
        if (_canvasGroup is not null) _canvasGroup.alpha -= _fadeSpeed * dt;
    }

    private void Place() => transform.position = UIUtils.WorldToUISpace(_canvas, _current3Dpos);
}
