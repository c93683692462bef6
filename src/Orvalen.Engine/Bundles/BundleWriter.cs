/*
 * Collects assets in memory and builds the ZIP only when asked. The Add methods append records to
 * one manifest; those that carry bytes go through AddFile, which also queues the data under the
 * entry name its record points to. ToArray packs both into an archive, Write sends those bytes to
 * a stream and hashes them, and WriteFile does so for a file. Add assets before writing, as later
 * ones reach only later calls.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Orvalen.Engine;

/// <summary>
/// Writes a bundle: a ZIP holding manifest.json and one entry file per stored asset. Used by tests, the loopback
/// servers and content tools; the hash it returns is the one the hash list must carry.
/// </summary>
public sealed class BundleWriter
{
    private readonly BundleManifest manifest;
    /// <summary>
    /// Holds the callers' arrays themselves, not copies, so an array must not change until the
    /// bundle is written.
    /// </summary>
    private readonly List<(string Entry, byte[] Data, bool Compress)> files = [];

    public BundleWriter(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        manifest = new BundleManifest { Format = BundleManifest.CurrentFormat, Name = name };
    }

    public string Name => manifest.Name;

    /// <summary>
    /// PNG data is already deflated, so it is stored as it is; packing it again would cost time for
    /// little gain.
    /// </summary>
    public BundleWriter AddTexture(string name, byte[] png) => AddFile(name, BundleAssetKind.Texture, png, "png", compress: false);

    public BundleWriter AddFont(string name, byte[] ttf) => AddFile(name, BundleAssetKind.Font, ttf, "ttf", compress: true);

    /// <summary>WAV or Ogg Vorbis bytes.</summary>
    public BundleWriter AddAudio(string name, byte[] data) =>
        AddFile(name, BundleAssetKind.Audio, data, data.AsSpan().StartsWith("OggS"u8) ? "ogg" : "wav", compress: true);

    public BundleWriter AddText(string name, string text) =>
        AddFile(name, BundleAssetKind.Text, Encoding.UTF8.GetBytes(text), "txt", compress: true);

    public BundleWriter AddBytes(string name, byte[] data) => AddFile(name, BundleAssetKind.Bytes, data, "bin", compress: true);

    public BundleWriter AddSprite(string name, SpriteDescription sprite)
    {
        manifest.Assets.Add(new BundleManifest.Asset
        {
            Name = name,
            Kind = BundleAssetKind.Sprite,
            Texture = sprite.Texture,
            Rect = [sprite.X, sprite.Y, sprite.Width, sprite.Height],
            Pivot = [sprite.Pivot.X, sprite.Pivot.Y],
            PixelsPerUnit = sprite.PixelsPerUnit,
        });
        return this;
    }

    public BundleWriter AddMaterial(string name, MaterialDescription material)
    {
        manifest.Assets.Add(new BundleManifest.Asset
        {
            Name = name,
            Kind = BundleAssetKind.Material,
            Shader = material.Shader,
            Color = BundleVectors.ToArray(material.Color),
            Textures = new Dictionary<string, string>(material.Textures),
            Floats = new Dictionary<string, float>(material.Floats),
        });
        return this;
    }

    public BundleWriter AddTemplate(string name, TemplateNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        manifest.Assets.Add(new BundleManifest.Asset { Name = name, Kind = BundleAssetKind.Template, Root = ToNode(root) });
        return this;
    }

    private BundleWriter AddFile(string name, BundleAssetKind kind, byte[] data, string extension, bool compress)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        // The number counts the assets of all kinds so far, so it is unique but can skip: a
        // texture, a sprite and then a text give assets/00000.png and assets/00002.txt.
        var entry = $"assets/{manifest.Assets.Count:D5}.{extension}";
        files.Add((entry, data, compress));
        manifest.Assets.Add(new BundleManifest.Asset { Name = name, Kind = kind, File = entry });
        return this;
    }

    /// <summary>
    /// Copies the node and, through ConvertAll, its whole subtree, so later changes to the tree do
    /// not reach the manifest. The tree must hold no cycle, or the recursion would not end.
    /// </summary>
    private static BundleManifest.Node ToNode(TemplateNode node) => new()
    {
        Name = node.Name,
        Position = BundleVectors.ToArray(node.Position),
        Rotation = BundleVectors.ToArray(node.Rotation),
        Scale = BundleVectors.ToArray(node.Scale),
        Active = node.Active,
        Layer = node.Layer,
        SpriteRenderer = node.SpriteRenderer is { } r
            ? new BundleManifest.Renderer
            {
                Sprite = r.Sprite,
                Color = BundleVectors.ToArray(r.Color),
                SortingLayer = r.SortingLayer,
                Order = r.Order,
                Material = r.Material,
            }
            : null,
        Children = node.Children.Count == 0 ? null : node.Children.ConvertAll(ToNode),
    };

    /// <summary>Writes the bundle and returns its content hash.</summary>
    public BundleHash Write(Stream output)
    {
        // The hash covers the finished ZIP bytes. Entries also record their creation time, so a
        // second call can give another hash for the same assets; use the one returned with the
        // bytes written.
        var bytes = ToArray();
        output.Write(bytes);
        return BundleHash.Of(bytes);
    }

    /// <summary>Writes the bundle to a file and returns its content hash.</summary>
    public BundleHash WriteFile(string path)
    {
        using var file = File.Create(path);
        return Write(file);
    }

    public byte[] ToArray()
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // the bytes are taken.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = zip.CreateEntry(BundleManifest.EntryName, CompressionLevel.Fastest);
            // Create mode allows one open entry at a time, so this stream is closed before the
            // loop opens the next.
            using (var stream = manifest.Open())
                JsonSerializer.Serialize(stream, this.manifest, BundleManifest.Json);
            foreach (var (entry, data, compress) in files)
            {
                var file = zip.CreateEntry(entry, compress ? CompressionLevel.Fastest : CompressionLevel.NoCompression);
                using var stream = file.Open();
                stream.Write(data);
            }
        }
        return memory.ToArray();
    }
}
