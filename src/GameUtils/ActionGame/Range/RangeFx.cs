using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>A short-lived effect: grows its shape from its size to <see cref="growTo"/> times it, then removes itself.</summary>
public class RangeFx : Behaviour
{
    public float lifetime = 0.5f;
    public float growTo = 1f;

    private float _age;
    private Vector3 _scale;

    protected override void Start() => _scale = transform.localScale;

    protected override void Update()
    {
        _age += Time.deltaTime;
        var t = MathF.Min(1f, _age / MathF.Max(lifetime, 1e-3f));
        transform.localScale = _scale * (1f + (growTo - 1f) * t);
        if (_age >= lifetime) Destroy(gameObject);
    }
}
