using Quarry.Engine;

/// <summary>Keeps the object's face (the side along its negative forward axis) turned to the main camera.</summary>
public class Billboard : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is not null) transform.forward = -cam.transform.forward;
    }
}
