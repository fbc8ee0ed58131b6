using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Fires its entries <see cref="delay"/> seconds of game time after it is activated.</summary>
public class TimerActivator : Activator
{
    public float delay;

    public override void Activate()
    {
        base.Activate();
        if (!isActiveAndEnabled) return;
        StartRoutine(async token =>
        {
            await Frame.Delay(delay, token);
            ActivateChildren();
        });
    }
}
