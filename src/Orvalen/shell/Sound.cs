using System.Collections;
using Orvalen.Engine.Tweening;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// Music and sound effects. One looping tune at a time, started at once or after a 1.5 s fade-out; effects
/// on six channels taken in rotation. Clips come from the sound bundles on demand; effect clips stay pooled
/// once loaded. The latest music request wins: a tune whose load ends after a newer play, switch or stop is
/// dropped. A component of the persistent root; main thread only.
/// </summary>
public sealed class Sound : Component
{
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public enum eType
    #pragma warning restore IDE1006
    {
        Bgm,
        Se,
    }

    public enum BGM
    {
        None, Start, Maintain, Title, Register, Lobby, BattleLobby, Battle, DeckSelect, DeckEdit, Match, DarkRoom,
        Library, Boss, OldCastle, Wilderness, MadWoods, Lake, WitchsValley, MountainsOfMadness, WasteyardByload,
        Graveyard, FernhillRuins, Rosenburg, FarthestVillage,
    }

    public enum SE
    {
        Beep1, Beep2, Beep3, Button1, Button2, Growth, PointDown, PointUp, Popup, Select1, Select2, Select3, Select4,
        Select5, Unlock, CardCut1, CardCut2, CardCut3, CardDeal1, CardDeal2, CardDeal3, CardDealShort1, CardDealShort2,
        CardDealShort3, CardDealShort4, CardSerach, CardShuffle0, CardShuffle1, CardSteal1, CardSteal2, CardSwipe1,
        ChangePhase, Dice, Power, ResultLose1, ResultLose2, ResultLose3, ResultWin1, ResultWin2, HighLowWin, HighLowLose,
        Shooting1, Shooting2, Shooting3, Shooting4, Slash, Quake,
    }

    public const int SE_CHANNEL = 6;

    public const float SwitchFadeSeconds = 1.5f;

    public const string ObjectName = "Sound";

    /// <summary>The tunes' asset paths; <see cref="BGM.None"/> has none.</summary>
    public static readonly IReadOnlyDictionary<BGM, string> BgmList = new Dictionary<BGM, string>
    {
        [BGM.Start] = "BGM/ovbgm1", [BGM.Maintain] = "BGM/ovbgm1", [BGM.Title] = "BGM/ovbgm1", [BGM.Register] = "BGM/ovbgm1",
        [BGM.Lobby] = "BGM/ovbgm2", [BGM.BattleLobby] = "BGM/ovbgm3", [BGM.Battle] = "BGM/ovbgm4", [BGM.DeckSelect] = "BGM/bgm011",
        [BGM.DeckEdit] = "BGM/bgm011", [BGM.Match] = "BGM/ovbgm3", [BGM.DarkRoom] = "BGM/bgm012", [BGM.Library] = "BGM/bgm013",
        [BGM.Boss] = "BGM/bgm010", [BGM.OldCastle] = "BGM/bgm000", [BGM.Wilderness] = "BGM/bgm006", [BGM.MadWoods] = "BGM/bgm001",
        [BGM.Lake] = "BGM/bgm003", [BGM.WitchsValley] = "BGM/ovbgm4", [BGM.MountainsOfMadness] = "BGM/bgm009",
        [BGM.WasteyardByload] = "BGM/bgm002", [BGM.Graveyard] = "BGM/bgm004", [BGM.FernhillRuins] = "BGM/bgm007",
        [BGM.Rosenburg] = "BGM/bgm008", [BGM.FarthestVillage] = "BGM/bgm005",
    };

    /// <summary>The effects' asset paths: "SE/" and the name, except the misspelt card search.</summary>
    public static readonly IReadOnlyDictionary<SE, string> SeList =
        Enum.GetValues<SE>().ToDictionary(se => se, se => se == SE.CardSerach ? "SE/CardSearch" : "SE/" + se);

    private static readonly HostInstance<Sound> instance = new();

