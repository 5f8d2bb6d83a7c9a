/*
 * Builds the bytes of unusable save files for theory tests to write to disk and load. DamagedKinds
 * supplies the names, and Damaged turns a name into bytes, either by spoiling a good save or by
 * wrapping bad JSON in a sound stream. A new kind needs both an entry in the list and a case in
 * the switch, because an unknown name throws.
 */
using System.Buffers.Binary;
using CubeTug.Engine.Math;
using CubeTug.Game.Persistence;

namespace CubeTug.Game.Tests.Persistence;

/// <summary>Damaged save files of each kind the loader must survive.</summary>
public static class SaveFileSamples
{
    public static TheoryData<string> DamagedKinds => new()
    {
        "random bytes", "empty", "truncated", "root not a string", "json does not parse",
        "json not an object", "length prefix past the end",
    };

    public static byte[] Damaged(string kind)
    {
        byte[] good = SaveFileCodec.Encode(new SavedDatas { sessionCount = 4, softCurrency = 99 });
        switch (kind)
        {
            case "random bytes":
                // The fixed seed gives the same 300 bytes on each run, so a failure can be
                // repeated.
                GameRandom.Seed(1234);
                var bytes = new byte[300];
                for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)GameRandom.Range(0, 256);
                return bytes;
            case "empty": return Array.Empty<byte>();
            // Half the length falls inside the JSON text, so both the rest of the string and the
            // end marker are lost.
            case "truncated": return good[..(good.Length / 2)];
            case "root not a string": return RootIntArray();
            case "json does not parse": return SaveFileCodec.EncodeString("{\"sessionCount\":4,");
            case "json not an object": return SaveFileCodec.EncodeString("[4]");
            case "length prefix past the end":
                // A one-byte prefix of 100 over ten bytes of text.
                var head = SaveFileCodec.EncodeString("0123456789");
                // Index 22 follows the 17-byte header, the record type and the four-byte id. 100
                // is below 128, so the prefix stays one byte, but only 11 bytes follow it.
                head[22] = 100;
                return head;
            default: throw new ArgumentException(kind);
        }
    }

    // A valid stream whose root is an array of one 32-bit integer.
    static byte[] RootIntArray()
    {
        // 17 bytes of header, 14 for the array record (type 1, id 4, length 4, element type 1,
        // value 4) and 1 end marker.
        var b = new byte[17 + 14 + 1];
        b[0] = 0x00;
        // The root id, which must equal the object id written at offset 18 for the array to be the
        // root.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(5), -1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(9), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(13), 0);
        b[17] = 0x0F;                                            // array of one primitive type
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 1); // object id
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), 1); // length
        b[26] = 8;                                               // Int32
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(27), 42);
        b[31] = 0x0B;
        return b;
    }
}
