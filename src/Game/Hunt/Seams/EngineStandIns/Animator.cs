/*
 * Keeps triggers, bools, integers and floats in one table of floats keyed by name, so setting a
 * name again as another kind overwrites it; resetting a trigger removes its entry.
 */
namespace Quarry.Engine;

/// <summary>Stand-in animator: remembers parameters only. Delete when the engine's animator lands.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _values = new();

    public void SetTrigger(string name) => _values[name] = 1f;

    public void ResetTrigger(string name) => _values.Remove(name);

    public void SetBool(string name, bool value) => _values[name] = value ? 1f : 0f;

    public void SetInteger(string name, int value) => _values[name] = value;

    public void SetFloat(string name, float value) => _values[name] = value;
}
