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

    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);

    public MonoGameAudioDevice()
    {
        using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
    }

    public string Name => "MonoGame";

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (clip.Length > StreamAbove)
            return new StreamingVoice(clip);
        if (!_effects.TryGetValue(clip, out var effect))
        {
            var bytes = new byte[clip.Samples.Length * 2];
            Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
            effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            _effects[clip] = effect;
        }
        return new EffectVoice(effect.CreateInstance());
    }

    public void Dispose()
    {
        foreach (var effect in _effects.Values)
            effect.Dispose();
        _effects.Clear();
    }

    private sealed class EffectVoice(SoundEffectInstance instance) : IAudioVoice
    {
        public float Volume { get => instance.Volume; set => instance.Volume = value; }
        public bool Loop { get => instance.IsLooped; set => instance.IsLooped = value; }
        public bool IsPlaying => instance.State == SoundState.Playing;

        public void Play()
        {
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
        private readonly AudioClip _clip;
        private readonly DynamicSoundEffectInstance _instance;
        private readonly byte[] _chunk;
        private int _next;
        private bool _fedAll;

        public StreamingVoice(AudioClip clip)
        {
            _clip = clip;
            _instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            _chunk = new byte[(clip.SampleRate / 4) * clip.Channels * 2];
            _instance.BufferNeeded += (_, _) => Feed();
        }

        public float Volume { get => _instance.Volume; set => _instance.Volume = value; }
        public bool Loop { get; set; }
        public bool IsPlaying => _instance.State == SoundState.Playing && !(_fedAll && _instance.PendingBufferCount == 0);

        public void Play()
        {
            _instance.Stop();
            _next = 0;
            _fedAll = false;
            Feed();
            Feed();
            _instance.Play();
        }

        public void Stop()
        {
            _instance.Stop();
            _fedAll = true;
        }

        public void Advance(double seconds)
        {
            if (_fedAll && _instance.PendingBufferCount == 0 && _instance.State == SoundState.Playing)
                _instance.Stop();
        }

        private void Feed()
        {
            if (_fedAll)
                return;
            var samples = _clip.Samples;
            if (_next >= samples.Length)
            {
                if (!Loop)
                {
                    _fedAll = true;
                    return;
                }
                _next = 0;
            }
            var count = Math.Min(_chunk.Length / 2, samples.Length - _next);
            Buffer.BlockCopy(samples, _next * 2, _chunk, 0, count * 2);
            _instance.SubmitBuffer(_chunk, 0, count * 2);
            _next += count;
        }

        public void Dispose() => _instance.Dispose();
    }
}
