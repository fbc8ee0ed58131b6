using System.Numerics;
using Quarry.Engine;

/// <summary>Turns its object about its own z axis at a constant speed in scaled game time.</summary>
public class RotationAnimation : Behaviour
{
    public int rotationSpeed;
    public int direction;
    public float rotation;

    protected override void Start()
    {
        if (direction == 0) direction = 1;
    }

    protected override void Update()
    {
        rotation = Time.deltaTime * rotationSpeed * direction;
        transform.Rotate(new Vector3(0f, 0f, rotation));
    }
}
