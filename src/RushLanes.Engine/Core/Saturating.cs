namespace RushLanes.Engine;

/// <summary>
/// Sums that stop at the type's limits instead of wrapping. Every sum of coins, scores, prices and
/// counters goes through these: a balance of 2,147,483,600 plus 74 coins stays at int.MaxValue rather
/// than turning into a large debt that refuses every purchase.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    public static int Subtract(int a, int b)
    {
        long difference = (long)a - b;
        return difference > int.MaxValue ? int.MaxValue : difference < int.MinValue ? int.MinValue : (int)difference;
    }

    public static int Multiply(int a, int b)
    {
        long product = (long)a * b;
        return product > int.MaxValue ? int.MaxValue : product < int.MinValue ? int.MinValue : (int)product;
    }

    public static long Add(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow happened exactly when both operands share a sign that the sum does not.
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    /// <summary>Adds one to a counter, which then stays at int.MaxValue.</summary>
    public static void Increment(ref int counter)
    {
        if (counter < int.MaxValue) counter++;
    }

    /// <summary>A whole number of units from a float (a distance, a score) clamped into int's range; NaN gives 0.</summary>
    public static int ToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= 2147483647f) return int.MaxValue;
        if (value <= -2147483648f) return int.MinValue;
        return (int)value;
    }
}
