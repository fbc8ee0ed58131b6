/// <summary>A gun's tuning, set with its template.</summary>
[Serializable]
public class GunCfg
{
    public float zoomFov = 20f;
    public float zoomTime = 0.15f;
    public float zoomSpeedMult = 0.3f;
    public int damage = 100;
    public float stabilityAng = 2f;
    public float stabilitySpeed = 2f;
}
