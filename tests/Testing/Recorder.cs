/*
 * Records lifecycle hooks as "label.hook" strings in one static list, so the order of calls can be
 * compared across several instances.
 */
using Quarry.Engine;

namespace Quarry.Testing;

/// <summary>A behaviour that writes every lifecycle call it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static List<string> Journal { get; } = new();

    /// <summary>
    /// Read at the moment of each call: hooks that run before a caller sets it are recorded under
    /// "R".
    /// </summary>
    public string label = "R";

    private void Note(string hook) => Journal.Add(label + "." + hook);

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
