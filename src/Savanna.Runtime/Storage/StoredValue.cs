namespace Savanna.Runtime.Storage;

internal enum StoredKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One value of the store; a float is kept as its bit pattern so it comes back exactly.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Bits, string? Text)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, null);

    public static StoredValue Of(float value) => new(StoredKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static StoredValue Of(string value) => new(StoredKind.String, 0, value);

    public float Float => BitConverter.Int32BitsToSingle(Bits);
}
