/*
 * Opens a ZIP that carries a JSON manifest, checks it up front and then loads its assets on
 * demand. OpenFile and FromBytes both go through Open and Validate, so a Bundle exists only after
 * its manifest has passed the checks. A load first copies the needed entry bytes under the lock in
 * ReadFiles; Decode then builds the assets outside it, and Resolve follows references back into
 * Decode. Results are cached by manifest index, so an asset shared by several others is one
 * instance. Release stops new loads, but decoding whose bytes were already read can still finish.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Orvalen.Engine;

/// <summary>
/// An open bundle. Entry names are keys into the ZIP only; nothing is ever extracted to a path. Release closes
/// the file and keeps every asset already loaded.
/// </summary>
public sealed class Bundle
{
    /// <summary>
    /// 64 MiB, or 67,108,864 bytes, compared with an entry's declared size before a buffer of that
    /// size is allocated.
    /// </summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;
    public const int MaxEntries = 10_000;

    /// <summary>
    /// Guards zip and the loaded array. ZipArchive does not support concurrent reads, so entries
    /// are read only while this is held.
    /// </summary>
    private readonly object @lock = new();
    private readonly string label;
    private readonly BundleManifest manifest;
    private readonly Dictionary<string, ZipArchiveEntry> entries;
    /// <summary>
    /// Parallel to manifest.Assets: null means not decoded yet, and a filled place is never cleared
    /// or replaced.
    /// </summary>
    private readonly BundleAsset?[] loaded;
    /// <summary>
    /// Runs when reading or decoding an asset fails, not when opening does. It may run on a worker
    /// thread, more than once in a parallel load, and inside the lock when a read fails, so it must
    /// not wait for another thread that uses this bundle.
    /// </summary>
    private readonly Action? onCorrupt;
    private ZipArchive? zip;

    private Bundle(string label, ZipArchive zip, BundleManifest manifest, Dictionary<string, ZipArchiveEntry> entries, Action? onCorrupt)
    {
        this.label = label;
        this.zip = zip;
        this.manifest = manifest;
        this.entries = entries;
        loaded = new BundleAsset?[manifest.Assets.Count];
        this.onCorrupt = onCorrupt;
    }

    /// <summary>The bundle's own name from its manifest.</summary>
    public string Name => manifest.Name;

    /// <summary>Asset names in the bundle's order.</summary>
    public IReadOnlyList<string> AssetNames => manifest.Assets.ConvertAll(a => a.Name);

    public bool IsReleased
    {
        get { lock (@lock) return zip is null; }
    }

    /// <summary>
    /// The stream wraps the given array without copying it, so the caller must leave the bytes
    /// unchanged while the bundle is open.
    /// </summary>
    public static Bundle FromBytes(byte[] bytes, string label) => Open(new MemoryStream(bytes, writable: false), label, null);

    /// <summary>Opens a bundle file; <paramref name="onCorrupt"/> runs when a later load meets a broken entry.</summary>
    internal static Bundle OpenFile(string path, string label, Action? onCorrupt = null)
    {
        FileStream file;
        try
        {
            // Sharing Delete lets the file be deleted or renamed while the bundle is open; opening
            // it for writing is still refused.
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleFormatException(label, null, "cannot open the file: " + e.Message, e);
        }
        return Open(file, label, onCorrupt);
    }

    /// <summary>
    /// Takes ownership of the stream: it is disposed here when the ZIP cannot be opened, and
    /// afterwards the archive closes it, because leaveOpen is false.
    /// </summary>
    private static Bundle Open(Stream stream, string label, Action? onCorrupt)
    {
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            stream.Dispose();
            throw new BundleFormatException(label, null, "not a ZIP file", e);
        }
        try
        {
            return Validate(zip, label, onCorrupt);
        }
        catch
        {
            // Until Validate returns a Bundle nobody else owns the archive, so a failure must
            // close it here or the file would stay open.
            zip.Dispose();
            throw;
        }
    }

    private static Bundle Validate(ZipArchive zip, string label, Action? onCorrupt)
    {
        IReadOnlyCollection<ZipArchiveEntry> all;
        try
        {
            // The archive reads its directory on first use of Entries, so a damaged one shows up
            // here rather than in the constructor.
            all = zip.Entries;
        }
        catch (InvalidDataException e)
        {
            throw new BundleFormatException(label, null, "corrupt ZIP directory", e);
        }
        if (all.Count > MaxEntries)
            throw new BundleFormatException(label, null, $"{all.Count} entries; at most {MaxEntries} are read");
        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        foreach (var entry in all)
        {
            if (entry.Length > MaxEntryBytes)
                throw new BundleFormatException(label, entry.FullName, $"declares {entry.Length} bytes; at most {MaxEntryBytes}");
            // With duplicate names the first entry wins. Names compare ordinally, so "A.png" and
            // "a.png" are different entries.
            entries.TryAdd(entry.FullName, entry);
        }
        if (!entries.TryGetValue(BundleManifest.EntryName, out var manifestEntry))
            throw new BundleFormatException(label, BundleManifest.EntryName, "no manifest");
        BundleManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<BundleManifest>(ReadEntry(label, manifestEntry), BundleManifest.Json);
        }
        catch (JsonException e)
        {
            throw new BundleFormatException(label, BundleManifest.EntryName, "manifest is not valid: " + e.Message, e);
        }
        if (manifest is null)
            throw new BundleFormatException(label, BundleManifest.EntryName, "manifest is empty");
        if (manifest.Format != BundleManifest.CurrentFormat)
            throw new BundleFormatException(label, BundleManifest.EntryName, $"unknown format version {manifest.Format}");
        // The null-forgiving uses of File, Texture, Rect and Root further down rest on these
        // checks. A reference to an asset that does not exist passes here and is handled by
        // Resolve; an unknown kind fails only in Decode.
        foreach (var asset in manifest.Assets)
        {
            if (asset is null || string.IsNullOrEmpty(asset.Name))
                throw new BundleFormatException(label, BundleManifest.EntryName, "an asset without a name");
            if (NeedsFile(asset.Kind) && (asset.File is null || !entries.ContainsKey(asset.File)))
                throw new BundleFormatException(label, asset.File ?? asset.Name, $"missing entry file of asset \"{asset.Name}\"");
            if (asset.Kind == BundleAssetKind.Sprite && (asset.Texture is null || asset.Rect is not { Length: 4 }))
                throw new BundleFormatException(label, BundleManifest.EntryName, $"sprite \"{asset.Name}\" lacks a texture or rect");
            if (asset.Kind == BundleAssetKind.Template && asset.Root is null)
                throw new BundleFormatException(label, BundleManifest.EntryName, $"template \"{asset.Name}\" has no root");
        }
        return new Bundle(label, zip, manifest, entries, onCorrupt);
    }

    /// <summary>
    /// Kinds whose content is a ZIP entry; the rest are put together from manifest data. Validate,
    /// ReadFiles and Decode must agree on this list: a file-backed kind missing here would have no
    /// bytes in the dictionary Decode reads from.
    /// </summary>
    private static bool NeedsFile(BundleAssetKind kind) =>
        kind is BundleAssetKind.Texture or BundleAssetKind.Font or BundleAssetKind.Audio or BundleAssetKind.Text or BundleAssetKind.Bytes;

    private static byte[] ReadEntry(string label, ZipArchiveEntry entry)
    {
        try
        {
            using var stream = entry.Open();
            var buffer = new byte[Math.Min(entry.Length, MaxEntryBytes)];
            var filled = 0;
            // Read may return fewer bytes than asked for: a 10 byte entry may come as 6 and then
            // 4. Zero before the buffer is full means the data ended early.
            while (filled < buffer.Length)
            {
                var read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0)
                    throw new BundleFormatException(label, entry.FullName, "entry ends early");
                filled += read;
            }
            // The entry stream stops at the declared size, so an entry that inflates further shows as a checksum mismatch.
            if (stream.ReadByte() >= 0 || Crc32.Compute(buffer) != entry.Crc32)
                throw new BundleFormatException(label, entry.FullName, "entry does not inflate to its declared size and checksum");
            return buffer;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new BundleFormatException(label, entry.FullName, "corrupt entry: " + e.Message, e);
        }
    }

    /// <summary>Starts loading every asset, decoding on worker threads; assets come in the bundle's order.</summary>
    public BundleLoadOperation LoadAllAssets()
    {
        // A released bundle throws here, at the caller. Failures after this point reach the caller
        // only through the operation, including a Release that comes before the files are read.
        ThrowIfReleased();
        var operation = new BundleLoadOperation();
        _ = Task.Run(() =>
        {
            try
            {
                // All bytes are read before decoding starts, so the parallel work never touches
                // the archive.
                var files = ReadFiles(Enumerable.Range(0, loaded.Length));
                // Only file-backed assets are decoded in parallel. They refer to no other asset,
                // so the workers do not wait on or repeat each other's work.
                Parallel.For(0, loaded.Length, i =>
                {
                    if (NeedsFile(manifest.Assets[i].Kind))
                        Decode(i, files);
                });
                var assets = new BundleAsset[loaded.Length];
                // The second pass finds the file-backed assets in the cache and builds sprites,
                // materials and templates from them, in manifest order.
                for (var i = 0; i < assets.Length; i++)
                    assets[i] = Decode(i, files);
                operation.Finish(assets, null);
            }
            catch (AggregateException e) when (e.InnerExceptions.Count > 0)
            {
                // Parallel.For wraps worker failures in an AggregateException; passing on the
                // first inner one gives the operation the actual cause.
                operation.Finish(null, e.InnerExceptions[0]);
            }
            catch (Exception e)
            {
                operation.Finish(null, e);
            }
        });
        return operation;
    }

    /// <summary>The first asset of that name, loading it (and what it refers to) now; null when there is none.</summary>
    public BundleAsset? LoadAsset(string name)
    {
        ThrowIfReleased();
        // Matches on the name alone, so if a texture and a sprite share a name, the one listed
        // earlier is returned.
        var index = manifest.Assets.FindIndex(a => a.Name == name);
        if (index < 0)
            return null;
        // Decode cannot read the archive itself, so the bytes of everything the asset refers to
        // must be collected first.
        var files = ReadFiles(Dependencies(index));
        return Decode(index, files);
    }

    /// <summary>Unloading unreferenced assets is left to the garbage collector.</summary>
    public static void UnloadUnusedAssets()
    {
    }

    /// <summary>Closes the bundle; loaded assets stay usable, later loads throw.</summary>
    public void Release()
    {
        // Waits for a running ReadFiles to finish. The null marks the bundle as released, and a
        // second call does nothing.
        lock (@lock)
        {
            zip?.Dispose();
            zip = null;
        }
    }

    private void ThrowIfReleased()
    {
        if (IsReleased)
            throw new InvalidOperationException($"bundle \"{label}\" was released");
    }

    /// <summary>
    /// Yields the asset's own index and then, depth first, those it refers to. A template at 5
    /// using a sprite at 3 whose texture is at 1 gives 5, 3, 1. An index can repeat when two
    /// sprites share a texture; ReadFiles skips the repeat. Names that are not found are left out
    /// here and logged later by Resolve.
    /// </summary>
    private IEnumerable<int> Dependencies(int index)
    {
        var asset = manifest.Assets[index];
        yield return index;
        IEnumerable<(string, BundleAssetKind)> names = asset.Kind switch
        {
            BundleAssetKind.Sprite => [(asset.Texture!, BundleAssetKind.Texture)],
            BundleAssetKind.Material => (asset.Textures?.Values ?? Enumerable.Empty<string>()).Select(t => (t, BundleAssetKind.Texture)),
            BundleAssetKind.Template => TemplateReferences(asset.Root!),
            _ => [],
        };
        // References only point to simpler kinds (template, then material or sprite, then texture), so this ends.
        foreach (var (name, kind) in names.Distinct())
        {
            var found = Find(name, kind);
            if (found >= 0)
                foreach (var inner in Dependencies(found))
                    yield return inner;
        }
    }

    /// <summary>
    /// Comparing the kind as well keeps a sprite and a texture of the same name apart; -1 means
    /// there is none.
    /// </summary>
    private int Find(string name, BundleAssetKind kind) => manifest.Assets.FindIndex(a => a.Name == name && a.Kind == kind);

    /// <summary>
    /// Lists the sprite and material names of this node, then those of its children, recursively.
    /// Repeats are removed by the caller.
    /// </summary>
    private static IEnumerable<(string, BundleAssetKind)> TemplateReferences(BundleManifest.Node node)
    {
        if (node.SpriteRenderer is { } r)
        {
            if (r.Sprite is not null)
                yield return (r.Sprite, BundleAssetKind.Sprite);
            if (r.Material is not null)
                yield return (r.Material, BundleAssetKind.Material);
        }
        foreach (var child in node.Children ?? [])
            foreach (var name in TemplateReferences(child))
                yield return name;
    }

    /// <summary>Reads the entry bytes of the assets not yet loaded; ZIP reads are serialised.</summary>
    private Dictionary<int, byte[]> ReadFiles(IEnumerable<int> indices)
    {
        var files = new Dictionary<int, byte[]>();
        lock (@lock)
        {
            // Checked again under the lock, because Release may have run since ThrowIfReleased.
            if (zip is null)
                throw new InvalidOperationException($"bundle \"{label}\" was released");
            foreach (var i in indices)
            {
                var asset = manifest.Assets[i];
                // Loaded assets can be skipped because Decode answers them from the cache before
                // it looks for bytes.
                if (loaded[i] is null && NeedsFile(asset.Kind) && !files.ContainsKey(i))
                    files[i] = Guard(() => ReadEntry(label, entries[asset.File!]));
            }
        }
        return files;
    }

    /// <summary>
    /// Reports a broken entry through onCorrupt and then lets the same exception continue to the
    /// caller.
    /// </summary>
    private T Guard<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (BundleFormatException)
        {
            onCorrupt?.Invoke();
            throw;
        }
    }

    private BundleAsset Decode(int index, IReadOnlyDictionary<int, byte[]> files)
    {
        // Must come before any use of files, which holds no bytes for assets that were already
        // loaded. The lock is let go before decoding so that workers can decode at the same time.
        lock (@lock)
            if (this.loaded[index] is { } done)
                return done;
        var asset = manifest.Assets[index];
        object value;
        try
        {
            value = asset.Kind switch
            {
                BundleAssetKind.Texture => BundleAssetFactory.Texture(asset.Name, files[index]),
                BundleAssetKind.Font => BundleAssetFactory.Font(asset.Name, files[index]),
                BundleAssetKind.Audio => BundleAssetFactory.Audio(asset.Name, files[index]),
                BundleAssetKind.Text => BundleAssetFactory.Text(asset.Name, files[index]),
                BundleAssetKind.Bytes => files[index],
                BundleAssetKind.Sprite => BundleAssetFactory.Sprite(asset.Name, SpriteOf(asset), Resolve(asset.Texture!, BundleAssetKind.Texture, files, asset)),
                BundleAssetKind.Material => BundleAssetFactory.Material(asset.Name, MaterialOf(asset),
                    (asset.Textures ?? []).ToDictionary(kv => kv.Key, kv => Resolve(kv.Value, BundleAssetKind.Texture, files, asset))),
                BundleAssetKind.Template => BundleAssetFactory.Template(asset.Name, NodeOf(asset.Root!), (name, kind) => Resolve(name, kind, files, asset)),
                _ => throw new BundleFormatException(label, BundleManifest.EntryName, $"unknown kind of asset \"{asset.Name}\""),
            };
        }
        catch (Exception e) when (e is AudioDecodeException or TextureDecodeException or ArgumentException)
        {
            // Decoder errors become a BundleFormatException naming the entry file, or the asset if
            // it has none, so callers see one exception type for broken content.
            onCorrupt?.Invoke();
            throw new BundleFormatException(label, asset.File ?? asset.Name, e.Message, e);
        }
        var loaded = new BundleAsset(asset.Name, asset.Kind, value);
        // Two threads may decode the same asset at once. The first result stored is kept and
        // returned to both, and the other is dropped.
        lock (@lock)
            return this.loaded[index] ??= loaded;
    }

    /// <summary>Another asset of this bundle by name; an unresolved reference is logged and answered with null.</summary>
    private object? Resolve(string name, BundleAssetKind kind, IReadOnlyDictionary<int, byte[]> files, BundleManifest.Asset from)
    {
        var index = Find(name, kind);
        if (index < 0)
        {
            Logger.Alert($"bundle \"{label}\": asset \"{from.Name}\" refers to the {kind} \"{name}\", which the bundle does not hold");
            return null;
        }
        // Needs the target's bytes in files unless it is cached; the Dependencies walk or the full
        // read in LoadAllAssets provides them.
        return Decode(index, files).Value;
    }

    /// <summary>
    /// Validate guarantees the texture name and the four rect numbers. The fallbacks are a pivot of
    /// (0.5, 0.5) and 100 pixels per unit.
    /// </summary>
    private static SpriteDescription SpriteOf(BundleManifest.Asset a) =>
        new(a.Texture!, a.Rect![0], a.Rect[1], a.Rect[2], a.Rect[3], BundleVectors.Vector2(a.Pivot, new Vector2(0.5f)), a.PixelsPerUnit ?? 100f);

    /// <summary>
    /// Textures holds names here; the resolved texture objects are handed to the factory separately
    /// in Decode.
    /// </summary>
    private static MaterialDescription MaterialOf(BundleManifest.Asset a) =>
        new(a.Shader ?? "", BundleVectors.Vector4(a.Color, Vector4.One))
        {
            Textures = a.Textures ?? [],
            Floats = a.Floats ?? [],
        };

    /// <summary>
    /// Converts the node and its children recursively. Position and rotation fall back to zero but
    /// scale to one, since a zero scale would collapse the node. Sprite and material stay names,
    /// which the factory looks up through the resolver Decode passes to it.
    /// </summary>
    private static TemplateNode NodeOf(BundleManifest.Node n) => new()
    {
        Name = n.Name,
        Position = BundleVectors.Vector3(n.Position, Vector3.Zero),
        Rotation = BundleVectors.Vector3(n.Rotation, Vector3.Zero),
        Scale = BundleVectors.Vector3(n.Scale, Vector3.One),
        Active = n.Active,
        Layer = n.Layer,
        SpriteRenderer = n.SpriteRenderer is { } r
            ? new SpriteRendererDescription(r.Sprite, BundleVectors.Vector4(r.Color, Vector4.One), r.SortingLayer ?? "Default", r.Order, r.Material)
            : null,
        Children = (n.Children ?? []).ConvertAll(NodeOf),
    };
}
