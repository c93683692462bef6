namespace Orvalen.Engine;

/// <summary>
/// Plays one clip at a time on the host's mixer. Setting a clip stops what played; volume is clamped to 0-1.
/// Disabling or deactivating the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly PerCopy<AudioChannel> _channel = new();
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;

    private AudioChannel Channel => _channel.Value ??= new AudioChannel(AudioMixer.For(Host)) { Clip = _clip, Loop = _loop, Volume = _volume };

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _channel.Value?.Clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _channel.Value?.Loop = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _channel.Value?.Volume = _volume;
        }
    }

    public bool IsPlaying => _channel.Value?.IsPlaying ?? false;

    /// <summary>Starts the clip from the beginning; false when there is none, it was destroyed or the source is inactive.</summary>
    public bool Play() => IsActiveAndEnabled && Channel.Play();

    public void Stop() => _channel.Value?.Stop();

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        _channel.Value?.Dispose();
        _channel.Value = null;
    }
}
