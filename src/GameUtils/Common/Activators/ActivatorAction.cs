using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Something an activator does, at once or <see cref="delayFrames"/> frames later (and after that frame's drawing with <see cref="waitFrameEnd"/>).</summary>
public class ActivatorAction : Behaviour, IActivatorAction
{
    public int delayFrames;
    public bool waitFrameEnd;

    public virtual void Activate()
    {
        if (delayFrames > 0 || waitFrameEnd) Deferred(destroyCancellationToken).Forget();
        else InternalActivate();
    }

    private async Task Deferred(CancellationToken token)
    {
        for (var i = 0; i < delayFrames; i++) await Frame.NextFrame();
        if (waitFrameEnd) await Frame.Yield(FramePhase.EndOfFrame);
        if (!token.IsCancellationRequested) InternalActivate();
    }

    protected virtual void InternalActivate()
    {
    }
}
