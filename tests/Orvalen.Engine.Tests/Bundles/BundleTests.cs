/*
 * Checks that bundles written by BundleWriter load back with the same values, and that broken ones
 * fail in a way that names the culprit. Good input goes from a writer through Bundle.FromBytes to
 * LoadAll, which waits for the load and asserts that it succeeded. Damaged input is made by Zip,
 * Manifest and DeclareSize, which build or alter raw zip bytes that the writer would not produce.
 * The theories over Corrupt and Undecodable then compare the reported entry with the expected one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Orvalen.Engine.Tests.Bundles;

public sealed class BundleTests
{
    /// <summary>
    /// Upper limit for one load, so that a load that hangs fails its test with a timeout instead of
    /// stalling the run.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Completion ends normally for a failed load too, and the error is kept in op.Exception. That
    /// is why it is asserted to be null before the assets are returned.
    /// </summary>
    private static async Task<IReadOnlyList<BundleAsset>> LoadAll(Bundle bundle)
    {
        var op = bundle.LoadAllAssets();
        await op.Completion.WaitAsync(patience);
        Assert.True(op.IsDone);
        Assert.Null(op.Exception);
        return op.Assets;
    }

    [Fact]
    public async Task Every_kind_round_trips_in_manifest_order()
    {
        // The indexes 0 to 7 used below follow the order of the Add calls in EveryKind.
        var bundle = Bundle.FromBytes(BundleFixtures.EveryKind().ToArray(), "every");

        var assets = await LoadAll(bundle);

        Assert.Equal("every", bundle.Name);
        Assert.Equal(["readme", "face", "face_s", "facemat", "font", "beep", "part", "blob"], assets.Select(a => a.Name));
        Assert.Equal(
            [BundleAssetKind.Text, BundleAssetKind.Texture, BundleAssetKind.Sprite, BundleAssetKind.Material,
             BundleAssetKind.Font, BundleAssetKind.Audio, BundleAssetKind.Template, BundleAssetKind.Bytes],
            assets.Select(a => a.Kind));
        Assert.Equal("héllo", assets[0].As<TextAsset>()!.Text);
        var texture = assets[1].As<Texture>()!;
        Assert.Equal((2, 2, "face"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(new Color32(200, 30, 30, 255), texture.GetPixel(1, 1));
        var sprite = assets[2].As<Sprite>()!;
        // Same rather than Equal: the sprite, and the material's mask below, must share the one
        // loaded texture object and not hold decoded copies.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((new Rect(0, 0, 2, 2), new Vector2(0.5f, 0), 50f, "face_s"), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name));
        var material = assets[3].As<Material>()!;
        Assert.Equal("Custom/WithMaskPremultiplied", material.ShaderName);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), material.Color);
        Assert.Same(texture, material.MaskTexture);
        Assert.Equal(0.75f, material.GetFloat("_Range"));
        Assert.Equal(new byte[] { 0, 1, 0, 0, 9, 9 }, assets[4].As<FontAsset>()!.Data);
        Assert.Equal(new short[] { 1, 2, 3, 4 }, assets[5].As<AudioClip>()!.Samples);
        var part = assets[6].As<BundleTemplate>()!;
        using (var test = new TestHost())
        {
            // A scene is loaded before the template is instantiated, so the copies have somewhere
            // to live.
            test.LoadScene("s");
            var copy = part.Instantiate();
            Assert.Equal(("part", new Vector3(1, 2, 3), new Vector3(2, 2, 1), 5), (copy.Name, copy.Transform.LocalPosition, copy.Transform.LocalScale, copy.Layer));
            // Compared to three decimals, because the angle is a float that may not come back as
            // exactly 90.
            Assert.Equal(90f, copy.Transform.LocalEulerAngles.Y, 3);
            var child = Assert.Single(copy.Transform.Children).SceneObject;
            Assert.False(child.ActiveSelf);
            var renderer = child.GetComponent<SpriteRenderer>()!;
            Assert.Same(sprite, renderer.Sprite);
            Assert.Same(material, renderer.SharedMaterial);
            Assert.Equal((new Color(1, 1, 1, 0.5f), "Figure", 3), (renderer.Color, renderer.SortingLayerName, renderer.SortingOrder));
            // A template can be instantiated repeatedly, and each call here must build a separate
            // object.
            Assert.NotSame(copy, part.Instantiate());
        }
        Assert.Equal(new byte[] { 9, 8, 7 }, assets[7].Value);
    }

    [Fact]
    public async Task One_asset_by_name_is_the_same_object_a_later_full_load_gives()
    {
        var bundle = Bundle.FromBytes(BundleFixtures.EveryKind().ToArray(), "every");

        // Loaded singly before the full load, so the Same check below proves that the full load
        // reuses the object instead of decoding the audio again.
        var beep = bundle.LoadAsset("beep");
        var all = await LoadAll(bundle);

        Assert.Same(beep!.Value, all.Single(a => a.Name == "beep").Value);
        Assert.Null(bundle.LoadAsset("missing"));
    }

    [Fact]
    public async Task Release_keeps_loaded_assets_and_refuses_later_loads()
    {
        var bundle = Bundle.FromBytes(BundleFixtures.EveryKind().ToArray(), "every");
        // The clip has to be loaded before Release. Its four frames are the four samples of
        // BundleFixtures.Wav, still readable afterwards.
        var clip = bundle.LoadAsset("beep")!.As<AudioClip>()!;

        bundle.Release();

        Assert.True(bundle.IsReleased);
        Assert.Equal(4, clip.FrameCount);
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset("beep"));
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAllAssets());
        await Task.CompletedTask;
    }

    [Fact]
    public async Task An_unresolved_reference_gets_a_placeholder_and_a_log_line()
    {
        // The name "nowhere" does exist, but as a text, so a lookup by name alone would find the
        // wrong kind. The sprite still loads with its rect as written, and the log line quotes the
        // missing reference.
        var bytes = new BundleWriter("b")
            .AddSprite("lost", new SpriteDescription("nowhere", 4, 2, 8, 8, Vector2.Zero))
            .AddText("nowhere", "a text, not a texture")
            .ToArray();
        using var log = Logger.Capture();

        var assets = await LoadAll(Bundle.FromBytes(bytes, "b"));

        Assert.Equal(["lost", "nowhere"], assets.Select(a => a.Name));
        Assert.Equal(new Rect(4, 2, 8, 8), assets[0].As<Sprite>()!.Rect);
        Assert.Contains(log.At(LogLevel.LogAlert), e => e.Text.Contains("\"nowhere\""));
    }

    [Fact]
    public async Task Entry_names_are_keys_and_never_paths()
    {
        // The entry's name climbs out of any folder, yet the expected text is the one stored in
        // the zip. This shows that the name is looked up among the zip's entries and not on the
        // disk.
        var bytes = Zip(("manifest.json", Encoding.UTF8.GetBytes(
            """{"format":1,"name":"b","assets":[{"name":"t","kind":"text","file":"../../etc/passwd"}]}""")),
            ("../../etc/passwd", "inside the zip"u8.ToArray()));

        var assets = await LoadAll(Bundle.FromBytes(bytes, "b"));

        Assert.Equal("inside the zip", assets[0].As<TextAsset>()!.Text);
    }

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive must be disposed before ToArray, because the zip's central directory is only
        // written then. Without it the bytes would not be a readable zip.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                // Disposed at the end of each turn, since an archive in create mode allows only
                // one open entry at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(data);
            }
        return memory.ToArray();
    }

    private static byte[] Manifest(string json) => Zip(("manifest.json", Encoding.UTF8.GetBytes(json)));

    /// <summary>Rewrites the uncompressed size an entry declares in the central directory.</summary>
    private static byte[] DeclareSize(byte[] zip, string entry, uint size)
    {
        // Works on a copy, so Corrupt can use the same good bytes in several rows.
        var copy = (byte[])zip.Clone();
        // Searches backwards because the central directory follows the entries' data, so its
        // headers are met first. The fixed part of such a header takes 46 bytes, hence the
        // starting point.
        for (var i = copy.Length - 46; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(i)) != 0x02014b50)
                continue;
            // Within the header, the name's length is at offset 28, the name itself at 46 and the
            // uncompressed size at 24. For "z.bin" the length is 5, so bytes i + 46 to i + 50 are
            // compared. The stored data and the entry's local header stay as they were.
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(i + 28));
            if (Encoding.UTF8.GetString(copy, i + 46, nameLength) != entry)
                continue;
            BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(i + 24), size);
            return copy;
        }
        throw new InvalidOperationException("entry not found");
    }

    /// <summary>
    /// Each row holds a label, the bytes and the entry that the exception must name. A null entry
    /// means that this part is not checked, as for bytes that are no zip at all.
    /// </summary>
    public static TheoryData<string, byte[], string?> Corrupt()
    {
        var good = BundleFixtures.EveryKind("c").ToArray();
        // One byte over the limit: 64 × 1,048,576 + 1 = 67,108,865 zeros. The row below makes this
        // entry declare only 100 bytes, so the excess shows up in the inflated data and not in the
        // declared size.
        var huge = Zip(("manifest.json", Encoding.UTF8.GetBytes("""{"format":1,"name":"c","assets":[{"name":"z","kind":"bytes","file":"z.bin"}]}""")),
            ("z.bin", new byte[(64 << 20) + 1]));
        // MaxEntries empty entries plus the manifest come to one more than the limit.
        var many = Enumerable.Range(0, Bundle.MaxEntries).Select(i => ($"e{i}", Array.Empty<byte>()))
            .Append(("manifest.json", Encoding.UTF8.GetBytes("""{"format":1,"name":"c","assets":[]}"""))).ToArray();
        return new()
        {
            { "not a zip", "plain text, not a zip file"u8.ToArray(), null },
            { "cut zip", good[..(good.Length / 2)], null },
            { "no manifest", Zip(("a.txt", [1])), "manifest.json" },
            { "manifest not JSON", Manifest("{ nope"), "manifest.json" },
            { "manifest null", Manifest("null"), "manifest.json" },
            { "unknown format", Manifest("""{"format":2,"name":"c","assets":[]}"""), "manifest.json" },
            { "unknown kind", Manifest("""{"format":1,"name":"c","assets":[{"name":"a","kind":"video","file":"a"}]}"""), "manifest.json" },
            { "missing entry file", Manifest("""{"format":1,"name":"c","assets":[{"name":"a","kind":"text","file":"a.txt"}]}"""), "a.txt" },
            { "sprite without rect", Manifest("""{"format":1,"name":"c","assets":[{"name":"a","kind":"sprite","texture":"t"}]}"""), "manifest.json" },
            { "declared over 64 MiB", DeclareSize(good, "assets/00001.png", (64u << 20) + 1), "assets/00001.png" },
            { "inflates over 64 MiB", DeclareSize(huge, "z.bin", 100), "z.bin" },
            { "over 10,000 entries", Zip(many), null },
        };
    }

    /// <summary>
    /// Discovery enumeration is off, so the rows, some with large byte arrays, are built when the
    /// theory runs and not while tests are being listed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corrupt), DisableDiscoveryEnumeration = true)]
    public async Task Broken_bundles_throw_BundleFormatException_naming_bundle_and_entry(string what, byte[] bytes, string? entry)
    {
        // Damage can surface as an exception from FromBytes or as op.Exception after the load.
        // Rethrowing the latter lets a single assertion cover both, and ThrowsAsync demands
        // exactly this exception type.
        var e = await Assert.ThrowsAsync<BundleFormatException>(async () =>
        {
            var bundle = Bundle.FromBytes(bytes, "broken");
            var op = bundle.LoadAllAssets();
            await op.Completion.WaitAsync(patience);
            if (op.Exception is not null)
                throw op.Exception;
        });

        Assert.Equal("broken", e.Bundle);
        Assert.Contains("broken", e.Message);
        if (entry is not null)
            Assert.Equal(entry, e.Entry);
        // The label identifies the row in the test results; no other assertion reads it.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Files are numbered by the asset's position, so a texture added after a text is
    /// assets/00001.png. The last row expects the sprite's own name, "s", because its 64 × 64 rect
    /// does not fit the 2 × 2 texture although the image itself decodes.
    /// </summary>
    public static TheoryData<BundleWriter, string, Type> Undecodable => new()
    {
        { new BundleWriter("b").AddAudio("bad", [.. "RIFF"u8, 1, 2, 3]), "assets/00000.wav", typeof(AudioDecodeException) },
        { new BundleWriter("b").AddText("t", "x").AddTexture("bad", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2]), "assets/00001.png", typeof(TextureDecodeException) },
        { new BundleWriter("b").AddTexture("bad", BundleFixtures.Png[..40]), "assets/00000.png", typeof(TextureDecodeException) },
        { new BundleWriter("b").AddTexture("t", BundleFixtures.Png).AddSprite("s", new SpriteDescription("t", 0, 0, 64, 64, Vector2.Zero)), "s", typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public async Task Undecodable_images_audio_and_sprites_outside_their_texture_fail_the_load_naming_the_entry(BundleWriter writer, string entry, Type inner)
    {
        var bundle = Bundle.FromBytes(writer.ToArray(), "b");

        var op = bundle.LoadAllAssets();
        await op.Completion.WaitAsync(patience);

        var e = Assert.IsType<BundleFormatException>(op.Exception);
        Assert.Equal(entry, e.Entry);
        Assert.IsAssignableFrom(inner, e.InnerException);
        // One bad asset fails the load as a whole: in the second row the valid text comes first,
        // and still no assets are returned.
        Assert.Empty(op.Assets);
    }
}