    private readonly Dictionary<SE, AudioClip> poolSe = [];
    private readonly Dictionary<string, ABHashSet> abHashDic = new(StringComparer.Ordinal);
    private SceneObject? @object;
    private AudioSource? sourceBgm;
    private AudioSource? sourceSeDefault;
    private AudioSource?[] sourceSeArray = [];
    private int seRotationChannel;
    private string aBrul = "";
    private int bgmGeneration;
    private Sequence? bgmFade;

    /// <summary>Fetches a clip; the shared bundle cache unless a test sets its own.</summary>
    internal Func<string, ABHashSet, SoundClipLoad> ClipLoader { get; set; } = SoundClipLoad.FromCache;

    /// <summary>
    /// The stored music and effect volumes, read when a tune or effect starts. The options record fills
    /// these in; until then both are 1.
    /// </summary>
    internal static Func<float> VolumeBGM { get => volumeBgm.Value; set => volumeBgm.Value = value; }

    internal static Func<float> VolumeSE { get => volumeSe.Value; set => volumeSe.Value = value; }

    private static readonly ContextSlot<Func<float>> volumeBgm = new(static () => 1f);
    private static readonly ContextSlot<Func<float>> volumeSe = new(static () => 1f);

    /// <summary>The channel used last by the rotation.</summary>
    internal int RotationChannel => seRotationChannel;

    internal AudioSource? BgmSource => sourceBgm;

    internal IReadOnlyList<AudioSource?> SeSources => sourceSeArray;

    internal int PooledEffects => poolSe.Count;

    /// <summary>The component on the persistent object "MainController", found on first use.</summary>
    public static Sound? GetInstance()
    {
        if (instance.Alive is { } alive) return alive;
        if (SceneObject.Find("MainController")?.GetComponent<Sound>() is not { } found) return null;
        instance.Set(found);
        return found;
    }

    protected override void OnStart() => sourceSeArray = new AudioSource?[SE_CHANNEL];

    protected override void OnDestroyed()
    {
        instance.Clear(this);
    }

    /// <summary>Stops the music at once and plays <paramref name="key"/> looped once it is loaded.</summary>
    public static void PlayBgm(BGM key) => Act(s => s.PlayBgmNow(key));

    /// <summary>Fades the music out over 1.5 s, then as <see cref="PlayBgm"/>; the same tune starts again from the beginning.</summary>
    public static void SwitchBgm(BGM key) => Act(s => s.SwitchBgmNow(key));

    /// <summary>The tune named <paramref name="title"/> (any letter case), as the stage data names it.</summary>
    public static void SwitchBgm(string title)
    {
        foreach (var name in Enum.GetNames<BGM>())
        {
            if (!string.Equals(name, title, StringComparison.OrdinalIgnoreCase)) continue;
            SwitchBgm(Enum.Parse<BGM>(name));
            return;
        }
        // A misspelt stage tune leaves the music as it is.
        Debugger.LogAlert("Sound: no tune named", title);
    }

    /// <summary>Stops the music, also a tune still loading or waiting behind a fade.</summary>
    public static void StopBgm() => Act(s =>
    {
        s.NewMusicRequest();
        s.Source(eType.Bgm).Stop();
    });

    /// <summary>Plays the effect on <paramref name="channel"/> 0 to 5, or on the next channel of the rotation.</summary>
    public static void PlaySe(SE key, int channel = -1)
    {
        // Effects start on every tap and page turn: no closure for them.
        if (GetInstance() is { } sound) sound.StartRoutine(sound.PlaySeRoutine(key, channel, play: true));
        else Debugger.LogAlert(noPlayer);
    }

    public static void ChangeVolumeBGM(float v) => Act(s => s.sourceBgm?.Volume = v);

    /// <summary>Sets the idle default effect source; effects started later read the stored volume.</summary>
    public static void ChangeVolumeSE(float v) => Act(s => s.sourceSeDefault?.Volume = v);

    public void SetABURL(string url) => aBrul = url ?? "";

    /// <summary>Takes the sound bundles' records and preloads every effect into the pool.</summary>
    public void SetABHashSets(ABHashSet[] abhs)
    {
        ArgumentNullException.ThrowIfNull(abhs);
        foreach (var record in abhs)
            if (!abHashDic.TryAdd(record.path, record))
                Debugger.LogAlert("Sound: the bundle", record.path, "is listed twice; the first stays");
        foreach (var se in Enum.GetValues<SE>()) StartRoutine(PlaySeRoutine(se, -1, play: false));
    }

