using System.Buffers.Binary;
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Network;

namespace Orvalen.Models;

/// <summary>
/// The account and session state of a client context. Socket threads and the main thread both use it, so
/// every operation runs under one reentrant lock, which callers may also hold to apply several
/// operations as one unit (<see cref="SyncRoot"/>).
/// </summary>
public class Player : BaseModel
{
    public const string LANG_PREF_STR = "OrvalenSC_LANG";

    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    private const string fileName = "/ovcod.data";
    #pragma warning restore IDE1006

    private const string BackupSuffix = ".before-transfer";

    // Made on first use in each context; the context makes it once even when threads race.
    private static readonly ContextSlot<Player> instance = new(static _ => new Player(DataFolder.Path, () => Preferences.Shared));

    private readonly Lock gate = new();
    private readonly string folder;
    private readonly Func<Preferences> preferences;

    private string name = "";
    private string password = "";
    private int uid;
    private string? sessionKey;
    private PlayerState state = PlayerState.Registered;
    private int starterDeck;
    private int matchRoomID;
    private int[] currentSupplyCharaIDs = [];
    private int clientMajorVersion, clientMinorVersion, clientRevisionVersion, binDataVersion, downVersion;
    private int lang;
    private bool isVersionInfoGot;
    private bool isAvatarReady;
    private int storyCharaID;
    private int questCharaID;
    private Avatar? avatar;
    private Quest? quest;
    private QuestChapter? questChapter;
    private readonly List<NoticeInventory> newsNotices = [];
    private readonly List<NoticeInventory> presentNotices = [];
    private readonly List<AchievementInventory> achievementInventories = [];
    private readonly List<Item> items = [];

    // Set when a damaged account file could not be moved aside: it must then never be replaced.
    private bool accountFileHeld;
    private string? setAsidePath;

    /// <summary>The three part sets offered at avatar registration.</summary>
    public string[]? ResistrationInfo;

    internal Player(string folder, Func<Preferences> preferences)
    {
        this.folder = folder;
        this.preferences = preferences;
    }

    public static Player Instance => instance.Value;

    /// <summary>Makes <paramref name="player"/> the current context's player: a test world's account with its own folder.</summary>
    internal static void UseInstance(Player player) => instance.Value = player;

    /// <summary>The lock every operation takes; hold it to apply several operations as one.</summary>
    public Lock SyncRoot => gate;

    internal string FilePath => folder + fileName;

    /// <summary>
    /// Raised with the folder when the account file (or its backup) or the stored language could not be written; may come from any
    /// thread. The old file, if any, is still in place.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>The folder the account file lives in: the data folder.</summary>
    internal string Folder => folder;

    /// <summary>Where the last damaged account file was moved aside to; none when none was.</summary>
    public string? SetAsidePath
    {
        get { lock (gate) return setAsidePath; }
    }

    /// <summary>The account file as it was before a transfer, kept until the transferred account has logged in.</summary>
    internal string BackupPath => FilePath + BackupSuffix;

    public string Name
    {
        get { lock (gate) return name; }
    }

    public string Password
    {
        get { lock (gate) return password; }
    }

    public void SetData(string n, string p)
    {
        ArgumentNullException.ThrowIfNull(n);
        ArgumentNullException.ThrowIfNull(p);
        lock (gate)
        {
            name = n;
            password = p;
        }
    }

