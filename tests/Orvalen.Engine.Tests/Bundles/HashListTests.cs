/*
 * Pins down the text format of a hash list, in which each line holds a path, a comma and 32 hex
 * digits. HashList.Parse sorts lines into Entries and Rejected, and the tests check both, as some
 * lines are skipped without landing in either. HashList.Write must produce text that Parse reads
 * back, and it throws where Parse would only record a rejection. BundleHash supplies the hash
 * values, either parsed from text or computed from bytes.
 */
namespace Orvalen.Engine.Tests.Bundles;

public sealed class HashListTests
{
    /// <summary>
    /// H1 is in lower case and H2 in upper case, so tests that use both also cover the reading of
    /// either case.
    /// </summary>
    private const string H1 = "0123456789abcdef0123456789abcdef";
    private const string H2 = "FEDCBA9876543210FEDCBA9876543210";

    /// <summary>
    /// Lines without a comma, blank ones included, are skipped and not counted as rejected. Text
    /// after a second comma is ignored, the last line needs no line break, and entries keep the
    /// order of the text instead of being sorted.
    /// </summary>
    public static TheoryData<string, string[]> Accepted => new()
    {
        { $"bgm/a,{H1}\nse/b,{H2}\n", ["bgm/a", "se/b"] },
        { $"bgm/a,{H1}\r\nse/b,{H2}\r\n", ["bgm/a", "se/b"] },
        { $"no comma here\n\nbgm/a,{H1}\n", ["bgm/a"] },
        { $"bgm/a,{H1},extra,more\n", ["bgm/a"] },
        { $"bgm/a,{H1}", ["bgm/a"] },
        { $"z/1,{H1}\na/2,{H1}\nm/3,{H1}\n", ["z/1", "a/2", "m/3"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Lines_are_cut_at_LF_and_read_in_order(string text, string[] paths)
    {
        var list = HashList.Parse(text);

        Assert.Equal(paths, list.Entries.Select(e => e.Path));
        Assert.Empty(list.Rejected);
    }

    [Fact]
    public void The_hash_keeps_its_text_and_parses_in_either_case()
    {
        // HashText returns the digits as they were written, while Hash compares by value and
        // prints in lower case.
        var list = HashList.Parse($"a,{H2}\nb,{H2.ToLowerInvariant()}\n");

        Assert.Equal(H2, list.Entries[0].HashText);
        Assert.Equal(list.Entries[0].Hash, list.Entries[1].Hash);
        Assert.Equal(H2.ToLowerInvariant(), list.Entries[0].Hash.ToString());
    }

    [Fact]
    public void Only_one_trailing_CR_is_dropped()
    {
        // Removing one CR leaves a second one at the end of the hash, which makes it 33 characters
        // long and so invalid.
        var list = HashList.Parse($"a,{H1}\r\r\n");

        Assert.Empty(list.Entries);
        Assert.Single(list.Rejected);
    }

    /// <summary>
    /// The first five rows break the hash: 31 digits, 33 digits, a "g", nothing, and a leading
    /// space. The others have a good hash and a refused path, such as a rooted one, a "." or ".."
    /// segment, an empty segment, or a character like a backslash, colon, space, "%" or "ä".
    /// </summary>
    [Theory]
    [InlineData("a,0123456789abcdef0123456789abcde")]
    [InlineData("a,0123456789abcdef0123456789abcdef0")]
    [InlineData("a,0123456789abcdef0123456789abcdeg")]
    [InlineData("a,")]
    [InlineData("a, 0123456789abcdef0123456789abcdef")]
    [InlineData("/etc/passwd,0123456789abcdef0123456789abcdef")]
    [InlineData("../up,0123456789abcdef0123456789abcdef")]
    [InlineData("a/../../up,0123456789abcdef0123456789abcdef")]
    [InlineData("a/./b,0123456789abcdef0123456789abcdef")]
    [InlineData(".,0123456789abcdef0123456789abcdef")]
    [InlineData("a\\b,0123456789abcdef0123456789abcdef")]
    [InlineData("C:x,0123456789abcdef0123456789abcdef")]
    [InlineData("a//b,0123456789abcdef0123456789abcdef")]
    [InlineData("a/,0123456789abcdef0123456789abcdef")]
    [InlineData(",0123456789abcdef0123456789abcdef")]
    [InlineData("a b,0123456789abcdef0123456789abcdef")]
    [InlineData("a?x=1,0123456789abcdef0123456789abcdef")]
    [InlineData("a%2e,0123456789abcdef0123456789abcdef")]
    [InlineData("ä,0123456789abcdef0123456789abcdef")]
    public void Unsafe_or_malformed_entries_are_rejected_with_a_reason(string line)
    {
        // The bad line sits between two good ones, which shows that parsing goes on after it and
        // that line numbers start at 1.
        var list = HashList.Parse($"ok/one,{H1}\n{line}\nok/two,{H1}\n");

        Assert.Equal(["ok/one", "ok/two"], list.Entries.Select(e => e.Path));
        var rejected = Assert.Single(list.Rejected);
        Assert.Equal(2, rejected.Line);
        Assert.Equal(line, rejected.Text);
        Assert.False(string.IsNullOrEmpty(rejected.Reason));
    }

    [Fact]
    public void Dots_inside_segments_are_allowed()
    {
        // Two dots are refused only as a whole segment; inside a longer file name they are plain
        // characters.
        var list = HashList.Parse($"Android/se/se_a.v2..unity3d,{H1}\n");

        Assert.Equal("Android/se/se_a.v2..unity3d", Assert.Single(list.Entries).Path);
    }

    [Fact]
    public void Writer_output_reads_back_to_the_same_entries()
    {
        // H2 goes in with upper-case digits and must come out in lower case, since the writer
        // prints the parsed hash and not its source text.
        var entries = new[] { ("bgm/ovbgm1", BundleHash.Parse(H1)), ("other/x.y", BundleHash.Parse(H2)) };

        var text = HashList.Write(entries);
        var list = HashList.Parse(text);

        Assert.Equal($"bgm/ovbgm1,{H1}\nother/x.y,{H2.ToLowerInvariant()}\n", text);
        Assert.Equal(entries, list.Entries.Select(e => (e.Path, e.Hash)));
    }

    /// <summary>
    /// Writing has no list of rejects to fill, so a bad path stops it with an exception.
    /// </summary>
    [Fact]
    public void Writer_refuses_an_unsafe_path() =>
        Assert.Throws<ArgumentException>(() => HashList.Write([("../x", BundleHash.Parse(H1))]));

    /// <summary>
    /// Half of the 64 digits gives 32, the length that the list format requires.
    /// </summary>
    [Fact]
    public void Hash_of_a_file_is_the_first_half_of_its_sha256()
    {
        // SHA-256("abc") = ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223", BundleHash.Of("abc"u8).ToString());
    }
}
