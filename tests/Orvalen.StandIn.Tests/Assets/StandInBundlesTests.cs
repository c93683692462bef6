/*
 * Generates sound, avatar part, icon, figure and face bundles from small inputs, then opens them
 * with the engine's own Bundle reader to check names, materials, masks and drawing order. Most
 * tests share one set generated lazily from Parts; the figure and face tests generate their own,
 * because those bundles need extra input. The cache test works in a temporary folder that Dispose
 * deletes. The last test checks the paths under which a set is served.
 */
using Orvalen.Engine;
using Orvalen.StandIn.Assets;

namespace Orvalen.StandIn.Tests.Assets;

public sealed class StandInBundlesTests : IDisposable
{
    /// <summary>
    /// The rows cover one image name, two joined by "+", and one with an icon name before "|". The
    /// two body rows differ only in their last value: the template test expects their shared name
    /// once, while the icon test expects eight icons, as many as there are rows. Changing a row
    /// means changing the lists in those tests.
    /// </summary>
    internal static readonly StandInPart[] Parts =
    [
        new("hair_a001_p18+hair_a001_p70", 0, 0),
        new("hair_a002_p18+hair_a002_p70", 0, 100150200),
        new("eyes_a001_p40", 1, 0),
        new("mouth_a001_p42", 2, 0),
        new("body_a000_p59", 3, 0),
        new("body_a000_p59", 3, 30060090),
        new("tops_a001_p30", 10, 0),
        new("icon_x|acce_a002_p82+acce_a001_p80", 15, 0),
    ];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this is static to generate the set
    /// only once.
    /// </summary>
    private static readonly Lazy<StandInBundles> made = new(() => StandInBundles.Generate(Parts));

    /// <summary>
    /// Each test instance gets its own empty folder, which the directory counts of the cache test
    /// depend on.
    /// </summary>
    private readonly string cache = Directory.CreateTempSubdirectory("orvalen-standin-bundles-").FullName;

    public void Dispose() => Directory.Delete(cache, recursive: true);

    private static Bundle Open(string path) =>
        Bundle.FromBytes(made.Value.Bundles.Single(b => b.Path == path).Bytes, path);

    [Fact]
    public void TheHashListNamesEveryBundleOnceWithTheHashOfItsBytes()
    {
        var list = HashList.Parse(made.Value.HashListText);
        Assert.Empty(list.Rejected);
        // The sequences are compared in order, so the list must name the bundles in the same order
        // as the set holds them.
        Assert.Equal(made.Value.Bundles.Select(b => b.Path), list.Entries.Select(e => e.Path));
        Assert.All(list.Entries, e => Assert.Equal(BundleHash.Of(made.Value.Bundles.Single(b => b.Path == e.Path).Bytes), e.Hash));
        Assert.Equal(list.Entries.Count, list.Entries.Select(e => e.Path).Distinct().Count());
    }

    [Fact]
    public void EveryTuneAndEffectHasABundleHoldingAClipOfItsName()
    {
        // Effect names are lowercased for their paths while tune names are used as they stand. The
        // fixed count makes an added or dropped sound show up here.
        var paths = StandInBundles.Tunes.Select(t => "bgm/" + t).Concat(StandInBundles.Effects.Select(e => "se/" + e.ToLowerInvariant())).ToList();
        Assert.Equal(18 + 47, paths.Count);
        foreach (var path in paths)
        {
            // The asset name is what follows the first slash, so "se/cardsearch" is looked up as
            // "cardsearch".
            var name = path[(path.IndexOf('/') + 1)..];
            var clip = Open(path).LoadAsset(name)?.As<AudioClip>();
            // A missing clip gives null, which fails the pattern just as a length outside the
            // bounds does. The path is passed as the message to tell which sound failed.
            Assert.True(clip is { Length: > 0.05f and < 4f }, path);
        }
    }

    [Fact]
    public void EveryTemplateNameOfThePartImagesIsATemplateWithASpriteRenderer()
    {
        string[] names = ["hair_a001_p18", "hair_a001_p70", "hair_a002_p18", "hair_a002_p70", "eyes_a001_p40", "mouth_a001_p42",
            "body_a000_p59", "tops_a001_p30", "acce_a002_p82", "acce_a001_p80"];
        var templates = made.Value.Bundles.Where(b => b.Path.StartsWith("avatarparts/", StringComparison.Ordinal))
            .SelectMany(b => LoadAll(b.Path).OfType<BundleTemplate>())
            .ToList();
        // Both sides are sorted but not made distinct, so a missing, an extra and a repeated
        // template all fail.
        Assert.Equal(names.Order(StringComparer.Ordinal), templates.Select(t => t.Name).Order(StringComparer.Ordinal));
        Assert.All(templates, t => Assert.Equal(t.Name, t.Root.Name));
        Assert.All(templates, t => Assert.Equal(t.Name, t.Root.SpriteRenderer?.Sprite));
        // The body stands behind the clothes and the face, the back hair behind the body.
        int Order(string n) => templates.Single(t => t.Name == n).Root.SpriteRenderer!.Order;
        // A lower order is drawn further back. The comparisons are strict and form a chain, so two
        // neighbouring layers with equal orders fail as well.
        Assert.True(Order("hair_a001_p18") < Order("body_a000_p59"));
        Assert.True(Order("body_a000_p59") < Order("tops_a001_p30"));
        Assert.True(Order("tops_a001_p30") < Order("eyes_a001_p40"));
        Assert.True(Order("eyes_a001_p40") < Order("hair_a001_p70"));
    }

