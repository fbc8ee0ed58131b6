namespace Quillon.GameUtils.Misc;

/// <summary>A float range as designers set it on components (spawn delays, speeds).</summary>
[Serializable]
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float Clamp(float val) => val < min ? min : val > max ? max : val;

    public override readonly string ToString() => "[" + min + ", " + max + "]";
}
