namespace Orvalen.Engine;

/// <summary>Where voices play: the desktop's sound output, or the null device that only keeps time.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>One clip playing (or ready to play) on a device.</summary>
public interface IAudioVoice : IDisposable
{
    float Volume { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }

    /// <summary>Starts from the beginning.</summary>
    void Play();

    void Stop();

    /// <summary>Called once per frame with the unscaled frame time.</summary>
    void Advance(double seconds);
}
