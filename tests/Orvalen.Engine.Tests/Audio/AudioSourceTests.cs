/*
 * Runs AudioSource as a component inside a test host, where engine frames drive playback through
 * test.Step. The first class checks how playing depends on the clip's length, the object's active
 * state and copying; the second checks that a volume tween runs on the same clock. Each test loads
 * a scene before it creates its object.
 */
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    private static AudioClip Clip(double seconds) => new("c", new short[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The clip is set before the component is added, so the source never exists on the object
    /// without one.
    /// </summary>
    private AudioSource Source(AudioClip clip)
    {
        test.LoadScene("s");
        return new SceneObject("speaker").AddComponent(new AudioSource { Clip = clip });
    }

    [Fact]
    public void A_source_plays_its_clip_for_the_clip_length_on_the_engine_clock()
    {
        // The length of 0.45 s lies between two frames, so rounding in the sum of 0.1 s steps
        // can't decide the result: playing at 0.4, over by 0.5.
        var source = Source(Clip(0.45));

        Assert.True(source.Play());
        test.Step(4, 0.1);
        Assert.True(source.IsPlaying);
        test.Step(1, 0.1);
        Assert.False(source.IsPlaying);
        Assert.True(AudioMixer.For(test.Host).IsNull);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_source_and_an_inactive_source_does_not_start()
    {
        var source = Source(Clip(5));
        source.Play();

        // No frame is stepped afterwards, so the stop must happen during the deactivation itself;
        // the 5 s clip can't have run out.
        source.SceneObject.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.False(source.Play());
    }

    [Fact]
    public void A_copy_plays_on_its_own_voice()
    {
        var source = Source(Clip(5));
        source.Loop = true;
        // Loop is set before the copy is made, so the copy must take the setting over while its
        // playback stays apart from the source's.
        var copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;

        copy.Play();

        Assert.True(copy.IsPlaying);
        Assert.True(copy.Loop);
        Assert.False(source.IsPlaying);
    }
}

public sealed class AudioFadeTests : IDisposable
{
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_volume_shortcut_fades_on_the_engine_clock_with_its_ease()
    {
        test.LoadScene("s");
        // A thousand samples at 100 a second last 10 s, longer than the fade.
        var source = new SceneObject("music").AddComponent(new AudioSource { Clip = new AudioClip("m", new short[1000], 1, 100), Loop = true });
        source.Play();

        source.FadeVolumeTo(0, 1.5f).WithEase(Ease.InQuart);
        test.Step(8, 0.1);
        // At 0.8 of 1.5 s the eased progress is (0.8 / 1.5)^4, about 0.08, which leaves a volume
        // near 0.92; a linear fade would already be near 0.47. Sixteen frames then pass the end,
        // where the volume must be exactly 0 with the source still playing.
        Assert.InRange(source.Volume, 0.9f, 0.95f);
        test.Step(8, 0.1);

        Assert.Equal(0f, source.Volume);
        Assert.True(source.IsPlaying);
    }
}
