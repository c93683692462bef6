using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// One tile tap in the closet, headless: Tops holds 1,000 owned parts and the avatar wears 12. Each tap puts the
/// other of two unworn tops on (taking the worn one off by its layer), rebuilds the avatar picture from its 12
/// parts' templates without merging, and redraws the page of nine tiles with their wear marks.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class OutfitEditorBenchmarks
{
    public const int TopsCount = 1000;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("orvalen-bench-outfit-");
    private ManualClock clock = null!;
    private GameHost host = null!;
    private AvatarClosetController closet = null!;
    private bool flip;

    // Worn besides one of the tops: hair (two templates), eyes, mouth, skin, bottoms, shoes, a cloak, a feather, a
    // hat, a charm and socks.
    private static readonly (int Type, string Image)[] worn =
    [
        (0, "hair_a001_p18+hair_a001_p70"), (1, "eyes_a001_p40"), (2, "mouth_a001_p42"), (3, "body_a000_p59"),
        (11, "bottoms_a001_p25"), (14, "shoes_a001_p20"), (13, "outer_a001_p35"), (15, "acce_a001_p80"),
        (15, "hat_a001_p82"), (16, "other_a001_p60"), (16, "socks_a001_p21"),
    ];

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        // The host first: the seams below belong to its client.
        host = new GameHost(clock, clock);
        var preferences = new Preferences(folder.FullName);
        MetaScreen.PlaySe = static _ => { };
        AvatarClosetController.Flags = () => new FlagManager(() => preferences);
        var parts = new List<AvatarPartParam>();
        for (var k = 0; k < worn.Length; k++)
            parts.Add(new AvatarPartParam { id = 1 + k, parts_type = worn[k].Type, image = worn[k].Image, name = "part" + k });
        for (var k = 0; k < TopsCount; k++)
            parts.Add(new AvatarPartParam { id = 100 + k, parts_type = 10, image = $"tops_b{k:D4}_p30", name = "tops" + k });
        AvatarPart.InitData([.. parts]);
        Templates(parts.SelectMany(p => AvatarImage.TemplateNames(p.image)));

        var record = new AvatarParam
        {
            id = 1, name = "Bench", partNum = parts.Count,
            partInvIdSet = [.. parts.Select(p => 5000 + p.id)],
            partIdSet = [.. parts.Select(p => p.id)],
            // The last tops is worn: by part id, descending, it stands first in Tops' list.
            partUsedSet = [.. parts.Select(p => p.id < 100 || p.id == 100 + TopsCount - 1 ? 1 : 0)],
        };
        Player.Instance.Avatar = new Avatar(record);
        Player.Instance.SetState(PlayerState.AvatarReady);
        closet = AvatarClosetScene.Build();
        for (var i = 0; i < 3; i++) Frame();
        if (!closet.IsReady || closet.HoldAvatarPartnvs[PartsKind.Tops].Count != TopsCount || closet.closetAvatarParts.GetEquipedPartInvs().Count != 12)
            throw new InvalidOperationException("the closet is not laid out as the benchmark needs");
    }

    // One template a name, a small sprite each, as the bundles give them.
    private static void Templates(IEnumerable<string> names)
    {
        var pool = new SceneObject("AvatarPartsManager").AddComponent<AvatarPartsManager>();
        var sprite = Sprite.Create(new Texture(8, 8), "part");
        var templates = new List<SpriteRenderer>();
        foreach (var name in names.Distinct())
        {
            var template = new SceneObject(name).AddComponent<SpriteRenderer>();
            template.Sprite = sprite;
            template.SceneObject.SetActive(false);
            templates.Add(template);
        }
        pool.SetAvatarParts(templates);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        folder.Delete(recursive: true);
    }

    // The pictures a tap replaced leave in the next frame.
    [IterationCleanup]
    public void Frame()
    {
        clock.Advance(1.0 / 30.0);
        host.RunFrame();
    }

    /// <summary>A tap on the second or third tile of page 1 (both unworn tops), in turn.</summary>
    [Benchmark]
    public void TapTile()
    {
        flip = !flip;
        closet.OnTap(closet.avatarClosetParts[flip ? 1 : 2]!.partInvID);
    }
}
