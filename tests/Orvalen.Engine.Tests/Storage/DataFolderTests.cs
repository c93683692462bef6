/*
 * Checks how the data folder is chosen from a variable or the local folder, and what access rights
 * it gets when it has to be created.
 */
namespace Orvalen.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Null, empty and blank variables count as unset and give the local folder plus Orvalen.
    /// Trailing separators are removed, except that the root "/" stays whole.
    /// </summary>
    [Theory]
    [InlineData("/srv/data", "/home/u/.local/share", "/srv/data")]
    [InlineData("/srv/data/", "/home/u/.local/share", "/srv/data")]
    [InlineData("/srv/data//", "/home/u/.local/share", "/srv/data")]
    [InlineData("", "/home/u/.local/share", "/home/u/.local/share/Orvalen")]
    [InlineData("  ", "/home/u/.local/share/", "/home/u/.local/share/Orvalen")]
    [InlineData(null, "/home/u/.local/share", "/home/u/.local/share/Orvalen")]
    [InlineData("/", "/x", "/")]
    public void Variable_wins_and_no_separator_trails(string? variable, string local, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, DataFolder.Resolve(variable, local));
    }

    [Fact]
    public void Relative_variable_becomes_absolute()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "rel"), DataFolder.Resolve("rel/", "/x"));
    }

    [Fact]
    public void A_created_folder_is_owner_only_and_an_existing_one_is_left_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        var created = DataFolder.Prepare(temp.File("a/b"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(created));

        var shared = temp.File("shared");
        Directory.CreateDirectory(shared);
        // These bits are 755: the owner has full access and others may read and enter. Prepare
        // must not narrow them to owner-only.
        File.SetUnixFileMode(shared, (UnixFileMode)0b111_101_101);
        DataFolder.Prepare(shared);
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(shared));
    }
}
