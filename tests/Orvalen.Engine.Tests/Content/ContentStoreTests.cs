namespace Orvalen.Engine.Tests.Content;

public sealed class ContentStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orvalen-content-").FullName;
    private readonly ContentStore _store;

    public ContentStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "Help", "tcn"));
        File.WriteAllText(Path.Combine(_root, "content", "BuildInfo.txt"), "\uFEFF1234");
        File.WriteAllText(Path.Combine(_root, "content", "Help", "tcn", "rules.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");
        _store = new ContentStore(Path.Combine(_root, "content"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("BuildInfo", "1234")]
    [InlineData("BuildInfo.txt", "1234")]
    [InlineData("Help/tcn/rules", "{\"a\":1}")]
    [InlineData("Help/tcn/rules.json", "{\"a\":1}")]
    public void Text_is_found_with_or_without_its_extension(string path, string text) =>
        Assert.Equal(text, _store.LoadText(path));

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

        Assert.Null(_store.LoadText(path!));

        Assert.Single(log.At(LogLevel.LogAlert));
    }
}
