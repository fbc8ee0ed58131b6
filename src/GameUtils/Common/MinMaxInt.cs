namespace Quillon.GameUtils.Misc;

/// <summary>An integer range as designers set it on components.</summary>
[Serializable]
public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly int Clamp(int val) => val < min ? min : val > max ? max : val;

    public override readonly string ToString() => "[" + min + ", " + max + "]";
}
