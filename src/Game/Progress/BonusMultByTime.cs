/// <summary>A reward multiplier for missions won before <see cref="untillTime"/> seconds.</summary>
[Serializable]
public sealed class BonusMultByTime
{
    public float untillTime;
    public float bonus;
}
