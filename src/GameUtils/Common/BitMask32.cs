namespace Quillon.GameUtils.Misc;

/// <summary>32 flags in one unsigned integer, addressed by bit number (taken modulo 32).</summary>
[Serializable]
public struct BitMask32
{
    public uint data;

    public BitMask32(uint init) => data = init;

    public bool this[int bit]
    {
        readonly get => data.GetBit(bit);
        set => data = data.SetBit(bit, value);
    }
}
