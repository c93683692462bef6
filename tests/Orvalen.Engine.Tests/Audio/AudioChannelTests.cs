/*
 * Checks how AudioChannel plays, loops, restarts and stops clips, and how AudioMixer picks its
 * device and replaces one that fails. No real time passes: channels advance only when mixer.Update
 * is given seconds, so each test starts a channel, steps the mixer and reads IsPlaying.
 * BrokenDevice and BrokenVoice stand in for hardware that fails while in use, and the last tests
 * call ChooseDevice directly with a factory.
 */
namespace Orvalen.Engine.Tests.Audio;

public sealed class AudioChannelTests
{
    private readonly AudioMixer mixer = new();

    /// <summary>
    /// At 1000 mono samples a second one sample lasts a millisecond, so 0.5 s becomes 500 samples
    /// and the length comes out as asked.
    /// </summary>
    private static AudioClip Clip(double seconds, string name = "c") => new(name, new short[(int)(seconds * 1000)], 1, 1000);

    private void Step(double seconds, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            mixer.Update(seconds);
    }

    [Fact]
    public void A_clip_ends_after_its_length_on_the_stepped_clock()
    {
        var channel = new AudioChannel(mixer) { Clip = Clip(0.5) };

        Assert.False(channel.IsPlaying);
        Assert.True(channel.Play());
        // Four steps reach 0.4 s of 0.5 and the fifth reaches the end exactly, so a clip is over
        // on reaching its length, not only after passing it.
        Step(0.1, 4);
        Assert.True(channel.IsPlaying);
        Step(0.1);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        var channel = new AudioChannel(mixer) { Clip = Clip(0.5), Loop = true };

        channel.Play();
        // Three seconds are six passes of the 0.5 s clip, so only Stop can end it.
        Step(0.1, 30);
        Assert.True(channel.IsPlaying);

        channel.Stop();
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void Setting_another_clip_stops_what_played()
    {
        var channel = new AudioChannel(mixer) { Clip = Clip(1) };
        channel.Play();

        // The old clip has most of its second left, so the silence comes from the assignment. The
        // new clip doesn't start by itself; Play has to be called again.
        channel.Clip = Clip(1, "other");

        Assert.False(channel.IsPlaying);
        Assert.True(channel.Play());
        Assert.True(channel.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_beginning()
    {
        var channel = new AudioChannel(mixer) { Clip = Clip(0.5) };
        channel.Play();
        Step(0.4);

        // Without a return to the start, 0.4 + 0.4 s would run past the 0.5 s clip; after the
        // restart only 0.4 s have been played.
        channel.Play();
        Step(0.4);

        Assert.True(channel.IsPlaying);
    }

    [Fact]
    public void A_destroyed_clip_cannot_be_played_and_silences_its_source()
    {
        var clip = Clip(1);
        var channel = new AudioChannel(mixer) { Clip = clip };
        channel.Play();

        clip.Destroy();
        // The clip is a second long, so a step of 0.01 s can't end it; the step gives the mixer an
        // update in which to notice the destroyed clip.
        Step(0.01);

        Assert.False(channel.IsPlaying);
        Assert.False(channel.Play());
        // A channel that never had a clip answers Play with false as well, rather than throwing.
        Assert.False(new AudioChannel(mixer).Play());
    }

    /// <summary>
    /// NaN needs its own row because it compares false with both limits and would slip through a
    /// plain clamp; here it must read back as 0. Infinity is treated like any value that is too
    /// large.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Volume_is_clamped_to_0_to_1(float set, float read)
    {
        var channel = new AudioChannel(mixer) { Volume = set };
        Assert.Equal(read, channel.Volume);
    }

    [Fact]
    public void Music_and_seven_effects_play_at_once()
    {
        var music = new AudioChannel(mixer) { Clip = Clip(3), Loop = true };
        // The effects last 0.2, 0.3 and so on up to 0.8 s. After 0.1 s all are playing; at 0.25 s
        // the first has ended and the second has not, so each channel keeps its own position.
        var effects = Enumerable.Range(0, 7).Select(i => new AudioChannel(mixer) { Clip = Clip(0.2 + 0.1 * i) }).ToList();

        music.Play();
        effects.ForEach(e => e.Play());
        Step(0.1);

        Assert.True(music.IsPlaying);
        Assert.All(effects, e => Assert.True(e.IsPlaying));
        Step(0.15);
        Assert.False(effects[0].IsPlaying);
        Assert.True(effects[1].IsPlaying);
    }

    private sealed class BrokenDevice : IAudioDevice
    {
        public int Voices;
        public string Name => "broken";
        /// <summary>
        /// The count goes up before the outcome is known: the first call returns a voice that fails
        /// when advanced, and later calls throw. A mixer that kept using this device would
        /// therefore fail again on its second voice.
        /// </summary>
        public IAudioVoice CreateVoice(AudioClip clip) => Voices++ == 0 ? new BrokenVoice() : throw new InvalidOperationException("device lost");
        public void Dispose() { }
    }

    private sealed class BrokenVoice : IAudioVoice
    {
        public float Volume { get; set; }
        public bool Loop { get; set; }
        public bool IsPlaying => true;
        public void Play() { }
        public void Stop() { }
        public void Advance(double seconds) => throw new InvalidOperationException("device lost");
        public void Dispose() { }
    }

    [Fact]
    public void A_failing_device_is_reported_once_and_replaced_by_the_null_device()
    {
        using var log = Logger.Capture();
        // Hides the field of the same name, so this test alone runs on the failing device.
        var mixer = new AudioMixer(new BrokenDevice());
        var looping = new AudioChannel(mixer) { Clip = Clip(0.5), Loop = true };
        looping.Play();

        // This update advances the broken voice, which throws. The mixer must absorb that, switch
        // devices and carry the looping channel over, so that it still counts as playing.
        mixer.Update(0.1);
        var other = new AudioChannel(mixer) { Clip = Clip(0.3) };
        other.Play();
        mixer.Update(0.1);

        Assert.True(mixer.IsNull);
        Assert.True(looping.IsPlaying);
        Assert.True(other.IsPlaying);
        // A second channel and a second update follow the failure, yet only one alert may mention
        // the fallback.
        Assert.Single(log.At(LogLevel.LogAlert), e => e.Text.Contains("falling back to the null device"));
    }

    [Fact]
    public void ORVALEN_AUDIO_null_asks_for_the_null_device_even_when_a_real_one_would_start()
    {
        // The variable belongs to the whole process, so its former value is put back in the
        // finally block even when an assertion fails. Setting it to null removes it, and then the
        // factory's device is used.
        var before = Environment.GetEnvironmentVariable(AudioMixer.Variable);
        try
        {
            Environment.SetEnvironmentVariable(AudioMixer.Variable, "null");
            Assert.IsType<NullAudioDevice>(AudioMixer.ChooseDevice(() => new BrokenDevice()));
            Environment.SetEnvironmentVariable(AudioMixer.Variable, null);
            Assert.IsType<BrokenDevice>(AudioMixer.ChooseDevice(() => new BrokenDevice()));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AudioMixer.Variable, before);
        }
    }

    [Fact]
    public void A_device_that_cannot_start_gives_the_null_device()
    {
        using var log = Logger.Capture();

        // The factory throws as it would with a missing native library; ChooseDevice must turn
        // that into an alert and a null device instead of passing the exception on.
        var device = AudioMixer.ChooseDevice(() => throw new DllNotFoundException("openal"));

        Assert.IsType<NullAudioDevice>(device);
        Assert.Contains(log.At(LogLevel.LogAlert), e => e.Text.Contains("null device"));
    }
}
