/*
 * Checks that the match pictures in the content folder beside the test binaries equal what
 * MatchPictures draws now, so a change to the drawing without rewritten files fails here. When
 * asked through the environment, the static constructor writes the files before the first test
 * reads them. The tests then load each sprite set through one shared ContentStore and compare it
 * with a fresh drawing.
 */
using Orvalen.Engine;
using Orvalen.Lobby;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The matchmaking screen's shipped pictures in content/: a "Sprites/battle_bg/IMAGE_bg" set holding "match_IMAGE" for
/// every stage picture of the sample stages, and the waiting spinner. They are drawn by <see cref="MatchPictures"/>;
/// with ORVALEN_WRITE_CONTENT=1 the test writes them into the repository's content folder first.
/// </summary>
public sealed class MatchPicturesTests
{
    private static readonly ContentStore shipped = new(Path.Combine(AppContext.BaseDirectory, ContentStore.FolderName));

    static MatchPicturesTests()
    {
        if (Environment.GetEnvironmentVariable("ORVALEN_WRITE_CONTENT") != "1") return;
        // The repository is looked up before anything is written, so a run outside it throws and
        // leaves both folders untouched.
        var root = Repository() ?? throw new InvalidOperationException("no Orvalen.slnx above " + AppContext.BaseDirectory);
        MatchPictures.WriteAll(Path.Combine(root, ContentStore.FolderName));
        // The tests read this second copy; writing just the repository's would leave this run
        // comparing the older files.
        MatchPictures.WriteAll(Path.Combine(AppContext.BaseDirectory, ContentStore.FolderName));
    }

    private static string? Repository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Orvalen.slnx"))) return folder.FullName;
        return null;
    }

    [Theory]
    [InlineData("stage_cave")]
    [InlineData("stage_workshop")]
    [InlineData("stage_forest")]
    [InlineData("stage_bloodmoon")]
    public void Every_sample_stage_picture_is_shipped_as_its_match_sprite_as_drawn(string image)
    {
        var sprites = shipped.LoadSprites(MatchController.StagePicturePath + image + "_bg");
        var sprite = Assert.Single(sprites);
        Assert.Equal("match_" + image, sprite.Name);
        Assert.Equal((MatchPictures.StageWidth, MatchPictures.StageHeight), ((int)sprite.Rect.Width, (int)sprite.Rect.Height));
        AssertSamePixels(MatchPictures.Stage(image), sprite.Texture);
    }

    [Fact]
    public void The_spinner_is_shipped_as_drawn()
    {
        var sprite = Assert.Single(shipped.LoadSprites(MatchScene.SpinnerPath));
        AssertSamePixels(MatchPictures.Spinner(), sprite.Texture);
    }

    /// <summary>
    /// Sizes must match exactly, but pixels are sampled at every seventh column and row: 69 × 35
    /// points of a 480 × 240 stage, 10 × 10 of the spinner.
    /// </summary>
    private static void AssertSamePixels(Texture drawn, Texture read)
    {
        Assert.Equal((drawn.Width, drawn.Height), (read.Width, read.Height));
        for (var y = 0; y < drawn.Height; y += 7)
            for (var x = 0; x < drawn.Width; x += 7)
                Assert.Equal(drawn.GetPixel(x, y), read.GetPixel(x, y));
    }
}
