/*
 * Checks the catalogue of particle presets: the size and ends of its list, and that a preset
 * instantiated by path emits, then ends or keeps looping as its listing says. xUnit builds a new
 * instance for each test, so the constructor gives each one a freshly loaded scene and Dispose
 * tears the host down. Time moves through test.Step in 0.05 s frames, which makes the age of an
 * effect predictable.
 */
namespace Orvalen.Engine.Tests.Particles;

public sealed class ParticlePresetTests : IDisposable
{
    private readonly TestHost test = new();

    public ParticlePresetTests() => test.LoadScene("s");

    public void Dispose() => test.Dispose();

    public static TheoryData<string> Kinds => [.. ParticlePresets.Kinds];

    [Fact]
    public void There_are_41_distinct_kinds_from_DefeatMonster_to_BossPop()
    {
        Assert.Equal(41, ParticlePresets.Kinds.Distinct().Count());
        Assert.Equal("DefeatMonster", ParticlePresets.Kinds[0]);
        Assert.Equal("BossPop", ParticlePresets.Kinds[40]);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_preset_instantiates_plays_and_one_shots_end_within_a_second(string kind)
    {
        var effect = test.Host.Resources.Instantiate(ParticlePresets.PathPrefix + kind)!;
        var listing = effect.GetComponent<ParticleEffect>()!;

        test.Step(1, 0.05);
        Assert.Equal(kind, listing.Kind);
        Assert.NotEmpty(listing.Systems);
        Assert.All(listing.Systems, s => Assert.Same(effect, s.SceneObject.Transform.Parent!.SceneObject));
        Assert.True(listing.Systems.Sum(s => s.ParticleCount) > 0);
        // Together with the first frame this makes 21 frames, or 1.05 s, by which time a one-shot
        // preset must have no live particles.
        test.Step(20, 0.05);

        if (listing.Looping)
            Assert.All(listing.Systems, s => Assert.True(s.IsPlaying));
        else
            Assert.All(listing.Systems, s => Assert.False(s.IsPlaying || s.ParticleCount > 0, $"{kind}/{s.Name} still runs after 1 s"));
    }

    [Fact]
    public void Replaying_by_deactivation_and_activation_restarts_a_finished_effect()
    {
        var effect = test.Host.Resources.Instantiate(ParticlePresets.PathPrefix + "DamageSword")!;
        test.Step(25, 0.05);
        var listing = effect.GetComponent<ParticleEffect>()!;
        Assert.All(listing.Systems, s => Assert.Equal(0, s.ParticleCount));

        // The systems are empty after 25 frames (1.25 s), so particles counted after the next
        // frame can come just from this restart.
        effect.SetActive(false);
        effect.SetActive(true);
        test.Step(1, 0.05);

        Assert.True(listing.Systems.Sum(s => s.ParticleCount) > 0);
    }
}