    /// <summary>
    /// Reads the account file, or makes up and saves a new account when there is none. A damaged file
    /// is moved aside, never overwritten: the name and password are then left empty, the state is
    /// NonRegistered and the result is false, and the caller makes a new account as on a first start.
    /// </summary>
    public bool LoadData()
    {
        lock (gate)
        {
            var path = FilePath;
            if (!File.Exists(path))
            {
                Logger.Log("Player: create data  ");
                state = PlayerState.NonRegistered;
                CreateData();
                SaveData();
                return true;
            }

            byte[]? bytes = null;
            string? problem;
            try
            {
                bytes = File.ReadAllBytes(path);
                problem = ReadAccount(bytes, out var n, out var p);
                if (problem == null)
                {
                    name = n;
                    password = p;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "unreadable: " + e.Message;
            }

            if (problem != null)
            {
                SetAside(path, problem);
                name = "";
                password = "";
                state = PlayerState.NonRegistered;
                return false;
            }

            Logger.Log("Player: load data dir " + path);
            Logger.Log("Player: load name is " + name);
            return true;
        }
    }

    /// <summary>A new account: a GUID as 32 lowercase hex digits and a 16-digit random password.</summary>
    public void CreateData()
    {
        lock (gate)
        {
            name = Guid.NewGuid().ToString("N");
            password = SRP.genRndBigNum()[..16];
            Logger.Log("Player:name is " + name);
        }
    }

    /// <summary>
    /// Writes the account file: replaced atomically, readable by its owner only. False (and logged) when
    /// it could not be written or must not be replaced.
    /// </summary>
    public bool SaveData()
    {
        lock (gate)
        {
            if (accountFileHeld)
            {
                Logger.Write(LogLevel.LogRed, "Player: the damaged account file could not be moved aside; not replacing it");
                return false;
            }
            var nameBytes = UTF8.StringToByteArray(name);
            var passwordBytes = UTF8.StringToByteArray(password);
            if (nameBytes.Length > short.MaxValue || passwordBytes.Length > short.MaxValue)
            {
                Logger.Write(LogLevel.LogRed, "Player: account name or password too long to save");
                return false;
            }
            var buffer = new byte[2 * (nameBytes.Length + passwordBytes.Length) + 4];
            GetNetInt(nameBytes.Length).CopyTo(buffer, 0);
            nameBytes.CopyTo(buffer, 2);
            GetNetInt(passwordBytes.Length).CopyTo(buffer, 2 + nameBytes.Length);
            passwordBytes.CopyTo(buffer, 4 + nameBytes.Length);
            Logger.Log("Player: save name is " + name);
            return WriteAtomically(FilePath, buffer);
        }
    }

    /// <summary>
    /// Takes another device's account over: the current file is kept as a backup (the oldest one, should an
    /// earlier transfer never have logged in), then the account file is replaced. False, with the account in
    /// memory and on disk unchanged, when either write failed.
    /// </summary>
    public bool TakeOverAccount(string n, string p)
    {
        ArgumentNullException.ThrowIfNull(n);
        ArgumentNullException.ThrowIfNull(p);
        lock (gate)
        {
            if (File.Exists(FilePath) && !File.Exists(BackupPath))
            {
                byte[] previous;
                try
                {
                    previous = File.ReadAllBytes(FilePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Logger.Write(LogLevel.LogRed, "Player: could not read the account file to back it up: " + e.Message);
                    return false;
                }
                if (!WriteAtomically(BackupPath, previous)) return false;
            }
            var (oldName, oldPassword) = (name, password);
            SetData(n, p);
            if (SaveData()) return true;
            (name, password) = (oldName, oldPassword);
            return false;
        }
    }

    /// <summary>The low 16 bits of <paramref name="i"/>, big-endian.</summary>
    public static byte[] GetNetInt(int i) => [(byte)(i >> 8), (byte)i];

    /// <summary>Which of <paramref name="count"/> authentication servers this account uses, always the same one.</summary>
    public int ServerIndex(int count)
    {
        if (count <= 0)
        {
            Logger.Write(LogLevel.LogRed, "Player: Error, Wrong Server Number");
            return 0;
        }
        var digest = SHA1.Hash(UTF8.StringToByteArray(Name));
        int index = BinaryPrimitives.ReadInt32LittleEndian(digest) % count;
        if (index < 0) index += count;
        Logger.Log("Player: Server Index is " + index);
        return index;
    }

    /// <summary>Stores the login's user id and session key; the state becomes Login.</summary>
    public void LoginSuccess(int uid, string key)
    {
        lock (gate)
        {
            this.uid = uid;
            sessionKey = key;
            state = PlayerState.Login;
            // The account in the file has now proved itself; the one it replaced is no longer needed.
            if (File.Exists(BackupPath))
            {
                TryDelete(BackupPath);
                Logger.Log("Player: the transferred account logged in; its backup is removed");
            }
        }
    }

    public int UID
    {
        get { lock (gate) return uid; }
    }

    public string? SessionKey
    {
        get { lock (gate) return sessionKey; }
    }

    /// <summary>The id shown to the user.</summary>
    public string UIDString
    {
        get
        {
            int id = UID;
            return string.Concat((id % 2 + 1).ToString(CultureInfo.InvariantCulture), (id % 9).ToString(CultureInfo.InvariantCulture),
                id.ToString(CultureInfo.InvariantCulture));
        }
    }

    public PlayerState GetState()
    {
        lock (gate) return state;
    }

    public void SetState(PlayerState s)
    {
        lock (gate)
        {
            state = s;
            if (s == PlayerState.AvatarReady) isAvatarReady = true;
        }
    }

    public bool IsLogin => GetState() is PlayerState.Login or PlayerState.AvatarReady or PlayerState.NewGame;

    public bool IsTutorial => GetState() == PlayerState.Tutorial;

    public bool IsAvatarReady
    {
        get { lock (gate) return isAvatarReady; }
    }

    public void SetVersionInfo(int clientMajorVersion, int clientMinorVersion, int clientRevisionVersion, int binDataVersion, int downVersion)
    {
        lock (gate)
        {
            this.clientMajorVersion = clientMajorVersion;
            this.clientMinorVersion = clientMinorVersion;
            this.clientRevisionVersion = clientRevisionVersion;
            this.binDataVersion = binDataVersion;
            this.downVersion = downVersion;
            isVersionInfoGot = true;
        }
    }

    public int ClientMajorVersion { get { lock (gate) return clientMajorVersion; } }
    public int ClientMinorVersion { get { lock (gate) return clientMinorVersion; } }
    public int ClientRevisionVersion { get { lock (gate) return clientRevisionVersion; } }
    public int BinDataVersion { get { lock (gate) return binDataVersion; } }
    public int DownVersion { get { lock (gate) return downVersion; } }
    public bool IsVersionInfoGot { get { lock (gate) return isVersionInfoGot; } }

    public int Lang
    {
        get { lock (gate) return lang; }
        set { lock (gate) lang = value; }
    }

    /// <summary>Stores the language in the preferences and uses it; only 0 and 1 are languages.</summary>
    public void SetLangInt(int langNum)
    {
        if (langNum is not (Const.LangJpn or Const.LangTcn))
        {
            Logger.Write(LogLevel.LogRed, "Player: not a language", langNum);
            return;
        }
        var store = preferences();
        store.SetInt(LANG_PREF_STR, langNum);
        try
        {
            store.Save();
        }
        catch (IOException e)
        {
            Logger.Write(LogLevel.LogAlert, "Player: could not save the language", e.Message);
            ReportWriteFailure(Path.GetDirectoryName(Path.GetFullPath(store.FilePath)) ?? store.FilePath);
        }
        Lang = langNum;
    }

    /// <summary>Takes the stored language when there is one (0 or 1); otherwise keeps the current one.</summary>
    public void GetLangInt()
    {
        var store = preferences();
        if (!store.HasKey(LANG_PREF_STR)) return;
        int stored = store.GetInt(LANG_PREF_STR, -1);
        if (stored is Const.LangJpn or Const.LangTcn)
            Lang = stored;
        else
            Logger.Write(LogLevel.LogYellow, "Player: ignored the stored language", stored);
    }

    /// <summary>The logged-in avatar; none until the data session delivers it.</summary>
    public Avatar? Avatar
    {
        get { lock (gate) return avatar; }
        set { lock (gate) avatar = value; }
    }

    /// <summary>
    /// Rebuilds the news and the unread presents from the server's parallel lists; notice ids without a
    /// record are skipped, and so are entries beyond the shortest list.
    /// </summary>
    public void SetNotices(int[] noticeInvId, int[] noticeId, int[] noticeReaded, string? expireDate)
    {
        lock (gate)
        {
            newsNotices.Clear();
            presentNotices.Clear();
            var dates = (expireDate ?? "").Split('|');
            int count = ParallelCount("SetNotices", noticeInvId.Length, noticeId.Length, noticeReaded.Length);
            for (int i = 0; i < count; i++)
            {
                var notice = Notice.ID(noticeId[i]);
                if (notice == null) continue;
                NoticeInventoryParam.StringToDatetime(i < dates.Length ? dates[i] : null, out var expire);
                var entry = new NoticeInventory(new NoticeInventoryParam
                {
                    inventoryID = noticeInvId[i],
                    noticeID = noticeId[i],
                    readed = noticeReaded[i],
                    beforeAvatarID = 0,
                    expireDate = expire,
                    notice = notice,
                });
                if (notice.Kind == Const.NoticeKindMessage)
                    newsNotices.Add(entry);
                else if ((notice.Kind is Const.NoticeKindFixedTreasure or Const.NoticeKindSelectableTreasure) && noticeReaded[i] == 0)
                    presentNotices.Add(entry);
            }
        }
    }

    public NoticeInventory? GetNewsNotice(int index)
    {
        lock (gate) return index >= 0 && index < newsNotices.Count ? newsNotices[index] : null;
    }

    public int NewsNoticeCount
    {
        get { lock (gate) return newsNotices.Count; }
    }

    public NoticeInventory? GetPresentNotice(int index)
    {
        lock (gate) return index >= 0 && index < presentNotices.Count ? presentNotices[index] : null;
    }

    public int PresentNoticeCount
    {
        get { lock (gate) return presentNotices.Count; }
    }

    /// <summary>Removes a present once it was received.</summary>
    public void RemoveNotice(NoticeInventory ni)
    {
        lock (gate) presentNotices.Remove(ni);
    }

    /// <summary>Rebuilds the missions from the server's parallel lists; needs the avatar to be set first.</summary>
    public void SetMission(int[] achievementInvId, int[] achivementId, int[] progress, string? endAt)
    {
        lock (gate)
        {
            achievementInventories.Clear();
            var dates = (endAt ?? "").Split('|');
            int avatarId = avatar?.ID ?? 0;
            int count = ParallelCount("SetMission", achievementInvId.Length, achivementId.Length, progress.Length);
            for (int i = 0; i < count; i++)
            {
                Logger.Log("Player: mission", achivementId[i]);
                achievementInventories.Add(new AchievementInventory(new AchievementInventoryParam(achievementInvId[i], avatarId,
                    achivementId[i], 0, progress[i], i < dates.Length ? dates[i] : "", Achievement.ID(achivementId[i]))));
            }
        }
    }

    public AchievementInventory? GetMission(int index)
    {
        lock (gate) return index >= 0 && index < achievementInventories.Count ? achievementInventories[index] : null;
    }

    public int AchievementInventoriesCount
    {
        get { lock (gate) return achievementInventories.Count; }
    }

    /// <summary>Removes a mission once its reward was taken.</summary>
    public void RemoveAchievement(AchievementInventory ai)
    {
        lock (gate) achievementInventories.Remove(ai);
    }

    /// <summary>Replaces the owned items, one per index of the two parallel lists.</summary>
    public void SetItemns(int[] itemInvId, int[] itemId)
    {
        lock (gate)
        {
            items.Clear();
            int count = ParallelCount("SetItemns", itemInvId.Length, itemId.Length);
            for (int i = 0; i < count; i++)
                items.Add(new Item(itemInvId[i], itemId[i]));
        }
    }

    /// <summary>A snapshot of the owned items.</summary>
    public List<Item> Items
    {
        get { lock (gate) return [.. items]; }
    }

    public Quest? Quest
    {
        get { lock (gate) return quest; }
        set { lock (gate) quest = value; }
    }

    public QuestChapter? QuestChapter
    {
        get { lock (gate) return questChapter; }
        set { lock (gate) questChapter = value; }
    }

    public int StarterDeck
    {
        get { lock (gate) return starterDeck; }
        set { lock (gate) starterDeck = value; }
    }

    public int MatchRoomID
    {
        get { lock (gate) return matchRoomID; }
        set { lock (gate) matchRoomID = value; }
    }

    public int[] CurrentSupplyCharaIDs
    {
        get { lock (gate) return currentSupplyCharaIDs; }
        set { lock (gate) currentSupplyCharaIDs = value ?? []; }
    }

    public int StoryCharaID
    {
        get { lock (gate) return storyCharaID; }
        set { lock (gate) storyCharaID = value; }
    }

    public int QuestCharaID
    {
        get { lock (gate) return questCharaID; }
        set { lock (gate) questCharaID = value; }
    }

    // Server lists that should run in parallel but do not are cut to the shortest, with a log line.
    private static int ParallelCount(string operation, params int[] lengths)
    {
        int count = lengths.Min();
        if (lengths.Max() != count)
            Logger.Write(LogLevel.LogYellow, "Player: " + operation + " lists differ in length", string.Join(",", lengths));
        return count;
    }

    // Null when the bytes hold a whole account, else what is wrong with them.
    internal static string? ReadAccount(byte[] bytes, out string n, out string p)
    {
        n = p = "";
        if (bytes.Length < 2) return "no name length";
        int nameLength = BinaryPrimitives.ReadInt16BigEndian(bytes);
        if (nameLength < 0 || bytes.Length < 4 + nameLength) return "name length " + nameLength + " does not fit";
        int passwordLength = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(2 + nameLength));
        if (passwordLength < 0 || bytes.Length < 4 + nameLength + passwordLength) return "password does not fit";
        n = UTF8.ByteArrayToString(bytes, 2, nameLength);
        p = UTF8.ByteArrayToString(bytes, 4 + nameLength, passwordLength);
        return null;
    }

    private void SetAside(string path, string problem)
    {
        setAsidePath = null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (int i = 1; File.Exists(aside); i++)
            aside = path + ".damaged-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            setAsidePath = aside;
            Logger.Write(LogLevel.LogAlert, "Player: account file damaged (" + problem + "); kept as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            accountFileHeld = true;
            Logger.Write(LogLevel.LogAlert, "Player: account file damaged (" + problem + ") and could not be moved aside: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(LogLevel.LogYellow, "Player: could not remove " + path + ": " + e.Message);
        }
    }

    private bool WriteAtomically(string path, byte[] content)
    {
        var temporary = path + ".tmp";
        try
        {
            // A leftover would keep its own rights when truncated; start from a fresh file.
            File.Delete(temporary);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(temporary, options))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(LogLevel.LogAlert, "Player: could not save the account file: " + e.Message);
            TryDelete(temporary);
            ReportWriteFailure(Path.GetDirectoryName(Path.GetFullPath(path)) ?? path);
            return false;
        }
    }

    private void ReportWriteFailure(string folder)
    {
        try
        {
            WriteFailed?.Invoke(folder);
        }
        catch (Exception report)
        {
            Logger.Write(LogLevel.LogFatalError, "Player: the write failure's report threw", report);
        }
    }
}
