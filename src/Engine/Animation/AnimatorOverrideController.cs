namespace Quarry.Engine;

/// <summary>
/// Another controller's state machine with some of its clips replaced (a character's weapon-specific
/// motions over the shared locomotion). Parameters, states and transitions are the base controller's;
/// a state plays the override of its clip when one is listed under the clip's name.
/// </summary>
[Serializable]
public sealed class AnimatorOverrideController : AnimatorController
{
    /// <summary>The controller whose state machine is played.</summary>
    public AnimatorController? runtimeAnimatorController;

    public List<AnimationClipOverride> overrides = new();

    public AnimatorOverrideController()
    {
    }

    public AnimatorOverrideController(AnimatorController baseController)
    {
        runtimeAnimatorController = baseController;
    }

    /// <summary>The clip played in place of the base clip named <paramref name="originalClipName"/> (null: the original).</summary>
    public AnimationClip? this[string originalClipName]
    {
        get
        {
            foreach (var o in overrides)
                if (o.original == originalClipName) return o.clip;
            return null;
        }
        set
        {
            overrides.RemoveAll(o => o.original == originalClipName);
            if (value is not null) overrides.Add(new AnimationClipOverride { original = originalClipName, clip = value });
            Invalidate();
        }
    }

    public override List<AnimationClip> animationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            var baseController = runtimeAnimatorController;
            if (baseController is null) return clips;
            foreach (var clip in baseController.animationClips)
            {
                var played = this[clip.name] ?? clip;
                if (!clips.Contains(played)) clips.Add(played);
            }
            return clips;
        }
    }

    private protected override CompiledController Compile()
    {
        var baseController = runtimeAnimatorController;
        var merged = new AnimatorController
        {
            name = string.IsNullOrEmpty(name) ? (baseController?.name ?? "AnimatorOverrideController") : name,
        };
        if (baseController is null)
        {
            var empty = CompiledController.Build(merged);
            empty.Errors.Clear();
            empty.Errors.Add("it overrides no controller");
            return empty;
        }
        merged.parameters = baseController.parameters;
        merged.transitions = baseController.transitions;
        merged.defaultState = baseController.defaultState;
        foreach (var s in baseController.states)
        {
            if (s is null) continue;
            var replacement = s.clip is null ? null : this[s.clip.name];
            merged.states.Add(new AnimatorState
            {
                name = s.name,
                tag = s.tag,
                clip = replacement ?? s.clip,
                speed = s.speed,
                loop = s.loop,
                behaviours = s.behaviours,
            });
        }
        return CompiledController.Build(merged);
    }
}

/// <summary>One clip replacement of an <see cref="AnimatorOverrideController"/>.</summary>
[Serializable]
public sealed class AnimationClipOverride
{
    /// <summary>Name of the base controller's clip.</summary>
    public string original = string.Empty;

    public AnimationClip? clip;
}
