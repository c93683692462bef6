/*
 * Checks how the asset pools answer by name: matching is exact, a repeated name keeps the earliest
 * asset, and a missing name gives null or, for materials and masks, a placeholder. Pools that need
 * no scene are made with new and tested alone. A host is created where a pool is found through its
 * Instance or where templates are scene objects, and it must exist before them. The sprite pool
 * takes a whole list that replaces its content, while the material, localisation and other pools
 * are filled one asset at a time.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Shell;

// Each test has a host of its own, and with it its own pools.
public class AssetPoolTests
{
    private static Sprite Named(string name) => Placeholders.Sprite(name, 2, 2);

    /// <summary>
    /// The host must be the one just created by the test, since the scene object joins it without
    /// being told. The frame is what records the pool as Instance.
    /// </summary>
    private static SpriteManager StartedPool(GameHost host)
    {
        var pool = new SceneObject("pools").AddComponent<SpriteManager>();
        host.RunFrame();
        return pool;
    }

    [Fact]
    public void SpritePoolIsRecordedWhenItStarts()
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        var pool = new SceneObject("pools").AddComponent<SpriteManager>();
        // Adding the component is not enough: until the host has run a frame, code asking for
        // Instance does not get this pool.
        Assert.NotSame(pool, SpriteManager.Instance);
        host.RunFrame();
        Assert.Same(pool, SpriteManager.Instance);
    }

    [Fact]
    public void SpritePoolAnswersTheEarliestSpriteOfAnExactName()
    {
        var pool = new SpriteManager();
        Assert.Null(pool.GetSprite("icon"));

        // Two sprites share a name and a third differs only in case, so a wrong pick, by the last
        // match or by ignoring case, shows up as a different object.
        Sprite first = Named("icon"), second = Named("icon"), upper = Named("Icon");
        var list = new List<Sprite> { Named("other"), first, upper, second };
        pool.SetSpriteAll(list);
        // Emptying the caller's list shows that the pool does not depend on it after SetSpriteAll
        // returns.
        list.Clear();
        Assert.Same(first, pool.GetSprite("icon"));
        Assert.Same(upper, pool.GetSprite("Icon"));
        Assert.Null(pool.GetSprite("ICON"));
        Assert.Null(pool.GetSprite(null));

        // A second call replaces the content instead of adding to it, so "other" is gone and the
        // formerly hidden duplicate now answers.
        pool.SetSpriteAll([second]);
        Assert.Same(second, pool.GetSprite("icon"));
        Assert.Null(pool.GetSprite("other"));
    }

    [Fact]
    public void TreasureIconComesFromThePool()
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        var gem = Named("UI_item_gem");
        // The treasure takes no pool as an argument, so the pool must have started and be the
        // recorded one before the treasure's sprite is read.
        StartedPool(host).SetSpriteAll([gem]);
        Assert.Same(gem, new NoticeTreasure(Const.TrGem, 0, 5).Sprite);
        Assert.Null(new NoticeTreasure(Const.TrPart, 1, 1).Sprite);
        Assert.Null(new NoticeTreasure(Const.TrItem, 1, 1).Sprite);
    }

    [Fact]
    public void MaterialAndMaskPoolsKeepTheFirstAsset()
    {
        var pool = new OVMaterial();
        Material first = new(Looks.MaskPremultiplied, "card"), later = new(Looks.MaskPremultiplied, "card");
        pool.SetData("cardmat", first);
        // The second asset under a taken name is dropped without an error, so the order in which
        // bundles are loaded decides which one is used.
        pool.SetData("cardmat", later);
        Assert.Same(first, pool.GetData("cardmat"));

        Texture mask = Placeholders.Mask("a", 2, 2), laterMask = Placeholders.Mask("b", 2, 2);
        pool.SetMask("cardAlpha", mask);
        pool.SetMask("cardAlpha", laterMask);
        Assert.Same(mask, pool.GetMask("cardAlpha"));
        Assert.Same(OVMaterial.GetInstance(), OVMaterial.GetInstance());
    }

    [Fact]
    public void MissingNamesGetStablePlaceholdersLoggedOnceUntilTheRealAssetComes()
    {
        var pool = new OVMaterial();
        // Capturing has to begin before the first lookup, because a missing name is logged then
        // and not again on the repeated lookups.
        using var log = Logger.Capture();
        var material = pool.GetData("nomat");
        var mask = pool.GetMask("noAlpha");
        Assert.Same(material, pool.GetData("nomat"));
        Assert.Same(mask, pool.GetMask("noAlpha"));
        Assert.Equal("nomat", material.Name);
        Assert.Single(log.Entries, e => e.Text.Contains("no material nomat", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Text.Contains("no mask noAlpha", StringComparison.Ordinal));
        // A placeholder does not count as data. That is why SetData below can still put the real
        // material in, although a first real asset would block later ones.
        Assert.False(pool.HasData("nomat"));

        var real = new Material(Looks.MaskPremultiplied, "nomat");
        pool.SetData("nomat", real);
        Assert.Same(real, pool.GetData("nomat"));
        // Names differ by case here too, so Nomat gets a placeholder of its own.
        Assert.NotSame(pool.GetData("Nomat"), real);
    }

    [Fact]
    public void LocalisationPoolAnswersOnlyAPooledAssetOfTheRequestedKind()
    {
        var pool = new OVLocalizationBundlesManager();
        var font = new FontAsset("sans", [1, 2]);
        pool.SetData("fonts/sans", font);
        pool.SetData("fonts/sans", new FontAsset("other", []));
        Assert.Same(font, pool.LoadFromBundle<FontAsset>("fonts/sans"));
        Assert.Null(pool.LoadFromBundle<FontAsset>(""));
        Assert.Null(pool.LoadFromBundle<FontAsset>(null));
        Assert.Null(pool.LoadFromBundle<FontAsset>("fonts/serif"));
        // The name is pooled but holds a font, so asking for another kind gives null instead of a
        // failed cast.
        Assert.Null(pool.LoadFromBundle<Material>("fonts/sans"));
    }

    [Fact]
    public void OtherAssetsKeepTheFirstOfAName()
    {
        var pool = new OVAssetBundleManager();
        pool.SetData("a", 1);
        pool.SetData("a", 2);
        pool.SetData("b", 3);
        // Three calls leave two entries, since the second "a" is ignored.
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void AvatarPartCopiesAreFreshAndLeaveTheTemplateAlone()
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        var pool = new SceneObject("pools").AddComponent<AvatarPartsManager>();
        // Unlike the sprite pool, this one is already the Instance before any frame has run.
        Assert.Same(pool, AvatarPartsManager.Instance);

        // Gives each template a child, so that the test can tell whether a copy takes the whole
        // hierarchy or just the renderer.
        SpriteRenderer Template(string name, Color color)
        {
            var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
            renderer.Color = color;
            new SceneObject("shade").Transform.SetParent(renderer.Transform);
            return renderer;
        }
        var hair = Template("hair_a001_p18", Color.White);
        using var log = Logger.Capture();
        // The two templates share a name and differ in colour, so the white copy below proves that
        // the first was kept.
        pool.SetAvatarParts([hair, Template("hair_a001_p18", Color.Black)]);
        Assert.True(log.Contains("kept the first template named hair_a001_p18"));

        var copy = pool.CreateAvatarParts("hair_a001_p18")!;
        var again = pool.CreateAvatarParts("hair_a001_p18")!;
        Assert.NotSame(copy, again);
        Assert.NotSame(hair, copy);
        Assert.Equal(Color.White, copy.Color);
        Assert.Single(copy.Transform.Children);

        var holder = new SceneObject("avatar");
        // Recolours and moves the copy, then looks at the template: had the pool handed out the
        // template itself, later avatars would inherit both changes.
        copy.Color = Color.Black;
        copy.Transform.SetParent(holder.Transform);
        Assert.Equal(Color.White, hair.Color);
        Assert.Null(hair.Transform.Parent);

        Assert.Null(pool.CreateAvatarParts("hair_a001_p70"));
        Assert.Null(pool.CreateAvatarParts("HAIR_A001_P18"));
        Assert.Null(pool.CreateAvatarParts(null));
    }
}
