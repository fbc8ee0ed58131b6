namespace Quillon.GameUtils.Misc;

/// <summary>Bit reads and writes on packed flags; the bit number is taken modulo 32.</summary>
public static class BitsExtensions
{
    private static uint Mask(int bit) => 1u << (bit & 31);

    public static bool GetBit(this uint data, int bit) => (data & Mask(bit)) != 0;

    public static uint SetBit(this uint data, int bit, bool val) => val ? data | Mask(bit) : data & ~Mask(bit);

    public static bool GetBit(this int data, int bit) => ((uint)data & Mask(bit)) != 0;

    public static int SetBit(this int data, int bit, bool val) => (int)((uint)data).SetBit(bit, val);

    /// <summary>Bits 8 to 31 of a byte never exist: they read as false.</summary>
    public static bool GetBit(this byte data, int bit) => (data & (byte)Mask(bit)) != 0;

    /// <summary>The mask is cut to 8 bits, so setting bit 8 or above returns the data unchanged.</summary>
    public static int SetBit(this byte data, int bit, bool val)
    {
        var mask = (byte)Mask(bit);
        return (val ? data | mask : data & ~mask) & 0xFF;
    }
}
