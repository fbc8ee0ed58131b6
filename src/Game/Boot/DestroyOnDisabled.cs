using Quarry.Engine;

/// <summary>Destroys its object whenever the component is disabled.</summary>
public sealed class DestroyOnDisabled : Behaviour
{
    protected override void OnDisable() => Destroy(gameObject);
}
