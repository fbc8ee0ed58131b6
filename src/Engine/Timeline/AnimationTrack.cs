/*
 * Blends keyframed transform curves onto a bound object's hierarchy. The track creates one mixer
 * node, and each clip asset creates a node that only carries its clip and loop flag, so the mixer
 * does all the sampling. On each frame the mixer clears its channels, adds every weighted clip's
 * curve values into them, then writes each driven channel to its transform once. Curves are
 * resolved to channels on a clip's first use, and the result is kept until the bound root changes.
 */
using System.Numerics;

namespace Quarry.Engine.Timeline;

/// <summary>
/// Plays keyframed clips on the bound object's rig (an <see cref="Animator"/>'s object, or any object), blending
/// overlapping clips by weight. Where the weights add up to less than one the rig's pose from when the director
/// started shows through, so a clip fades in from the pose and out to it.
/// </summary>
[Serializable]
public sealed class AnimationTrack : TrackAsset
{
    public override Type? outputTargetType => typeof(Animator);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject go, int inputCount) => new(graph, new AnimationMixer(), inputCount);
}

/// <summary>A clip of an animation track.</summary>
[Serializable]
public sealed class AnimationPlayableAsset : PlayableAsset
{
    public AnimationClip? clip;

    /// <summary>Whether the clip repeats when the timeline clip is longer than it.</summary>
    public bool loop;

    /// <summary>
    /// Gives 0 without a clip, which the base class defines as having no opinion on length.
    /// </summary>
    public override double duration => clip?.EffectiveLength ?? 0;

    public override ClipCaps clipCaps => ClipCaps.Blending;

    /// <summary>
    /// Clip and loop are read once here, so changing the asset's fields later does not affect a
    /// node already created.
    /// </summary>
    public override Playable CreatePlayable(PlayableGraph graph, GameObject owner) => new(graph, new AnimationClipBehaviour { clip = clip, loop = loop });
}

/// <summary>The clip a timeline clip samples, carried to the mixer.</summary>
public sealed class AnimationClipBehaviour : PlayableBehaviour
{
    public AnimationClip? clip;
    public bool loop;
}

/// <summary>Samples the active clips onto the bound rig, weighted.</summary>
public sealed class AnimationMixer : PlayableBehaviour
{
    private enum Kind
    {
        Position,
        Rotation,
        Scale,
    }

    /// <summary>
    /// One channel per transform and kind, shared by all clips that animate it; this is what lets
    /// overlapping clips add up.
    /// </summary>
    private readonly Dictionary<(Transform, Kind), Channel> _channels = new();
    private readonly Dictionary<AnimationClip, (Channel Channel, int Axis, AnimationCurve Curve)[]> _bound = new(ReferenceEqualityComparer.Instance);
    private Transform? _root;

    private sealed class Channel
    {
        public required Transform Target;
        public required Kind Kind;
        /// <summary>
        /// Local value read when the channel is first bound, before this mixer writes to it; it
        /// fills in for missing weight.
        /// </summary>
        public Vector3 Rest;
        public Vector3 Sum;
        /// <summary>
        /// Kept per axis because a clip may animate only some axes of a vector.
        /// </summary>
        public Vector3 Weight;
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var root = playerData switch
        {
            GameObject go => go.transform,
            Component c => c.transform,
            _ => null,
        };
        if (root is null || !EngineObject.Exists(root)) return;
        if (!ReferenceEquals(root, _root))
        {
            // Both caches must be cleared together, since the arrays in _bound point at the
            // channels held in _channels.
            _root = root;
            _channels.Clear();
            _bound.Clear();
        }
        foreach (var ch in _channels.Values)
        {
            ch.Sum = Vector3.Zero;
            ch.Weight = Vector3.Zero;
        }
        for (var i = 0; i < playable.GetInputCount(); i++)
        {
            var w = playable.GetInputWeight(i);
            // Inputs are null until connected, and a node may carry no clip; both are skipped.
            if (w <= 0f || playable.GetInput(i)?.behaviour is not AnimationClipBehaviour { clip: { } clip } b) continue;
            var t = (float)playable.GetInput(i).time;
            var len = clip.EffectiveLength;
            // A 2 second clip at time 5 samples at 1. The length check avoids a remainder by zero,
            // which would give NaN.
            if (b.loop && len > 0f) t %= len;
            foreach (var (ch, axis, curve) in Bind(clip, root))
            {
                var v = curve.Evaluate(t) * w;
                switch (axis)
                {
                    case 0: ch.Sum.X += v; ch.Weight.X += w; break;
                    case 1: ch.Sum.Y += v; ch.Weight.Y += w; break;
                    default: ch.Sum.Z += v; ch.Weight.Z += w; break;
                }
            }
        }
        foreach (var ch in _channels.Values)
        {
            // A channel that no clip drove this frame is not written and keeps its current value.
            if (ch.Weight == Vector3.Zero || !EngineObject.Exists(ch.Target)) continue;
            var v = new Vector3(Mix(ch.Sum.X, ch.Weight.X, ch.Rest.X), Mix(ch.Sum.Y, ch.Weight.Y, ch.Rest.Y), Mix(ch.Sum.Z, ch.Weight.Z, ch.Rest.Z));
            switch (ch.Kind)
            {
                case Kind.Position: ch.Target.localPosition = v; break;
                // Rotations are summed and mixed as Euler angles per axis, and become a quaternion
                // only here.
                case Kind.Rotation: ch.Target.localRotation = Quat.Euler(v.X, v.Y, v.Z); break;
                default: ch.Target.localScale = v; break;
            }
        }
    }

    /// <summary>
    /// Value 8 at weight 0.25 over rest 4 gives 2 + 3 = 5. Values 2 and 4 at 0.75 each give 4.5 /
    /// 1.5 = 3, so excess weight is averaged out. Weight 0 returns the rest value.
    /// </summary>
    private static float Mix(float sum, float weight, float rest) => weight >= 1f ? sum / weight : sum + rest * (1f - weight);

    private (Channel, int, AnimationCurve)[] Bind(AnimationClip clip, Transform root)
    {
        // Later edits to the clip's curve list go unnoticed while this entry lives, and a path
        // that was not found is not searched again.
        if (_bound.TryGetValue(clip, out var known)) return known;
        var list = new List<(Channel, int, AnimationCurve)>();
        foreach (var c in clip.curves)
        {
            if (c?.curve is null) continue;
            var target = c.path.Length == 0 ? root : root.Find(c.path);
            // "localPosition.x" splits into kind Position and axis 0; a property without a dot, or
            // with another name or axis, is skipped.
            var dot = c.property.LastIndexOf('.');
            if (target is null || dot < 0) continue;
            Kind? kind = c.property[..dot] switch
            {
                "localPosition" => Kind.Position,
                "localEulerAngles" or "localRotation" => Kind.Rotation,
                "localScale" => Kind.Scale,
                _ => null,
            };
            var axis = c.property[(dot + 1)..] switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
            if (kind is null || axis < 0) continue;
            if (!_channels.TryGetValue((target, kind.Value), out var ch))
            {
                ch = new Channel
                {
                    Target = target,
                    Kind = kind.Value,
                    Rest = kind switch
                    {
                        Kind.Position => target.localPosition,
                        Kind.Rotation => Quat.ToEuler(target.localRotation),
                        _ => target.localScale,
                    },
                };
                _channels[(target, kind.Value)] = ch;
            }
            list.Add((ch, axis, c.curve));
        }
        return _bound[clip] = list.ToArray();
    }
}