    private static IEnumerable<object> LoadAll(string path)
    {
        var load = Open(path).LoadAllAssets();
        load.Completion.Wait();
        // The load's exception is checked before its assets are read, so a failed load is reported
        // as such and not as a missing name.
        Assert.Null(load.Exception);
        return load.Assets.Select(a => a.Value);
    }

    [Fact]
    public void IconsFollowThePartsIconNamesAndTheFrameFollowsTheMaskNaming()
    {
        var icons = made.Value.Bundles.Where(b => b.Path.StartsWith("sprite/icons_", StringComparison.Ordinal))
            .SelectMany(b => LoadAll(b.Path).OfType<Sprite>()).Select(s => s.Name).ToList();
        // A joined image gives one icon, named without the "_p" ending:
        // "hair_a001_p18+hair_a001_p70" gives "icon_hair_a001". For the row with the accessories
        // the icon follows the second name, acce_a001.
        Assert.Equal(["icon_#e1c3a5", "icon_#ffffff", "icon_acce_a001", "icon_eyes_a001", "icon_hair_a001", "icon_hair_a002", "icon_mouth_a001", "icon_tops_a001"],
            icons.Order(StringComparer.Ordinal));
        var frame = LoadAll("sprite/ui_frame").ToList();
        Assert.Contains(frame, a => a is Sprite { Name: "frame" });
        Assert.Contains(frame, a => a is Texture { Name: "frameAlpha" });
        var material = Assert.Single(frame.OfType<Material>());
        Assert.Equal("framemat", material.Name);
        Assert.NotNull(material.MaskTexture);
    }

    [Fact]
    public void EveryFigurePictureOfTheSampleCardsAndTheSilhouetteStandsInItsOwnColourWithItsMaterialAndMask()
    {
        // Languages may name the same figure, and the repeats are passed on to Generate as they
        // are. The sprite comparison below then shows that each picture is still made once.
        var figures = SampleMasterData.Languages.SelectMany(l => StandInBundles.FiguresOf(SampleMasterData.ReadTable(l, "card"))).ToList();
        var assets = LoadAll(StandInBundles.Generate(Parts, figures), StandInBundles.FiguresBundle);

        var images = figures.Select(f => f.Image).Append(StandInBundles.SilhouetteName).Distinct().Order(StringComparer.Ordinal).ToList();
        // The literal names pin the sample cards, so a card with a new figure needs its name added
        // here.
        Assert.Equal(["battle_piece_chara_003_0", "battle_piece_chara_011_0", "battle_piece_chara_015_0", "battle_piece_monster_001_0", "monster_001_fig"], images);
        var sprites = assets.OfType<Sprite>().ToList();
        Assert.Equal(images, sprites.Select(s => s.Name).Order(StringComparer.Ordinal));
        // Standing on the figure's stand: pivoted on the bottom edge's middle.
        Assert.All(sprites, s => Assert.Equal(new System.Numerics.Vector2(0.5f, 0), s.Pivot));
        // Each picture in its own colour; the silhouette white, for the figure to tint black.
        var bodies = sprites.Select(s => s.Texture.GetPixel(s.Texture.Width / 2, s.Texture.Height / 4)).ToList();
        // One pixel of each picture stands for its colour, so equal colours in any two pictures
        // lower the distinct count.
        Assert.Equal(bodies.Count, bodies.Distinct().Count());
        // The colours were read in the order of the sprites, so a sprite's index also finds its
        // colour.
        Assert.Equal(new Color32(255, 255, 255, 255), bodies[sprites.FindIndex(s => s.Name == StandInBundles.SilhouetteName)]);

        var materials = assets.OfType<Material>().ToList();
        // Four materials serve the five pictures, so the names can't be derived one to one from
        // the images.
        string[] bases = ["chara_piece_match_03", "chara_piece_match_11", "chara_piece_match_15", StandInBundles.SilhouetteMaterial];
        Assert.Equal(bases.Select(b => b + "mat").Order(StringComparer.Ordinal), materials.Select(m => m.Name).Order(StringComparer.Ordinal));
        // Cutting the last three letters removes "mat": "chara_piece_match_03mat" must have the
        // mask "chara_piece_match_03Alpha".
        Assert.All(materials, m => Assert.Equal(m.Name[..^3] + "Alpha", m.MaskTexture?.Name));
    }

