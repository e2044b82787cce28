/*
 * Pins the text format of a colour preference: base64 of one kind byte followed by 4-byte floats,
 * written by SetColorRecord and read by GetColorRecord. A readable record gives its first four
 * floats, a well-formed one that is too short, or a missing key, gives a clear colour in silence,
 * and a damaged one gives a clear colour plus an error in the log. Reading leaves the stored value
 * as it was. xUnit builds the class anew for each test case, so the log and the in-memory store
 * start empty and a log count of 0 covers that case alone.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Prefs;
using Game.Frontend;

namespace Game.Tests.Frontend;

public sealed class ColorRecordTests
{
    /// <summary>
    /// 24 characters with one padding sign hold 17 bytes: the kind byte and 4 x 4 bytes of floats.
    /// </summary>
    private const string OpaqueRed = "AAAAgD8AAAAAAAAAAAAAgD8=";
    private readonly Log log = new();
    private readonly PreferenceStore prefs;

    public ColorRecordTests() => prefs = PreferenceStore.InMemory(log);

    [Fact]
    public void Opaque_red_is_the_documented_text_both_ways()
    {
        Assert.True(prefs.SetColorRecord("VehicleWheelsColor0", new Vector4(1, 0, 0, 1)));
        Assert.Equal(OpaqueRed, prefs.GetString("VehicleWheelsColor0"));

        prefs.SetString("VehicleSmokeColor3", OpaqueRed);
        Assert.Equal(new Vector4(1, 0, 0, 1), prefs.GetColorRecord("VehicleSmokeColor3", log));
        Assert.Equal(0, log.Count);
    }

    [Theory]
    [InlineData(0x3F800000u, 0x00000000u, 0x3DCCCCCDu, 0x3E4CCCCDu)] // 1, 0, 0.1, 0.2
    [InlineData(0x80000000u, 0x7FC00001u, 0xFFBFFFFFu, 0x7F800000u)] // -0, quiet NaN with payload, negative NaN, +inf
    [InlineData(0x00000001u, 0x7F7FFFFFu, 0xFF800000u, 0x7F800001u)] // smallest subnormal, largest, -inf, signalling NaN
    public void Round_trips_are_bit_for_bit(uint r, uint g, uint b, uint a)
    {
        var color = new Vector4(F(r), F(g), F(b), F(a));
        prefs.SetColorRecord("c", color);
        var back = prefs.GetColorRecord("c", log);
        // Bits are compared because float equality treats -0 and 0 as equal and can't tell one NaN
        // payload from another.
        Assert.Equal(new[] { r, g, b, a }, new[] { Bits(back.X), Bits(back.Y), Bits(back.Z), Bits(back.W) });
    }

    /// <summary>
    /// The first value names the case in the failure message. Record(0, 19) has a 19-byte body,
    /// which doesn't divide by 4; the 16-byte bodies do, so those two rows fail on their kind byte
    /// alone.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        // 20 bytes is not 1 + 4n.
        { "twenty bytes", Record(0, 19), "Corrupt preference file for bad" },
        // Well formed, but integers, not floats.
        { "kind 1", Record(1, 16), "bad is not a Float array" },
        { "colour kind", Record(7, 16), "bad is not a Float array" },
        { "nothing at all", Array.Empty<byte>(), "Corrupt preference file for bad" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_records_log_read_clear_and_stay_stored(string name, byte[] bytes, string message)
    {
        string text = Convert.ToBase64String(bytes);
        prefs.SetString("bad", text);
        Assert.Equal(Vector4.Zero, prefs.GetColorRecord("bad", log));
        Assert.True(log.Contains(message, LogLevel.Error), name);
        Assert.Equal(text, prefs.GetString("bad"));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAAgD8AAAAAAAAAAAAAgD8")] // padding cut off
    [InlineData("****")]
    public void Text_that_is_not_base64_is_a_damaged_record(string text)
    {
        prefs.SetString("VehicleWheelsColor2", text);
        Assert.Equal(Vector4.Zero, prefs.GetColorRecord("VehicleWheelsColor2", log));
        Assert.True(log.Contains("Corrupt preference file for VehicleWheelsColor2", LogLevel.Error));
        Assert.Equal(text, prefs.GetString("VehicleWheelsColor2"));
    }

    [Fact]
    public void Eight_floats_read_as_the_first_four()
    {
        // 33 bytes: the kind byte stays 0, and float i starts at byte 1 + 4i, so the fourth one
        // ends at byte 16.
        var bytes = new byte[1 + 8 * 4];
        for (int i = 0; i < 8; i++)
            BitConverter.TryWriteBytes(bytes.AsSpan(1 + 4 * i), (i + 1) * 0.1f);
        prefs.SetString("eight", Convert.ToBase64String(bytes));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), prefs.GetColorRecord("eight", log));
        Assert.Equal(0, log.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Fewer_than_four_floats_or_a_missing_key_read_clear_without_a_log(int floats)
    {
        // 0 gives 1 byte and 3 gives 13, both of the form 1 + 4n, so the length is valid and only
        // the count of floats falls short.
        prefs.SetString("short", Convert.ToBase64String(new byte[1 + 4 * floats]));
        Assert.Equal(Vector4.Zero, prefs.GetColorRecord("short", log));
        Assert.Equal(Vector4.Zero, prefs.GetColorRecord("missing", log));
        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void A_key_holding_a_number_is_a_damaged_record_and_keeps_its_number()
    {
        prefs.SetInt("VehicleWheelsColor1", 7);
        Assert.Equal(Vector4.Zero, prefs.GetColorRecord("VehicleWheelsColor1", log));
        Assert.True(log.Contains("Corrupt preference file for VehicleWheelsColor1", LogLevel.Error));
        Assert.Equal(7, prefs.GetInt("VehicleWheelsColor1"));
    }

    private static byte[] Record(byte kind, int bodyBytes)
    {
        var b = new byte[1 + bodyBytes];
        b[0] = kind;
        return b;
    }

    private static float F(uint bits) => BitConverter.UInt32BitsToSingle(bits);
    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);
}
