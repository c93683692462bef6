/*
 * Turns decoded clips into playable voices behind one voice interface. CreateVoice picks the kind
 * by clip length: a short clip is converted to a sound effect once and each voice gets its own
 * instance of it, while a long clip gets a voice that pulls samples as the instance runs low. The
 * caller disposes the voices; the device owns the cached effects and frees them in its own
 * Dispose.
 */
using Microsoft.Xna.Framework.Audio;

namespace Orvalen.Engine.Backend;

/// <summary>
/// The desktop's sound output through MonoGame: clips up to 10 s become sound effects, longer ones stream
/// through a dynamic instance fed from the decoded samples. Creating the device plays nothing but checks
/// that audio hardware answers, so a machine without it falls back to the null device at once.
/// </summary>
internal sealed class MonoGameAudioDevice : IAudioDevice
{
    public const double StreamAbove = 10.0;

    /// <summary>
    /// Keyed by object identity, so two clips with equal samples get an effect each. An entry keeps
    /// its clip referenced until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);

    public MonoGameAudioDevice()
    {
        using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
    }

    public string Name => "MonoGame";

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (clip.Length > StreamAbove)
            return new StreamingVoice(clip);
        if (!effects.TryGetValue(clip, out var effect))
        {
            // Samples are 16-bit, two bytes each, and BlockCopy counts in bytes.
            var bytes = new byte[clip.Samples.Length * 2];
            Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
            effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            effects[clip] = effect;
        }
        return new EffectVoice(effect.CreateInstance());
    }

    public void Dispose()
    {
        foreach (var effect in effects.Values)
            effect.Dispose();
        effects.Clear();
    }

    private sealed class EffectVoice(SoundEffectInstance instance) : IAudioVoice
    {
        public float Volume { get => instance.Volume; set => instance.Volume = value; }
        public bool Loop { get => instance.IsLooped; set => instance.IsLooped = value; }
        public bool IsPlaying => instance.State == SoundState.Playing;

        public void Play()
        {
            // Stopping first makes a repeated Play start again from the beginning.
            instance.Stop();
            instance.Play();
        }

        public void Stop() => instance.Stop();

        public void Advance(double seconds)
        {
        }

        public void Dispose() => instance.Dispose();
    }

    /// <summary>Feeds a dynamic instance about a quarter second at a time from the clip's samples.</summary>
    private sealed class StreamingVoice : IAudioVoice
    {
        private readonly AudioClip clip;
        private readonly DynamicSoundEffectInstance instance;
        private readonly byte[] chunk;
        /// <summary>
        /// Index into the clip's samples, counted across channels, not in bytes.
        /// </summary>
        private int next;
        /// <summary>
        /// Once set, Feed submits nothing more until the next Play.
        /// </summary>
        private bool fedAll;

        public StreamingVoice(AudioClip clip)
        {
            this.clip = clip;
            instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            // At 44100 Hz in stereo this is 11025 * 2 * 2 = 44100 bytes.
            chunk = new byte[(clip.SampleRate / 4) * clip.Channels * 2];
            instance.BufferNeeded += (_, _) => Feed();
        }

        public float Volume { get => instance.Volume; set => instance.Volume = value; }
        public bool Loop { get; set; }
        /// <summary>
        /// The instance can still report Playing after its last buffer has drained, so that case
        /// counts as finished here.
        /// </summary>
        public bool IsPlaying => instance.State == SoundState.Playing && !(fedAll && instance.PendingBufferCount == 0);

        public void Play()
        {
            instance.Stop();
            next = 0;
            fedAll = false;
            // Two chunks are queued before starting, so one is still waiting while the first
            // plays.
            Feed();
            Feed();
            instance.Play();
        }

        public void Stop()
        {
            instance.Stop();
            // Keeps a late BufferNeeded from queuing more sound after the stop.
            fedAll = true;
        }

        public void Advance(double seconds)
        {
            if (fedAll && instance.PendingBufferCount == 0 && instance.State == SoundState.Playing)
                instance.Stop();
        }

        private void Feed()
        {
            if (fedAll)
                return;
            var samples = clip.Samples;
            if (next >= samples.Length)
            {
                // Loop is read only here, at the end of the samples, so a change during playback
                // counts from then on.
                if (!Loop)
                {
                    fedAll = true;
                    return;
                }
                next = 0;
            }
            // The last chunk may be short: 10.1 s of 44100 Hz mono is 445410 samples, 40 full
            // chunks of 11025 and one of 4410.
            var count = Math.Min(chunk.Length / 2, samples.Length - next);
            Buffer.BlockCopy(samples, next * 2, chunk, 0, count * 2);
            instance.SubmitBuffer(chunk, 0, count * 2);
            next += count;
        }

        public void Dispose() => instance.Dispose();
    }
}
