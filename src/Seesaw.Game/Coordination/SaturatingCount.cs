namespace Coordination;

/// <summary>Stock counts that stop at the largest 32-bit value instead of wrapping round to a negative one.</summary>
public static class SaturatingCount
{
    public static int Add(int count, int amount) => (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);
}
