using Quarry.Engine;

/// <summary>Where an animal goes and how fast; edited inside the animal's template and the hunt that places it.</summary>
[Serializable]
public class MovementData
{
    public Transform? target;
    public float walkSpeed;
    public float runSpeed;
    public float hittenSpeed;
    public float reachDist = 3f;
}
