using System.Globalization;

namespace ZentryStrike.Game.Save;

public static partial class Persist
{
    /// <summary>
    /// Environment variable that replaces the two key tables: 64 hexadecimal digits of <c>keyMask</c>, a
    /// colon, 64 of <c>maskedKey</c>. Saves only load in builds and set-ups that use the same tables.
    /// </summary>
    public const string KEY_TABLES_VARIABLE = "ZENTRY_STRIKE_SAVE_KEY_TABLES";

    const int KEY_SIZE = 32;

    static readonly byte[] builtInKeyMask =
    {
        0x04, 0x35, 0x2E, 0xF9, 0x0D, 0x18, 0x8A, 0x58, 0xFB, 0x00, 0x78, 0x81, 0x59, 0xBE, 0xFF, 0x14,
        0x4A, 0x93, 0xA1, 0x5C, 0xE7, 0x44, 0x39, 0x56, 0xD5, 0x5B, 0x76, 0xDA, 0x7B, 0xCC, 0x06, 0xC2,
    };

    static readonly byte[] builtInMaskedKey =
    {
        0x59, 0x30, 0x54, 0x38, 0xDE, 0x72, 0x65, 0x4F, 0x8D, 0x49, 0x86, 0x83, 0x36, 0xC9, 0x79, 0x02,
        0x3D, 0x85, 0x50, 0xC6, 0xF7, 0x58, 0x44, 0xF6, 0x54, 0x7D, 0x2C, 0x94, 0xB5, 0xA9, 0x15, 0x99,
    };

    sealed record KeyTables(byte[] keyMask, byte[] maskedKey);

    // Read by worker threads; replaced whole, never changed in place.
    static volatile KeyTables keyTables = ReadKeyTables();

    /// <summary>A new 32-byte array holding the cipher key; built again for every use, never kept.</summary>
    public static byte[] GetCryptoKey()
    {
        var tables = keyTables;
        var key = new byte[KEY_SIZE];
        for (int i = 0; i < KEY_SIZE; i++) key[i] = (byte)(tables.maskedKey[i] ^ tables.keyMask[i]);
        return key;
    }

    /// <summary>Reads the key setting again (tests, or after the environment changed).</summary>
    internal static void ReloadKeyTables() => keyTables = ReadKeyTables();

    static KeyTables ReadKeyTables()
    {
        var builtIn = new KeyTables(builtInKeyMask, builtInMaskedKey);
        var text = Environment.GetEnvironmentVariable(KEY_TABLES_VARIABLE);
        if (string.IsNullOrWhiteSpace(text)) return builtIn;
        var parts = text.Trim().Split(':');
        if (parts.Length == 2 && TryParseTable(parts[0], out var mask) && TryParseTable(parts[1], out var masked))
            return new KeyTables(mask, masked);
        Debug.LogError("Save key setting " + KEY_TABLES_VARIABLE + " is not two tables of 64 hexadecimal digits joined by ':'; using the built-in tables.");
        return builtIn;
    }

    static bool TryParseTable(string hex, out byte[] table)
    {
        table = new byte[KEY_SIZE];
        hex = hex.Trim();
        if (hex.Length != KEY_SIZE * 2) return false;
        for (int i = 0; i < KEY_SIZE; i++)
            if (!byte.TryParse(hex.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out table[i])) return false;
        return true;
    }
}
