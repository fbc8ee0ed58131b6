using System.Numerics;
using Quarry.Engine;

/// <summary>
/// The squash-and-stretch of a newly bought home stage: over <see cref="fxTime"/> the object's height
/// follows <see cref="scaleCurve"/> while its width thins in proportion, and a particle burst is created
/// where <see cref="fxOn"/> stands. Whatever the curve, the object ends at its own scale, and a curve
/// value at or near 0 is held at a small floor instead of dividing the width by it.
/// </summary>
public class NewHomeItemFx : Behaviour
{
    /// <summary>The smallest scale factor applied; the width divides by the factor.</summary>
    public const float MinScaleFactor = 0.05f;

    public float fxTime = 0.5f;

    /// <summary>Scale factor over the normalised time 0 to 1; none leaves the object at its scale.</summary>
    public AnimationCurve? scaleCurve;

    public GameObject? fx;

    public float destroyFxAfter = 2f;

    public Transform? fxOn;

    private float _remainFxTime;
    private Vector3 _actualScale = Vector3.One;
    private bool _warned;

    public bool IsPlaying => _remainFxTime > 0f;

    public void PlayFX()
    {
        if (_remainFxTime > 0f) transform.localScale = _actualScale; // a second play starts from the own scale
        _actualScale = transform.localScale;
        _remainFxTime = fxTime;
        _warned = false;
        if (fx is not null)
        {
            var at = fxOn ?? transform;
            var burst = Instantiate(fx, at.position, at.rotation);
            burst.SetActive(true);
            Destroy(burst, destroyFxAfter);
        }
        if (_remainFxTime <= 0f) SetScale(1f);
    }

    protected override void Update()
    {
        if (_remainFxTime <= 0f) return;
        _remainFxTime -= Time.deltaTime;
        if (_remainFxTime <= 0f)
        {
            _remainFxTime = 0f;
            SetScale(1f); // the stage ends at its own scale whatever the curve's last value
            return;
        }
        SetScale(scaleCurve?.Evaluate(1f - _remainFxTime / fxTime) ?? 1f);
    }

    /// <summary>Height × <paramref name="scale"/>, width and depth ÷ it; factors below the floor are held at it.</summary>
    public void SetScale(float scale)
    {
        if (!(scale >= MinScaleFactor))
        {
            if (!_warned) Debug.LogWarning("NewHomeItemFx on " + name + ": scale curve value " + scale + " held at " + MinScaleFactor);
            _warned = true;
            scale = MinScaleFactor;
        }
        transform.localScale = new Vector3(_actualScale.X / scale, _actualScale.Y * scale, _actualScale.Z / scale);
    }
}
