/*
 * Sets the key-table environment variable to good and bad values and checks the key and the file
 * contents that Persist then gives. Use changes both the process-wide variable and the tables held
 * by Persist, so the constructor starts from the built-in tables and Dispose returns to them;
 * later tests in the process would otherwise run under a foreign key.
 */
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;

namespace ZentryStrike.Game.Tests.Save;

/// <summary>The key tables come from a setting so that builds with the same tables share saves.</summary>
public sealed class SaveKeySettingTests : IDisposable
{
    readonly SaveFixture fx = new();
    readonly byte[] builtInKey;

    /// <summary>
    /// Each byte of Masked is the complement of the one in Mask, such as 01 and FE, so their XOR is
    /// 32 bytes of FF.
    /// </summary>
    const string Mask = "000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F";
    const string Masked = "FFFEFDFCFBFAF9F8F7F6F5F4F3F2F1F0EFEEEDECEBEAE9E8E7E6E5E4E3E2E1E0";

    public SaveKeySettingTests()
    {
        Use(null);
        builtInKey = Persist.GetCryptoKey();
        fx.log.Clear();
    }

    public void Dispose()
    {
        Use(null);
        fx.Dispose();
    }

    static void Use(string? setting)
    {
        // Must come before ReloadKeyTables, which takes up the new value; null removes the
        // variable.
        Environment.SetEnvironmentVariable(Persist.KEY_TABLES_VARIABLE, setting);
        Persist.ReloadKeyTables();
    }

    [Fact]
    public void Key_IsTheTwoTablesXored()
    {
        Use(Mask + ":" + Masked);
        Assert.Equal(Enumerable.Repeat((byte)0xFF, 32).ToArray(), Persist.GetCryptoKey());
        Assert.Empty(fx.log.Lines);
    }

    [Fact]
    public void FilesLoad_OnlyUnderTheTablesTheyWereWrittenWith()
    {
        var path = fx.PathOf("k.bin");
        Use(Mask + ":" + Masked);
        Persist.WriteAllText(path, "written with the set tables", true);

        Use(null);
        Assert.Null(Persist.ReadAllText(path, true));

        // Lower-case digits and outer spaces give the same tables, so the file opens again.
        Use(" " + Mask.ToLowerInvariant() + ":" + Masked + " ");
        Assert.Equal("written with the set tables", Persist.ReadAllText(path, true));
    }

    /// <summary>
    /// In turn: no separator, one table, three tables, a second table of 2 digits, and one of the
    /// full 64 characters that are not all hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData(Mask)]
    [InlineData(Mask + ":" + Masked + ":" + Mask)]
    [InlineData(Mask + ":" + "FF")]
    [InlineData(Mask + ":" + "GG" + "FEFDFCFBFAF9F8F7F6F5F4F3F2F1F0EFEEEDECEBEAE9E8E7E6E5E4E3E2E1E0")]
    public void MalformedSetting_IsLogged_AndTheBuiltInTablesStay(string setting)
    {
        Use(setting);

        Assert.Equal(builtInKey, Persist.GetCryptoKey());
        Assert.Equal(new[] { "Save key setting ZENTRY_STRIKE_SAVE_KEY_TABLES is not two tables of 64 hexadecimal digits joined by ':'; using the built-in tables." }, fx.Errors);
    }
}
