namespace Orvalen.Engine;

/// <summary>
/// Plays one clip at a time on the host's mixer. Setting a clip stops what played; volume is clamped to 0-1.
/// Disabling or deactivating the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly PerCopy<AudioChannel> channel = new();
    private AudioClip? clip;
    private bool loop;
    private float volume = 1f;

    private AudioChannel Channel => channel.Value ??= new AudioChannel(AudioMixer.For(Host)) { Clip = clip, Loop = loop, Volume = volume };

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            channel.Value?.Clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            channel.Value?.Loop = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            channel.Value?.Volume = volume;
        }
    }

    public bool IsPlaying => channel.Value?.IsPlaying ?? false;

    /// <summary>Starts the clip from the beginning; false when there is none, it was destroyed or the source is inactive.</summary>
    public bool Play() => IsActiveAndEnabled && Channel.Play();

    public void Stop() => channel.Value?.Stop();

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        channel.Value?.Dispose();
        channel.Value = null;
    }
}
