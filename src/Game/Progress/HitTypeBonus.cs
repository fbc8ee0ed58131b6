/// <summary>Coins per hit of one body-part type.</summary>
[Serializable]
public sealed class HitTypeBonus
{
    public HitInfo.HitType type;
    public int scBonus;
}
