/*
 * Tests ContentStore against real files in a temporary folder. The constructor lays out texts,
 * pictures and sprite lists under "content", puts one file outside it, and opens the store on
 * "content". The tests then call LoadText and LoadSprites with good and bad paths. Failures are
 * expected to give null or an empty result plus a log line, so those tests start a log capture
 * before the call.
 */
namespace Orvalen.Engine.Tests.Content;

public sealed class ContentStoreTests : IDisposable
{
    /// <summary>
    /// Parent of the store's own folder. xUnit creates a new instance of the class for each test
    /// case, so each gets its own folder, which Dispose deletes.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("orvalen-content-").FullName;
    private readonly ContentStore store;

    public ContentStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "Help", "tcn"));
        // The text starts with a byte order mark, which LoadText must strip: the expected result
        // is "1234" alone.
        File.WriteAllText(Path.Combine(root, "content", "BuildInfo.txt"), "\uFEFF1234");
        File.WriteAllText(Path.Combine(root, "content", "Help", "tcn", "rules.json"), "{\"a\":1}");
        // Lies one level above the store's folder, so "../secret" points at a file that exists and
        // a null result means that the path was refused.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        var sprites = Path.Combine(root, "content", "Sprites", "battle_bg");
        Directory.CreateDirectory(sprites);
        var picture = new Texture(64, 32);
        picture.Fill(new Color32(10, 20, 30, 255));
        File.WriteAllBytes(Path.Combine(sprites, "forest_bg.png"), picture.EncodeToPng());
        // The picture is 64 × 32. "match_forest" fits, but "too_big" starts at x = 32 and is 64
        // wide, so it would end at 96, past the right edge.
        File.WriteAllText(Path.Combine(sprites, "forest_bg.json"),
            """[{"name":"match_forest","x":0,"y":0,"width":64,"height":16,"pivot":[0,1]},{"name":"too_big","x":32,"y":0,"width":64,"height":16}]""");
        // Has no JSON file beside it, which is the case where the whole picture becomes one
        // sprite.
        File.WriteAllBytes(Path.Combine(sprites, "plain.png"), picture.EncodeToPng());
        File.WriteAllText(Path.Combine(sprites, "broken.png"), "not a picture");
        store = new ContentStore(Path.Combine(root, "content"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("BuildInfo", "1234")]
    [InlineData("BuildInfo.txt", "1234")]
    [InlineData("Help/tcn/rules", "{\"a\":1}")]
    [InlineData("Help/tcn/rules.json", "{\"a\":1}")]
    public void Text_is_found_with_or_without_its_extension(string path, string text) =>
        Assert.Equal(text, store.LoadText(path));

    /// <summary>
    /// Most rows break the path rule. "Missing" and "Help" are well formed but name no file: the
    /// first does not exist and the second is a folder.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Help/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("Help\\tcn\\rules")]
    [InlineData("C:/x")]
    [InlineData("Help//rules")]
    [InlineData("./BuildInfo")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Missing")]
    [InlineData("Help")]
    public void Paths_that_break_the_rule_or_name_nothing_give_null_and_a_log_line(string? path)
    {
        using var log = Logger.Capture();

        Assert.Null(store.LoadText(path!));

        // Exactly one line per refused call, so a failure is neither silent nor reported twice.
        Assert.Single(log.At(LogLevel.LogAlert));
    }

    [Fact]
    public void A_sprite_set_gives_its_named_rects_and_skips_those_outside_the_picture()
    {
        using var log = Logger.Capture();

        // The rect that does not fit is left out and logged, while the good one is still returned.
        var sprites = store.LoadSprites("Sprites/battle_bg/forest_bg");

        var sprite = Assert.Single(sprites);
        Assert.Equal(("match_forest", new Rect(0, 0, 64, 16), new System.Numerics.Vector2(0, 1)), (sprite.Name, sprite.Rect, sprite.Pivot));
        Assert.Contains(log.At(LogLevel.LogAlert), e => e.Text.Contains("too_big"));
    }

    [Fact]
    public void A_picture_without_a_list_is_one_sprite_named_after_the_file()
    {
        // The path is given with its extension, yet the sprite's name is without it.
        var sprite = Assert.Single(store.LoadSprites("Sprites/battle_bg/plain.png"));

        Assert.Equal(("plain", 64f, 32f), (sprite.Name, sprite.Rect.Width, sprite.Rect.Height));
    }

    [Theory]
    [InlineData("Sprites/battle_bg/missing_bg")]
    [InlineData("Sprites/battle_bg/broken")]
    [InlineData("../secret")]
    public void Missing_unreadable_or_refused_sprite_sets_are_empty_with_a_log_line(string path)
    {
        using var log = Logger.Capture();

        Assert.Empty(store.LoadSprites(path));
        Assert.Single(log.At(LogLevel.LogAlert));
    }
}
