using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>The tint of an effect template: its particle systems take a colour's red, green and blue, keeping their own alpha.</summary>
public sealed class BattleEffectColorChange : Component
{
#pragma warning disable IDE1006 // kept: the template's field name
    public List<ParticleSystem> particleSystems = [];
#pragma warning restore IDE1006

    public void SetColor(Color c)
    {
        foreach (var system in particleSystems)
            system.StartColor = c with { A = system.StartColor.A };
    }
}
