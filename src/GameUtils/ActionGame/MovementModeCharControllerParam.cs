using System.Numerics;

namespace Quillon.GameUtils.ActionGame;

/// <summary>The character controller's capsule for one movement mode.</summary>
[Serializable]
public sealed class MovementModeCharControllerParam
{
    public HumanActionAnimation.MovementMode movementMode;
    public float radius;
    public float height;
    public Vector3 center;
}
