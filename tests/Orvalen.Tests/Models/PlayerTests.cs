/*
 * Checks how Player keeps its account on disk and how its state, ids and language behave. xUnit
 * builds a new instance of the class for each test, so each one works in its own temporary folder,
 * which Dispose removes. NewPlayer can be called several times on that folder, so a test saves
 * with one player and loads with the next, as a restart would. The account file holds the name and
 * then the password in UTF-8, each behind a two-byte big-endian length, with filler after them;
 * several tests build or read those bytes by hand.
 */
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public sealed class PlayerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-player-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Made when a player first calls the factory in NewPlayer, then shared by the players of the
    /// same test, so they work on one preferences object.
    /// </summary>
    private Preferences? store;

    private Player NewPlayer() => new(folder, () => store ??= new Preferences(folder));

    private string AccountFile => Path.Combine(folder, "ovcod.data");

    [Fact]
    public void FirstStartWritesTheAccountFileAndLoadsItBack()
    {
        var first = NewPlayer();
        using var log = Logger.Capture();
        Assert.True(first.LoadData());
        // A new player starts as Registered (see AvatarReadyFlagStaysOnceSet). The load that has
        // to create the account turns this into NonRegistered; the second load below finds the
        // file and ends as Registered.
        Assert.Equal(PlayerState.NonRegistered, first.GetState());
        Assert.Matches("^[0-9a-f]{32}$", first.Name);
        Assert.Matches("^[0-9a-f]{16}$", first.Password);

        var bytes = File.ReadAllBytes(AccountFile);
        // The size is the two length fields plus twice the text: 4 + 2 * (32 + 16) = 100. The name
        // fills bytes 2 to 33, the password 36 to 51, and the last 48 bytes are zero.
        Assert.Equal(100, bytes.Length);
        Assert.Equal(new byte[] { 0x00, 0x20 }, bytes[..2]);
        Assert.Equal(first.Name, System.Text.Encoding.UTF8.GetString(bytes, 2, 32));
        Assert.Equal(new byte[] { 0x00, 0x10 }, bytes[34..36]);
        Assert.Equal(first.Password, System.Text.Encoding.UTF8.GetString(bytes, 36, 16));
        Assert.All(bytes[52..], b => Assert.Equal(0, b));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AccountFile));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        var second = NewPlayer();
        Assert.True(second.LoadData());
        Assert.Equal((first.Name, first.Password), (second.Name, second.Password));
        Assert.Equal(PlayerState.Registered, second.GetState());
        Assert.True(log.Contains("Player: create data"));
        Assert.True(log.Contains("Player: load name is " + first.Name));
        // The capture spans both loads, so the password may show up neither when it is created nor
        // when it is read back.
        Assert.False(log.Contains(first.Password));
    }

    [Fact]
    public void SavedPairWithMultiByteTextRoundTripsAndReplacesTheOldFile()
    {
        var player = NewPlayer();
        // The length fields must count UTF-8 bytes, not characters: this name has 5 characters but
        // 9 bytes, the password 8 characters but 9 bytes.
        player.SetData("名前abc", "pässword");
        Assert.True(player.SaveData());
        player.SetData("x", "y");
        Assert.True(player.SaveData());
        // A shorter pair must also shrink the file: 1 + 1 characters give 2 * 2 + 4 = 8 bytes,
        // with no tail left from the longer pair saved before.
        Assert.Equal(2 * 2 + 4, new FileInfo(AccountFile).Length);
        player.SetData("名前abc", "pässword");
        Assert.True(player.SaveData());

        var loaded = NewPlayer();
        Assert.True(loaded.LoadData());
        Assert.Equal(("名前abc", "pässword"), (loaded.Name, loaded.Password));
    }

    [Fact]
    public void BytesAfterTheAccountAreIgnored()
    {
        // Lengths 1 and 2 mark off n and pw, and seven 9s follow. The loader must go by the
        // lengths and demand neither zero filler nor the usual size: this file has 14 bytes, while
        // saving the pair would give 2 * 3 + 4 = 10.
        File.WriteAllBytes(AccountFile, [0, 1, (byte)'n', 0, 2, (byte)'p', (byte)'w', 9, 9, 9, 9, 9, 9, 9]);
        var player = NewPlayer();
        Assert.True(player.LoadData());
        Assert.Equal(("n", "pw"), (player.Name, player.Password));
    }

    /// <summary>
    /// In order: no bytes; half a length field; length 5 with 2 bytes left; length 0x8000, which is
    /// 32768 or, read as signed, -32768; half a password length; length 3 with 1 byte left; length
    /// 0xFFFF with 3 left. A loader has to check each length against the bytes that remain before
    /// it takes the text.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles => new()
    {
        new byte[0],
        new byte[] { 0x00 },
        new byte[] { 0x00, 0x05, (byte)'a', (byte)'b' },
        new byte[] { 0x80, 0x00, 0x00, 0x00 },
        new byte[] { 0x00, 0x01, (byte)'n', 0x00 },
        new byte[] { 0x00, 0x01, (byte)'n', 0x00, 0x03, (byte)'p' },
        new byte[] { 0x00, 0x01, (byte)'n', 0xFF, 0xFF, (byte)'p', 0, 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsSetAsideAndNeverOverwritten(byte[] content)
    {
        File.WriteAllBytes(AccountFile, content);
        var player = NewPlayer();
        using var log = Logger.Capture();

        // On damage LoadData does not create an account itself. It moves the file aside, leaves
        // both texts empty and returns false, so the caller has to go on with CreateData and
        // SaveData, as below.
        Assert.False(player.LoadData());
        Assert.Equal(("", ""), (player.Name, player.Password));
        Assert.Equal(PlayerState.NonRegistered, player.GetState());
        Assert.False(File.Exists(AccountFile));
        var aside = Assert.Single(Directory.GetFiles(folder, "ovcod.data.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.True(log.Contains("kept as " + aside));

        // The start-up then goes on as on a first start.
        player.CreateData();
        Assert.True(player.SaveData());
        Assert.Equal(content, File.ReadAllBytes(aside));
        var reloaded = NewPlayer();
        Assert.True(reloaded.LoadData());
        Assert.Equal(player.Name, reloaded.Name);
    }

    [Fact]
    public void TwoDamagedFilesInOneSecondBothSurvive()
    {
        File.WriteAllBytes(AccountFile, [1]);
        Assert.False(NewPlayer().LoadData());
        // The first damaged file is still in the folder under its new name, so the second needs a
        // different one even within the same second; a clash would cost one of the two.
        File.WriteAllBytes(AccountFile, [2]);
        Assert.False(NewPlayer().LoadData());
        // Directory.GetFiles promises no order, so the bytes are sorted before the comparison.
        var kept = Directory.GetFiles(folder, "ovcod.data.damaged-*").Select(File.ReadAllBytes).SelectMany(b => b).Order();
        Assert.Equal(new byte[] { 1, 2 }, kept);
    }

    [Fact]
    public void TextTooLongForItsLengthFieldIsNotSaved()
    {
        var player = NewPlayer();
        // 40000 bytes would fit an unsigned 16-bit length but exceed the signed maximum of 32767.
        // SaveData answers false and leaves no file behind.
        player.SetData(new string('a', 40000), "p");
        Assert.False(player.SaveData());
        Assert.False(File.Exists(AccountFile));
    }

    /// <summary>
    /// The index is the digest word modulo the count, moved into 0 to count - 1 when the word is
    /// negative: -291292710 % 7 is -2 in C#, and -2 + 7 = 5; -1844219108 % 7 is -4, which gives 3.
    /// Taking the absolute value first would give 2 and 4. A count of zero or less yields 0 instead
    /// of a division error.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", 1, 0)]
    [InlineData("0123456789abcdef0123456789abcdef", 3, 2)]
    [InlineData("0123456789abcdef0123456789abcdef", 7, 1)]
    [InlineData("", 7, 5)]           // digest word -291292710
    [InlineData("", 10, 0)]
    [InlineData("player", 10, 4)]
    [InlineData("ffffffffffffffffffffffffffffffff", 7, 3)] // digest word -1844219108
    [InlineData("ffffffffffffffffffffffffffffffff", 10, 2)]
    [InlineData("名前", 7, 4)]
    [InlineData("player", 0, 0)]
    [InlineData("player", -2, 0)]
    public void ServerIndexMatchesIndependentVectors(string name, int count, int expected)
    {
        var player = NewPlayer();
        player.SetData(name, "secret");
        Assert.Equal(expected, player.ServerIndex(count));
    }

    [Theory]
    [InlineData(PlayerState.NonRegistered, false)]
    [InlineData(PlayerState.Registered, false)]
    [InlineData(PlayerState.Login, true)]
    [InlineData(PlayerState.Logout, false)]
    [InlineData(PlayerState.AvatarRegister, false)]
    [InlineData(PlayerState.AvatarReady, true)]
    [InlineData(PlayerState.NewGame, true)]
    [InlineData(PlayerState.OtherAvatarChecking, false)]
    [InlineData(PlayerState.Battle, false)]
    [InlineData(PlayerState.Tutorial, false)]
    public void LoginStates(PlayerState state, bool isLogin)
    {
        var player = NewPlayer();
        player.SetState(state);
        Assert.Equal(isLogin, player.IsLogin);
        Assert.Equal(state == PlayerState.Tutorial, player.IsTutorial);
    }

    [Fact]
    public void AvatarReadyFlagStaysOnceSet()
    {
        var player = NewPlayer();
        Assert.Equal(PlayerState.Registered, player.GetState());
        Assert.False(player.IsAvatarReady);
        // Setting the state twice shows that a repeat does not switch the flag off; moving to
        // Battle shows that it is remembered apart from the current state.
        player.SetState(PlayerState.AvatarReady);
        player.SetState(PlayerState.AvatarReady);
        player.SetState(PlayerState.Battle);
        Assert.True(player.IsAvatarReady);
    }

    [Fact]
    public void LoginSuccessStoresIdAndKeyWithoutLoggingTheKey()
    {
        var player = NewPlayer();
        using var log = Logger.Capture();
        player.LoginSuccess(7, "00112233445566778899aabbccddeeff00112233");
        Assert.Equal((7, "00112233445566778899aabbccddeeff00112233", PlayerState.Login),
            (player.UID, player.SessionKey, player.GetState()));
        Assert.Equal("277", player.UIDString);
        Assert.False(log.Contains("00112233445566778899aabbccddeeff00112233"));
    }

    /// <summary>
    /// In these rows the id's own digits follow a two-digit prefix that depends on the id: 27 and
    /// 7, 10 and 0, 10 and 18, 11 and 1234.
    /// </summary>
    [Theory]
    [InlineData(7, "277")]
    [InlineData(0, "100")]
    [InlineData(18, "1018")]
    [InlineData(1234, "111234")]
    public void UIDStrings(int uid, string shown)
    {
        var player = NewPlayer();
        player.LoginSuccess(uid, "k");
        Assert.Equal(shown, player.UIDString);
    }

    /// <summary>
    /// Higher bits are dropped without an error: 0x12345 keeps 0x2345 and loses the 1.
    /// </summary>
    [Theory]
    [InlineData(0x1234, new byte[] { 0x12, 0x34 })]
    [InlineData(0x12345, new byte[] { 0x23, 0x45 })]
    [InlineData(0, new byte[] { 0, 0 })]
    public void NetIntIsLow16BitsBigEndian(int value, byte[] expected) => Assert.Equal(expected, Player.GetNetInt(value));

    [Fact]
    public void LanguageIsStoredAndReadBack()
    {
        var player = NewPlayer();
        player.Lang = 0;
        player.GetLangInt();
        Assert.Equal(0, player.Lang);

        player.SetLangInt(1);
        Assert.Equal(1, player.Lang);
        player.SetLangInt(3);
        Assert.Equal(1, player.Lang);

        // This player gets a Preferences object of its own on the same folder, so the language
        // cannot come from the object the first player wrote to.
        var next = new Player(folder, () => new Preferences(folder));
        next.GetLangInt();
        Assert.Equal(1, next.Lang);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void StoredValueThatIsNoLanguageIsIgnored(int stored)
    {
        var prefs = new Preferences(folder);
        prefs.SetInt(Player.LANG_PREF_STR, stored);
        var player = new Player(folder, () => prefs);
        // 1 is a valid language and differs from both stored values, so an accepted bad value
        // would show.
        player.Lang = 1;
        player.GetLangInt();
        Assert.Equal(1, player.Lang);
    }

    [Fact]
    public void SyncRootIsReentrant()
    {
        var player = NewPlayer();
        // The setters run while this thread already holds the lock; if they took a lock that
        // cannot be re-entered by its owner, the test would hang or throw here.
        lock (player.SyncRoot)
        {
            player.SetState(PlayerState.AvatarReady);
            player.MatchRoomID = 12;
        }
        Assert.Equal((PlayerState.AvatarReady, 12), (player.GetState(), player.MatchRoomID));
    }
}
