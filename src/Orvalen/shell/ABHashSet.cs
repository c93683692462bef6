using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>One bundle of the hash list: its path, the name of its main asset and its content hash.</summary>
public sealed class ABHashSet
{
    /// <summary>Takes the path and the 32 hexadecimal digits of the hash as the list gives them; a bad hash throws <see cref="FormatException"/>.</summary>
    public ABHashSet(string path, string hash)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(hash);
        this.path = path;
        name = System.IO.Path.GetFileNameWithoutExtension(path.AsSpan(path.LastIndexOf('/') + 1)).ToString();
        this.hash = BundleHash.Parse(hash);
        hashText = hash;
    }

    /// <summary>The bundle's path below the bundle folder, as the list gives it.</summary>
    public readonly string path;

    /// <summary>The last segment of the path without its extension.</summary>
    public readonly string name;

    public readonly BundleHash hash;

    /// <summary>The hash exactly as the list writes it; the stored preference compares this text.</summary>
    public readonly string hashText;
}
