using System.Buffers.Binary;
using System.Numerics;
using Engine.Logging;
using Engine.Prefs;

namespace Game.Frontend;

/// <summary>Element kinds of a stored array record; the first byte of the record.</summary>
public enum RecordKind : byte
{
    Float = 0,
    Int32 = 1,
    Bool = 2,
    String = 3,
    Vector2 = 4,
    Vector3 = 5,
    Quaternion = 6,
    Color = 7,
}

/// <summary>
/// A colour kept in the preference store as Base64 text of a float-array record: one kind byte (0,
/// floats) and then r, g, b, a as little-endian IEEE-754 singles, 17 bytes in all. Opaque red is
/// "AAAAgD8AAAAAAAAAAAAAgD8=". Colours are written as four floats, never with the colour kind, and
/// only float records are read back. A damaged record is logged and reads as clear (0, 0, 0, 0);
/// the text stays in the store untouched.
/// </summary>
public static class ColorRecord
{
    public const string CorruptMessage = "Corrupt preference file for ";
    public const string WrongKindMiddle = " is not a ";
    public const string WrongKindEnd = " array";

    private const int HeaderBytes = 1;
    private const int ElementBytes = 4;
    private const int ColorElements = 4;

    /// <summary>Encodes the colour and stores it under the key; always true.</summary>
    public static bool SetColorRecord(this PreferenceStore prefs, string key, Vector4 color)
    {
        prefs.SetString(key, Encode(color));
        return true;
    }

    /// <summary>The first four floats of the key's record, or (0, 0, 0, 0) when the key is missing, the record is damaged or holds fewer than four.</summary>
    public static Vector4 GetColorRecord(this PreferenceStore prefs, string key, Log log)
    {
        float[] values = GetFloatArray(prefs, key, log);
        return values.Length < ColorElements ? Vector4.Zero : new Vector4(values[0], values[1], values[2], values[3]);
    }

    public static string Encode(Vector4 color)
    {
        Span<byte> block = stackalloc byte[HeaderBytes + ColorElements * ElementBytes];
        block[0] = (byte)RecordKind.Float;
        BinaryPrimitives.WriteSingleLittleEndian(block[1..], color.X);
        BinaryPrimitives.WriteSingleLittleEndian(block[5..], color.Y);
        BinaryPrimitives.WriteSingleLittleEndian(block[9..], color.Z);
        BinaryPrimitives.WriteSingleLittleEndian(block[13..], color.W);
        return Convert.ToBase64String(block);
    }

    /// <summary>Decodes the key's float-array record; empty when the key is missing or the record is damaged (logged).</summary>
    public static float[] GetFloatArray(PreferenceStore prefs, string key, Log log)
    {
        if (!prefs.HasKey(key))
            return Array.Empty<float>();

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(prefs.GetString(key));
        }
        catch (FormatException)
        {
            // The record format has no answer for this; it is as unusable as a record of the wrong length.
            log.Error(CorruptMessage + key + " (the text is not Base64)");
            return Array.Empty<float>();
        }

        if (bytes.Length < HeaderBytes || (bytes.Length - HeaderBytes) % ElementBytes != 0)
        {
            log.Error(CorruptMessage + key);
            return Array.Empty<float>();
        }
        if (bytes[0] != (byte)RecordKind.Float)
        {
            log.Error(key + WrongKindMiddle + KindName(RecordKind.Float) + WrongKindEnd);
            return Array.Empty<float>();
        }

        var values = new float[(bytes.Length - HeaderBytes) / ElementBytes];
        for (int i = 0; i < values.Length; i++)
            values[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(HeaderBytes + i * ElementBytes));
        return values;
    }

    public static string KindName(RecordKind kind) => kind switch
    {
        RecordKind.Float => "Float",
        RecordKind.Int32 => "Int32",
        RecordKind.Bool => "Bool",
        RecordKind.String => "String",
        RecordKind.Vector2 => "Vector2",
        RecordKind.Vector3 => "Vector3",
        RecordKind.Quaternion => "Quaternion",
        RecordKind.Color => "Color",
        _ => "Unknown",
    };
}