    private static void Act(Action<Sound> action)
    {
        if (GetInstance() is { } sound) action(sound);
        else Debugger.LogAlert(noPlayer);
    }

    private static readonly object?[] noPlayer = ["Sound: no sound player yet"];

    private void PlayBgmNow(BGM key)
    {
        int generation = NewMusicRequest();
        Source(eType.Bgm).Stop();
        StartRoutine(LoadBgm(key, generation));
    }

    private void SwitchBgmNow(BGM key)
    {
        int generation = NewMusicRequest();
        var source = Source(eType.Bgm);
        bgmFade = new Sequence()
            .Append(Tweens.To(() => source.Volume, v => source.Volume = v, 0f, SwitchFadeSeconds).WithEase(Ease.InQuart))
            .OnComplete(() =>
            {
                if (generation != bgmGeneration) return;
                source.Stop();
                source.Volume = 1f;
                PlayBgmNow(key);
            })
            .BindTo(@object);
    }

    // A newer request outdates every earlier load and fade.
    private int NewMusicRequest()
    {
        bgmFade?.Kill();
        bgmFade = null;
        return ++bgmGeneration;
    }

    private IEnumerator LoadBgm(BGM key, int generation)
    {
        if (Record(BgmList.GetValueOrDefault(key)) is not { } record) yield break;
        var load = ClipLoader(aBrul, record);
        yield return load;
        if (load.Clip is not { } clip)
        {
            Debugger.LogAlert("error: " + load.Error);
            yield break;
        }
        if (generation != bgmGeneration) yield break;
        var source = Source(eType.Bgm);
        source.Loop = true;
        source.Clip = clip;
        source.Volume = VolumeBGM();
        source.Play();
    }

    private IEnumerator PlaySeRoutine(SE key, int channel, bool play)
    {
        if (Record(SeList.GetValueOrDefault(key)) is not { } record)
        {
            Debugger.LogAlert("WTF!!!", SeList.GetValueOrDefault(key));
            yield break;
        }
        var source = Source(eType.Se, channel);
        if (poolSe.TryGetValue(key, out var pooled))
        {
            source.Clip = pooled;
            source.Volume = VolumeSE();
            source.Loop = false;
            yield return Wait.EndOfFrame;
            if (!play) yield break;
            if (source.Play()) yield break;
            // The pooled clip was destroyed: fetch it again.
            poolSe.Remove(key);
        }
        var load = ClipLoader(aBrul, record);
        yield return load;
        if (load.Clip is not { } clip)
        {
            Debugger.LogAlert("error: " + load.Error);
            yield break;
        }
        poolSe.TryAdd(key, clip);
        source.Loop = false;
        source.Clip = clip;
        source.Volume = VolumeSE();
        if (play) source.Play();
    }

    private ABHashSet? Record(string? tablePath)
    {
        if (tablePath is null) return null;
        return abHashDic.GetValueOrDefault(tablePath.ToLowerInvariant());
    }

    private AudioSource Source(eType type, int channel = -1)
    {
        if (@object is null || !@object.IsAlive()) CreateSources();
        if (type == eType.Bgm) return sourceBgm!;
        if (channel is < 0 or >= SE_CHANNEL)
        {
            seRotationChannel = seRotationChannel + 1 >= SE_CHANNEL ? 0 : seRotationChannel + 1;
            channel = seRotationChannel;
        }
        return sourceSeArray[channel]!;
    }

    private void CreateSources()
    {
        @object = new SceneObject(ObjectName);
        Host.Scenes.MakePersistent(@object);
        sourceBgm = @object.AddComponent<AudioSource>();
        sourceSeDefault = @object.AddComponent<AudioSource>();
        if (sourceSeArray.Length != SE_CHANNEL) sourceSeArray = new AudioSource?[SE_CHANNEL];
        for (var i = 0; i < SE_CHANNEL; i++) sourceSeArray[i] = @object.AddComponent<AudioSource>();
    }
}
