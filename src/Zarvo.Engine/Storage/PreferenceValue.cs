namespace Zarvo.Engine;

/// <summary>
/// One typed preference value. Numbers, booleans and float bits share <see cref="Number"/> so a value
/// is a small struct with no boxing; equality is exact (floats compare by bits, strings ordinally).
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, long Number, string? Text)
{
    public int AsInt => (int)Number;

    public long AsLong => Number;

    public bool AsBool => Number != 0;

    public float AsFloat => BitConverter.Int32BitsToSingle((int)Number);

    public string AsString => Text ?? "";

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, null);

    public static PreferenceValue FromLong(long value) => new(PreferenceKind.Long, value, null);

    public static PreferenceValue FromBool(bool value) => new(PreferenceKind.Bool, value ? 1 : 0, null);

    public static PreferenceValue FromFloat(float value) =>
        new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PreferenceValue FromString(string value) => new(PreferenceKind.String, 0, value);
}
