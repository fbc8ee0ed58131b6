/*
 * Ties the animator to a compiled controller and turns its playing states into transform values. A
 * pose is a flat float array with three slots per target, so target ti starts at ti * 3. Bind
 * finds the transforms, records the rest pose and sizes the buffers; EvaluatePose then samples one
 * state, or two during a transition, blends them and lets Apply write the result. _output keeps
 * the last pose, which StartTransition copies to _frozen when it interrupts a blend. Bind must run
 * before any sampling, because the buffers are sized for _compiled.
 */
using System.Numerics;

namespace Quarry.Engine;

public sealed partial class Animator
{
    private AnimatorController? _boundController;
    private CompiledController? _compiled;
    private Transform?[] _pathTransforms = [];
    private float[] _rest = [];      // the rig's pose when it was bound, per channel
    private float[] _sampleA = [];
    private float[] _sampleB = [];
    private float[] _frozen = [];
    private float[] _output = [];

    private void Bind(AnimatorController controller)
    {
        // Must run while _compiled, _rest and _pathTransforms still belong to the old controller;
        // otherwise an animated pose would be recorded below as the new rest pose.
        if (_compiled is not null) WriteRestPose();
        _boundController = controller;
        var c = controller.Compiled;
        if (c.Errors.Count > 0 && !c.ErrorsReported)
        {
            c.ErrorsReported = true;
            foreach (var e in c.Errors) Debug.LogError("Animator controller " + c.Name + ": " + e);
        }
        _compiled = c;
        var n = c.Parameters.Length;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];

        _pathTransforms = new Transform?[c.Paths.Length];
        for (var i = 0; i < c.Paths.Length; i++)
        {
            var path = c.Paths[i];
            var t = path.Length == 0 ? transform : transform.Find(path);
            if (t is null) Debug.LogWarning("Animator: " + c.Name + " animates '" + path + "', which is not below " + transform.GetPath() + ".");
            // A missing transform is stored as null to keep the indexes in step with c.Paths;
            // Apply skips it.
            _pathTransforms[i] = t;
        }

        var channels = c.ChannelCount;
        _rest = new float[channels];
        _sampleA = new float[channels];
        _sampleB = new float[channels];
        _frozen = new float[channels];
        _output = new float[channels];
        for (var ti = 0; ti < c.Targets.Length; ti++)
        {
            var t = _pathTransforms[c.Targets[ti].Path];
            if (t is null) continue;
            var v = c.Targets[ti].Kind switch
            {
                ChannelKind.Position => t.localPosition,
                ChannelKind.Rotation => Quat.ToEuler(t.localRotation),
                _ => t.localScale,
            };
            _rest[ti * 3] = v.X;
            _rest[ti * 3 + 1] = v.Y;
            _rest[ti * 3 + 2] = v.Z;
        }
        // _output starts as the rest pose, so a transition interrupted before the first
        // EvaluatePose freezes a real pose, not zeros.
        Array.Copy(_rest, _output, channels);
        CreateBehaviours();
        RestartStateMachine();
    }

    private void Unbind()
    {
        // Comes before _compiled is cleared, because WriteRestPose does nothing without it.
        WriteRestPose();
        _compiled = null;
        _boundController = null;
        _behaviours = [];
    }

    /// <summary>Puts every animated transform back where it was when the controller was bound.</summary>
    private void WriteRestPose()
    {
        if (_compiled is null) return;
        Array.Copy(_rest, _output, _rest.Length);
        Apply(_output);
    }

    private void EvaluatePose()
    {
        var c = _compiled!;
        if (c.Targets.Length == 0) return;
        Sample(_current, _currentTime, _sampleA);
        if (_next < 0)
        {
            Array.Copy(_sampleA, _output, _output.Length);
        }
        else
        {
            Sample(_next, _nextTime, _sampleB);
            var from = _fromFrozenPose ? _frozen : _sampleA;
            // Weight of the incoming state: 0.1 s into a 0.4 s transition gives 0.25.
            var w = _transitionDuration <= 0f ? 1f : Mathf.Clamp01(_transitionElapsed / _transitionDuration);
            Blend(from, _sampleB, w, _output);
        }
        Apply(_output);
    }

    private void Sample(int state, float time, float[] into)
    {
        var s = _compiled!.States[state];
        // Start from the rest pose, so channels this state has no curve for hold their bound
        // value, not one left by an earlier sample.
        Array.Copy(_rest, into, into.Length);
        var channels = s.Channels;
        if (channels.Length == 0) return;
        // With a length of 2, time 5 samples a looping state at 1 and a non-looping one at 2,
        // where it holds its last pose.
        var t = s.Loop ? Mathf.Repeat(time, s.Length) : Mathf.Clamp(time, 0f, s.Length);
        var curves = s.Curves;
        for (var i = 0; i < channels.Length; i++) into[channels[i]] = curves[i].Evaluate(t);
    }

    private void Blend(float[] a, float[] b, float w, float[] into)
    {
        var targets = _compiled!.Targets;
        for (var ti = 0; ti < targets.Length; ti++)
        {
            var k = ti * 3;
            if (targets[ti].Kind == ChannelKind.Rotation)
            {
                // Blend rotations as rotations, so 350° and -10° meet the short way.
                var qa = Quat.Euler(a[k], a[k + 1], a[k + 2]);
                var qb = Quat.Euler(b[k], b[k + 1], b[k + 2]);
                var e = Quat.ToEuler(Quaternion.Slerp(qa, qb, w));
                into[k] = e.X;
                into[k + 1] = e.Y;
                into[k + 2] = e.Z;
            }
            else
            {
                into[k] = a[k] + (b[k] - a[k]) * w;
                into[k + 1] = a[k + 1] + (b[k + 1] - a[k + 1]) * w;
                into[k + 2] = a[k + 2] + (b[k + 2] - a[k + 2]) * w;
            }
        }
    }

    private void Apply(float[] pose)
    {
        var c = _compiled!;
        var targets = c.Targets;
        for (var ti = 0; ti < targets.Length; ti++)
        {
            var t = _pathTransforms[targets[ti].Path];
            // A child can be destroyed after binding; its channels are still computed but not
            // written.
            if (t is null || t.isDestroyed) continue;
            var k = ti * 3;
            var v = new Vector3(pose[k], pose[k + 1], pose[k + 2]);
            switch (targets[ti].Kind)
            {
                case ChannelKind.Position: t.localPosition = v; break;
                case ChannelKind.Rotation: t.localRotation = Quat.Euler(v); break;
                default: t.localScale = v; break;
            }
        }
    }
}