    [Fact]
    public void EveryLibraryCharacterHasARoundTalkingFaceOfItsOwnWithItsMaterialAndMask()
    {
        var faces = SampleMasterData.Languages.SelectMany(l => StandInBundles.FacesOf(SampleMasterData.ReadTable(l, "library"))).ToList();
        var assets = LoadAll(StandInBundles.Generate(Parts, faces: faces), StandInBundles.FacesBundle);

        // The guide (21) and her sidekick (0), kept out of the character library, have theirs too.
        string[] images = ["chara_ch000", "chara_ch003", "chara_ch011", "chara_ch015", "chara_ch021"];
        Assert.Equal(images, faces.Select(f => f.Image).Distinct().Order(StringComparer.Ordinal));
        var sprites = assets.OfType<Sprite>().ToList();
        // The image name is only a stem: "chara_ch003" gives the sprite "chara_ch003_battle", the
        // material "chara_ch003_matmat" and the mask "chara_ch003_matAlpha".
        Assert.Equal(images.Select(i => i + "_battle"), sprites.Select(s => s.Name).Order(StringComparer.Ordinal));
        // The pixel lies near the left edge at half height, beside the face, so this compares the
        // backgrounds.
        var backs = sprites.Select(s => s.Texture.GetPixel(8, s.Texture.Height / 2)).ToList();
        Assert.Equal(backs.Count, backs.Distinct().Count());

        var materials = assets.OfType<Material>().ToList();
        Assert.Equal(images.Select(i => i + "_matmat"), materials.Select(m => m.Name).Order(StringComparer.Ordinal));
        Assert.All(materials, m => Assert.Equal(m.Name[..^3] + "Alpha", m.MaskTexture?.Name));
        // Round: the mask is clear in the corners and full in the middle.
        var mask = materials[0].MaskTexture!;
        Assert.Equal((0, 255), (mask.GetPixel(0, 0).A, mask.GetPixel(mask.Width / 2, mask.Height / 2).A));
        // Without library rows there is no face bundle.
        Assert.DoesNotContain(made.Value.Bundles, b => b.Path == StandInBundles.FacesBundle);
    }

    private static List<object> LoadAll(StandInBundles bundles, string path)
    {
        var load = Bundle.FromBytes(bundles.Bundles.Single(b => b.Path == path).Bytes, path).LoadAllAssets();
        load.Completion.Wait();
        Assert.Null(load.Exception);
        return [.. load.Assets.Select(a => a.Value)];
    }

    [Fact]
    public void TheCacheGivesBackTheSameBytesAndANewInputMakesANewSet()
    {
        var first = StandInBundles.Cached(cache, Parts);
        // The parts are given in reverse to show that their order doesn't count as a new input.
        // The single directory afterwards shows that the second call added no set.
        var again = StandInBundles.Cached(cache, Parts.Reverse());
        Assert.Equal(first.HashListText, again.HashListText);
        Assert.Single(Directory.GetDirectories(cache));

        var other = StandInBundles.Cached(cache, [.. Parts, new StandInPart("shoes_a001_p20", 14, 0)]);
        Assert.NotEqual(first.HashListText, other.HashListText);
        Assert.Contains(other.Bundles, b => b.Path == "avatarparts/shoes");
        Assert.Equal(2, Directory.GetDirectories(cache).Length);

        // A new figure is a new input too.
        var figured = StandInBundles.Cached(cache, Parts, [new StandInFigure("battle_piece_chara_003_0", "chara_piece_match_03")]);
        Assert.NotEqual(first.HashListText, figured.HashListText);
        Assert.Equal(3, Directory.GetDirectories(cache).Length);
    }

    [Fact]
    public void ServedPathsSitUnderTheBuildsBundleFolder()
    {
        var served = new Dictionary<string, byte[]>();
        // The arguments 1 and 5 become the folder "1_05", with the second number padded to two
        // digits.
        made.Value.ServeOn((path, bytes) => served[path] = bytes, 1, 5);
        Assert.Equal(made.Value.HashListText, System.Text.Encoding.UTF8.GetString(served["1_05/Android/AssetBundles/AssetBundleHashs.txt"]));
        // The extra entry is the hash list. Since a repeated path would overwrite its entry, the
        // count also shows that no two bundles are served under one path.
        Assert.Equal(made.Value.Bundles.Count + 1, served.Count);
        Assert.True(served.ContainsKey("1_05/Android/AssetBundles/se/cardsearch"));
    }
}
