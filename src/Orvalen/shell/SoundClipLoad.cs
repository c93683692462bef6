using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// One sound clip being fetched: the bundle from the content-hash cache (downloaded when it is not held),
/// the clip taken from it by the record's name, and the bundle closed again at once.
/// </summary>
internal sealed class SoundClipLoad : AsyncOperation
{
    public AudioClip? Clip { get; private set; }

    /// <summary>The clip of <paramref name="record"/> from the bundle folder <paramref name="folder"/> through the shared cache.</summary>
    public static SoundClipLoad FromCache(string folder, ABHashSet record) => From(BundleCache.Shared, folder, record);

    internal static SoundClipLoad From(BundleCache cache, string folder, ABHashSet record)
    {
        var load = new SoundClipLoad();
        var request = cache.Request(folder, record.path, record.hash);
        request.Completed += _ =>
        {
            if (request.Bundle is not { } bundle)
            {
                load.Failed(request.Error ?? "no bundle");
                return;
            }
            try
            {
                if (bundle.LoadAsset(record.name)?.As<AudioClip>() is { } clip) load.Loaded(clip);
                else load.Failed($"no sound \"{record.name}\" in {record.path}");
            }
            catch (Exception e) when (e is BundleFormatException or AudioDecodeException or IOException or InvalidDataException)
            {
                load.Failed(e.Message);
            }
            finally
            {
                bundle.Release();
            }
        };
        return load;
    }

    internal void Loaded(AudioClip clip)
    {
        Clip = clip;
        Succeed();
    }

    internal void Failed(string error) => Fail(error);
}
