using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Plays named effects for animation events: restarts a particle system, or creates an effect template.</summary>
public class AnimEventFx : Behaviour
{
    [Serializable]
    public sealed class FxSetup
    {
        public string name = string.Empty;
        public ParticleSystem? particleSystem;
        public GameObject? fxPrefab;
        public Transform? fxTransform;
    }

    public FxSetup[] visualEffects = [];

    /// <summary>Plays the first effect named <paramref name="name"/>; returns the object it created, if any.</summary>
    public GameObject? PlayFx(string name)
    {
        foreach (var fx in visualEffects)
        {
            if (fx is null || fx.name != name) continue;
            if (fx.particleSystem is not null)
            {
                fx.particleSystem.Simulate(0f, true, true);
                fx.particleSystem.Play(true);
            }
            if (fx.fxPrefab is null) return null;
            return fx.fxTransform is not null
                ? Instantiate(fx.fxPrefab, fx.fxTransform.position, fx.fxTransform.rotation)
                : Instantiate(fx.fxPrefab);
        }
        Debug.LogError("AnimEventFx: FX [" + name + "] not found");
        return null;
    }
}
