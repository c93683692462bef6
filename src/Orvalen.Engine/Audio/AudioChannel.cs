namespace Orvalen.Engine;

/// <summary>
/// The playback state behind an audio source: a clip, loop and volume, and one voice on the mixer's device.
/// Setting another clip stops what played; a destroyed clip refuses to start.
/// </summary>
public sealed class AudioChannel : IDisposable
{
    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _loop;

    public AudioChannel(AudioMixer mixer)
    {
        _mixer = mixer;
        mixer.Add(this);
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            DropVoice();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
                _mixer.Guard(() => _voice?.Loop = value);
        }
    }

    /// <summary>0 to 1; values outside are clamped, NaN is 0.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice is not null)
                _mixer.Guard(() => _voice?.Volume = _volume);
        }
    }

    /// <summary>False once a non-looping clip has ended, after <see cref="Stop"/>, and before any play.</summary>
    public bool IsPlaying => _voice is not null && _mixer.Guard(() => _voice?.IsPlaying ?? false);

    /// <summary>Starts the clip from the beginning; false when there is no clip or it was destroyed.</summary>
    public bool Play()
    {
        if (_clip is null || _clip.IsDestroyed)
        {
            DropVoice();
            return false;
        }
        var clip = _clip;
        _voice ??= _mixer.CreateVoice(clip);
        _mixer.Guard(() =>
        {
            // Read the field each time: a device failure replaces the voice before the retry.
            _voice ??= _mixer.Device.CreateVoice(clip);
            _voice.Loop = _loop;
            _voice.Volume = _volume;
            _voice.Play();
            return true;
        });
        return true;
    }

    public void Stop()
    {
        if (_voice is not null)
            _mixer.Guard(() => _voice?.Stop());
    }

    internal void Advance(double seconds)
    {
        if (_clip is { IsDestroyed: true } && _voice is not null)
            DropVoice();
        _voice?.Advance(seconds);
    }

    /// <summary>Recreates the voice on another device, keeping whether it was playing.</summary>
    internal void MoveTo(IAudioDevice device)
    {
        if (_voice is null || _clip is null)
            return;
        var playing = false;
        try
        {
            playing = _voice.IsPlaying;
            _voice.Dispose();
        }
        catch (Exception)
        {
            // The old device failed; its voice is lost either way.
        }
        _voice = device.CreateVoice(_clip);
        _voice.Loop = _loop;
        _voice.Volume = _volume;
        if (playing)
            _voice.Play();
    }

    private void DropVoice()
    {
        var voice = _voice;
        _voice = null;
        if (voice is null)
            return;
        try
        {
            voice.Stop();
            voice.Dispose();
        }
        catch (Exception)
        {
            // A voice that cannot be stopped is being dropped anyway.
        }
    }

    public void Dispose()
    {
        DropVoice();
        _mixer.Remove(this);
    }
}
