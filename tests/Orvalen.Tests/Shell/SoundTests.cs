using Orvalen.Engine;
using Orvalen.Shell;
using Orvalen.Tests.Models;
using BGM = Orvalen.Shell.Sound.BGM;
using SE = Orvalen.Shell.Sound.SE;

namespace Orvalen.Tests.Shell;

/// <summary>The sound player on a headless host with the null audio device and loads the test finishes by hand.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly Sound sound;
    private readonly List<(string Path, SoundClipLoad Load)> loads = [];

    public SoundTests()
    {
        host = new GameHost(clock, clock);
        sound = new SceneObject("MainController").AddComponent<Sound>();
        sound.ClipLoader = (folder, record) =>
        {
            var load = new SoundClipLoad();
            loads.Add((record.path, load));
            if (AutoLoad) load.Loaded(Clip(record.name));
            return load;
        };
        sound.SetABURL("http://127.0.0.1/AssetBundles/");
        Step();
    }

    private bool AutoLoad { get; set; } = true;

    public void Dispose()
    {
        host.Dispose();
    }

    private static AudioClip Clip(string name) => new ToneClip(name, 3.0);

    private static ABHashSet Record(string path) => new(path, "0123456789abcdef0123456789abcdef");

    private void Records(params string[] paths) => sound.SetABHashSets([.. paths.Select(Record)]);

    private void Step(double seconds = 0.1)
    {
        clock.Advance(seconds);
        host.RunFrame();
    }

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    private string? Music => sound.BgmSource is { IsPlaying: true } source ? source.Clip!.Name : null;

    private string[] Channels => [.. sound.SeSources.Select(s => s is { IsPlaying: true } ? s.Clip!.Name : "-")];

    [Fact]
    public void Preloading_all_effects_advances_the_rotation_so_the_next_effect_plays_on_channel_0()
    {
        Records([.. Sound.SeList.Values.Select(p => p.ToLowerInvariant())]);
        Assert.Equal(47, loads.Count);
        Assert.Equal(47 % 6, sound.RotationChannel);
        Steps(2);
        Assert.Equal(47, sound.PooledEffects);
        Assert.All(Channels, c => Assert.Equal("-", c));
        Sound.PlaySe(SE.Beep1);
        Step();
        Assert.Equal(["beep1", "-", "-", "-", "-", "-"], Channels);
        Assert.Equal(47, loads.Count);
    }

    [Fact]
    public void Rotated_effects_start_on_channel_1_and_a_named_channel_leaves_the_rotation_alone()
    {
        Records("se/beep1", "se/cardsearch");
        loads.Clear();
        sound.ClipLoader = (_, record) =>
        {
            var load = new SoundClipLoad();
            load.Loaded(Clip(record.name));
            return load;
        };
        var before = sound.RotationChannel;
        Sound.PlaySe(SE.CardSerach, 4);
        Assert.Equal(before, sound.RotationChannel);
        Sound.PlaySe(SE.Beep1);
        Assert.Equal((before + 1) % 6, sound.RotationChannel);
        Step();
        Assert.Equal("cardsearch", Channels[4]);
        Assert.Equal("beep1", Channels[(before + 1) % 6]);
    }

    [Fact]
    public void Sounds_without_a_record_play_nothing_and_fetch_nothing()
    {
        Records("se/beep1");
        Steps(2);
        loads.Clear();
        Sound.PlaySe(SE.Quake);
        Sound.PlayBgm(BGM.Lobby);
        Steps(2);
        Assert.Empty(loads);
        Assert.Null(Music);
        Assert.All(Channels, c => Assert.Equal("-", c));
    }

    [Fact]
    public void A_failed_fetch_pools_nothing_and_the_next_request_fetches_again()
    {
        AutoLoad = false;
        Records("se/beep1");
        foreach (var (_, load) in loads) load.Failed("status 404");
        Steps(2);
        Assert.Equal(0, sound.PooledEffects);
        AutoLoad = true;
        Sound.PlaySe(SE.Beep1);
        Step();
        Assert.Equal(1, sound.PooledEffects);
        Assert.Contains("beep1", Channels);
    }

    [Fact]
    public void A_destroyed_pooled_clip_is_fetched_again()
    {
        Records("se/beep1");
        Steps(2);
        var first = sound.SeSources.First(s => s?.Clip is not null)!.Clip!;
        first.Destroy();
        loads.Clear();
        Sound.PlaySe(SE.Beep1);
        Steps(2);
        Assert.Single(loads);
        Assert.Contains("beep1", Channels);
    }

    [Fact]
    public void A_switch_fades_the_tune_out_in_1_5_s_then_plays_the_next_at_the_stored_volume()
    {
        Records("bgm/ovbgm1", "bgm/ovbgm2");
        Sound.VolumeBGM = () => 0.6f;
        Sound.PlayBgm(BGM.Title);
        Step();
        Assert.Equal("ovbgm1", Music);
        Assert.Equal(0.6f, sound.BgmSource!.Volume);
        Assert.True(sound.BgmSource.Loop);
        Sound.SwitchBgm("lobby");
        Steps(8);
        // In-quartic: 0.8 s of 1.5 s is (8/15)^4 = 8 % of the way down.
        Assert.InRange(sound.BgmSource.Volume, 0.6f * (1 - 0.09f), 0.6f * (1 - 0.07f));
        Assert.Equal("ovbgm1", Music);
        Steps(9);
        Assert.Equal("ovbgm2", Music);
        Assert.Equal(0.6f, sound.BgmSource.Volume);
    }

    [Fact]
    public void Switching_to_no_tune_fades_out_and_stays_silent()
    {
        Records("bgm/ovbgm1");
        Sound.PlayBgm(BGM.Start);
        Step();
        Sound.SwitchBgm(BGM.None);
        Steps(17);
        Assert.Null(Music);
        Assert.Equal(1f, sound.BgmSource!.Volume);
    }

    [Fact]
    public void The_latest_music_request_wins_over_loads_and_fades_still_running()
    {
        Records("bgm/ovbgm1", "bgm/ovbgm2", "bgm/ovbgm3");
        AutoLoad = false;
        loads.Clear();
        Sound.PlayBgm(BGM.Title);
        Sound.PlayBgm(BGM.Lobby);
        loads[1].Load.Loaded(Clip("ovbgm2"));
        Step();
        loads[0].Load.Loaded(Clip("ovbgm1"));
        Steps(2);
        Assert.Equal("ovbgm2", Music);

        AutoLoad = true;
        Sound.SwitchBgm(BGM.Match);
        Step();
        Sound.PlayBgm(BGM.Title);
        Steps(20);
        Assert.Equal("ovbgm1", Music);

        AutoLoad = false;
        Sound.PlayBgm(BGM.Lobby);
        Sound.StopBgm();
        loads[^1].Load.Loaded(Clip("ovbgm2"));
        Steps(2);
        Assert.Null(Music);

        Sound.SwitchBgm(BGM.Lobby);
        Sound.StopBgm();
        AutoLoad = true;
        Steps(20);
        Assert.Null(Music);
    }

    private static Orvalen.Models.StageParam[] SampleStageRows(string language) =>
        EngineJson.Deserialize<Orvalen.Models.StageParamSet>(Orvalen.StandIn.Assets.SampleMasterData.ReadTable(language, "stage"))?.Array ?? [];

    public static TheoryData<string, int> SampleStages()
    {
        var stages = new TheoryData<string, int>();
        foreach (var language in Orvalen.StandIn.Assets.SampleMasterData.Languages)
            foreach (var row in SampleStageRows(language))
                stages.Add(language, row.id);
        return stages;
    }

    [Theory]
    [MemberData(nameof(SampleStages))]
    public void Every_sample_stage_plays_a_tune_of_the_sound_service(string language, int stageId)
    {
        var row = SampleStageRows(language).Single(r => r.id == stageId);
        Records([.. Sound.BgmList.Values.Distinct().Select(p => p.ToLowerInvariant())]);
        Sound.SwitchBgm(row.bgm!);
        Steps(20);
        var tune = Enum.GetValues<BGM>().Single(b => string.Equals(b.ToString(), row.bgm, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(Sound.BgmList[tune]["BGM/".Length..], Music);
    }

    [Fact]
    public void A_misspelt_tune_name_leaves_the_music_playing()
    {
        Records("bgm/ovbgm1");
        Sound.PlayBgm(BGM.Title);
        Step();
        Sound.SwitchBgm("Lobbby");
        Steps(20);
        Assert.Equal("ovbgm1", Music);
    }

    [Fact]
    public void Clips_come_from_their_bundles_through_the_cache_and_a_missing_bundle_plays_nothing()
    {
        using var server = new Orvalen.TestSupport.LoopbackHttpServer();
        var folder = Directory.CreateTempSubdirectory("orvalen-sound-");
        try
        {
            var cache = new BundleCache(folder.FullName);
            var bundle = new BundleWriter("beep1").AddAudio("beep1", Wav(8000)).ToArray();
            server.Serve("AssetBundles/se/beep1", bundle);
            sound.ClipLoader = (address, record) => SoundClipLoad.From(cache, address, record);
            sound.SetABURL(server.Url("AssetBundles/"));
            sound.SetABHashSets([new ABHashSet("se/beep1", BundleHash.Of(bundle).ToString()), Record("se/beep2")]);
            // The fetch waits on HTTP, which game time neither hurries nor hinders: frames run at once, bounded by count.
            new Orvalen.TestSupport.FrameDriver(host, clock).Until("the effect's bundle", () => sound.PooledEffects > 0, 100_000_000);
            Assert.Equal(1, sound.PooledEffects);
            Sound.PlaySe(SE.Beep1);
            Sound.PlaySe(SE.Beep2);
            Steps(3);
            Assert.Single(Channels, c => c == "beep1");
            Assert.Equal(1, server.RequestsFor("AssetBundles/se/beep1"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static byte[] Wav(int frames)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        return stream.ToArray();
    }

    [Fact]
    public void The_tables_name_every_tune_and_effect_path()
    {
        Assert.Equal(24, Sound.BgmList.Count);
        Assert.False(Sound.BgmList.ContainsKey(BGM.None));
        Assert.Equal("BGM/bgm005", Sound.BgmList[BGM.FarthestVillage]);
        Assert.Equal(47, Sound.SeList.Count);
        Assert.Equal("SE/CardSearch", Sound.SeList[SE.CardSerach]);
        Assert.Equal("SE/Quake", Sound.SeList[SE.Quake]);
        Assert.Equal("ovbgm1", new ABHashSet("bgm/ovbgm1.bundle", "0123456789abcdef0123456789abcdef").name);
    }
}
