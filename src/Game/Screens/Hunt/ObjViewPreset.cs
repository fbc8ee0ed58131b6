using Quarry.Engine;

/// <summary>A view preset for templates: what to look at, from which angle and with which field of view.</summary>
[Serializable]
public sealed class ObjViewPreset
{
    public string Name = "";
    public GameObject? target;
    public float rotationTarget;
    public float fov = -1f;
}
