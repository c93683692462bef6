namespace Orvalen.Engine;

/// <summary>
/// Plays nothing but keeps the same states and timing as a real device, on the engine clock: a non-looping voice
/// stops once its clip's length has passed. Used headless, with ORVALEN_AUDIO=null, and after a device failure.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public string Name => "null";

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clip);

    public void Dispose()
    {
    }

    internal sealed class Voice(AudioClip clip) : IAudioVoice
    {
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }

        /// <summary>Seconds into the clip.</summary>
        public double Position { get; private set; }

        public void Play()
        {
            Position = 0;
            IsPlaying = clip.FrameCount > 0 || Loop;
        }

        public void Stop()
        {
            IsPlaying = false;
            Position = 0;
        }

        public void Advance(double seconds)
        {
            if (!IsPlaying || seconds <= 0)
                return;
            Position += seconds;
            var length = clip.Length;
            if (Position < length)
                return;
            if (Loop && length > 0)
                Position %= length;
            else if (!Loop)
            {
                IsPlaying = false;
                Position = length;
            }
        }

        public void Dispose() => IsPlaying = false;
    }
}
