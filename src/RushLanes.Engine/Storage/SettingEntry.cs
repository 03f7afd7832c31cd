namespace RushLanes.Engine;

/// <summary>The type a stored setting was last written with.</summary>
internal enum SettingType : byte
{
    Int,
    Float,
    String,
}

/// <summary>
/// One stored setting. A struct so the per-frame reads out of the store's dictionary copy
/// a few fields and never touch the heap.
/// </summary>
internal readonly struct SettingEntry
{
    public readonly SettingType Type;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    SettingEntry(SettingType type, int i, float f, string? s)
    {
        Type = type;
        Int = i;
        Float = f;
        String = s;
    }

    public static SettingEntry OfInt(int value) => new(SettingType.Int, value, 0f, null);
    public static SettingEntry OfFloat(float value) => new(SettingType.Float, 0, value, null);
    public static SettingEntry OfString(string value) => new(SettingType.String, 0, 0f, value);

    /// <summary>
    /// Same type and same value; floats compare by their bits so that writing NaN again,
    /// or swapping 0 for -0, is seen for what it is.
    /// </summary>
    public bool SameAs(in SettingEntry other) =>
        Type == other.Type && Type switch
        {
            SettingType.Int => Int == other.Int,
            SettingType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
}
