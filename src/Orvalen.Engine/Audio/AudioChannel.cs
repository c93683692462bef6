namespace Orvalen.Engine;

/// <summary>
/// The playback state behind an audio source: a clip, loop and volume, and one voice on the mixer's device.
/// Setting another clip stops what played; a destroyed clip refuses to start.
/// </summary>
public sealed class AudioChannel : IDisposable
{
    private readonly AudioMixer mixer;
    private AudioClip? clip;
    private IAudioVoice? voice;
    private float volume = 1f;
    private bool loop;

    public AudioChannel(AudioMixer mixer)
    {
        this.mixer = mixer;
        mixer.Add(this);
    }

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip))
                return;
            DropVoice();
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice is not null)
                mixer.Guard(() => voice?.Loop = value);
        }
    }

    /// <summary>0 to 1; values outside are clamped, NaN is 0.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (voice is not null)
                mixer.Guard(() => voice?.Volume = volume);
        }
    }

    /// <summary>False once a non-looping clip has ended, after <see cref="Stop"/>, and before any play.</summary>
    public bool IsPlaying => voice is not null && mixer.Guard(() => voice?.IsPlaying ?? false);

    /// <summary>Starts the clip from the beginning; false when there is no clip or it was destroyed.</summary>
    public bool Play()
    {
        if (this.clip is null || this.clip.IsDestroyed)
        {
            DropVoice();
            return false;
        }
        var clip = this.clip;
        voice ??= mixer.CreateVoice(clip);
        mixer.Guard(() =>
        {
            // Read the field each time: a device failure replaces the voice before the retry.
            voice ??= mixer.Device.CreateVoice(clip);
            voice.Loop = loop;
            voice.Volume = volume;
            voice.Play();
            return true;
        });
        return true;
    }

    public void Stop()
    {
        if (voice is not null)
            mixer.Guard(() => voice?.Stop());
    }

    internal void Advance(double seconds)
    {
        if (clip is { IsDestroyed: true } && voice is not null)
            DropVoice();
        voice?.Advance(seconds);
    }

    /// <summary>Recreates the voice on another device, keeping whether it was playing.</summary>
    internal void MoveTo(IAudioDevice device)
    {
        if (voice is null || clip is null)
            return;
        var playing = false;
        try
        {
            playing = voice.IsPlaying;
            voice.Dispose();
        }
        catch (Exception)
        {
            // The old device failed; its voice is lost either way.
        }
        voice = device.CreateVoice(clip);
        voice.Loop = loop;
        voice.Volume = volume;
        if (playing)
            voice.Play();
    }

    private void DropVoice()
    {
        var voice = this.voice;
        this.voice = null;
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
        mixer.Remove(this);
    }
}
