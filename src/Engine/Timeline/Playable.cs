namespace Quarry.Engine.Timeline;

/// <summary>Whether a director or a playable node is running.</summary>
public enum PlayState
{
    Paused = 0,
    Playing = 1,
}

/// <summary>What a playable node learns about the frame it is evaluated in.</summary>
public readonly struct FrameData
{
    public FrameData(float deltaTime, float weight, bool seeked)
    {
        this.deltaTime = deltaTime;
        this.weight = weight;
        this.seeked = seeked;
    }

    /// <summary>Timeline seconds this evaluation advanced (0 for a seek or a first evaluation).</summary>
    public float deltaTime { get; }

    /// <summary>The node's weight in its parent mixer.</summary>
    public float weight { get; }

    /// <summary>Whether the time jumped (set by code or wrapped) instead of advancing.</summary>
    public bool seeked { get; }
}

/// <summary>
/// A node of a director's graph: a clip's behaviour, or a track's mixer with the clips as weighted inputs.
/// Tracks build them when the director starts; mixers read their inputs' weights and behaviours each frame.
/// </summary>
public sealed class Playable
{
    private readonly List<Playable> _inputs = new();
    private readonly List<float> _weights = new();

    public Playable(PlayableGraph graph, PlayableBehaviour? behaviour, int inputCount = 0)
    {
        this.graph = graph;
        this.behaviour = behaviour;
        for (var i = 0; i < inputCount; i++)
        {
            _inputs.Add(null!);
            _weights.Add(0f);
        }
    }

    public PlayableGraph graph { get; }

    public PlayableBehaviour? behaviour { get; }

    /// <summary>Local time of the node (a clip's time from its own start, plus its clip-in).</summary>
    public double time { get; internal set; }

    public double duration { get; internal set; }

    public PlayState playState { get; internal set; }

    public T? GetBehaviour<T>() where T : class => behaviour as T;

    public int GetInputCount() => _inputs.Count;

    public Playable GetInput(int index) => _inputs[index];

    public float GetInputWeight(int index) => _weights[index];

    public void SetInputWeight(int index, float weight) => _weights[index] = weight;

    public void SetInputCount(int count)
    {
        while (_inputs.Count < count)
        {
            _inputs.Add(null!);
            _weights.Add(0f);
        }
        if (_inputs.Count > count)
        {
            _inputs.RemoveRange(count, _inputs.Count - count);
            _weights.RemoveRange(count, _weights.Count - count);
        }
    }

    public void ConnectInput(int index, Playable input, float weight = 0f)
    {
        if (index >= _inputs.Count) SetInputCount(index + 1);
        _inputs[index] = input;
        _weights[index] = weight;
    }
}
