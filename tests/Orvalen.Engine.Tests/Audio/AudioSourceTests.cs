namespace Orvalen.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    private static AudioClip Clip(double seconds) => new("c", new short[(int)(seconds * 1000)], 1, 1000);

    private AudioSource Source(AudioClip clip)
    {
        _test.LoadScene("s");
        return new SceneObject("speaker").AddComponent(new AudioSource { Clip = clip });
    }

    [Fact]
    public void A_source_plays_its_clip_for_the_clip_length_on_the_engine_clock()
    {
        var source = Source(Clip(0.45));

        Assert.True(source.Play());
        _test.Step(4, 0.1);
        Assert.True(source.IsPlaying);
        _test.Step(1, 0.1);
        Assert.False(source.IsPlaying);
        Assert.True(AudioMixer.For(_test.Host).IsNull);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_source_and_an_inactive_source_does_not_start()
    {
        var source = Source(Clip(5));
        source.Play();

        source.SceneObject.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.False(source.Play());
    }

    [Fact]
    public void A_copy_plays_on_its_own_voice()
    {
        var source = Source(Clip(5));
        source.Loop = true;
        var copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;

        copy.Play();

        Assert.True(copy.IsPlaying);
        Assert.True(copy.Loop);
        Assert.False(source.IsPlaying);
    }
}
