using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The effect manager's template "Prefabs/BattleEffectManager": its 41 effect templates are the engine's
/// generated particle effects ("Effects/" + kind); the six kinds the figures tint carry a tint component over all
/// their particle systems.
/// </summary>
public static class BattleEffectTemplates
{
    /// <summary>The kinds that are played tinted.</summary>
    public static readonly IReadOnlyList<BattleEffectManager.EffectType> Tinted =
    [
        BattleEffectManager.EffectType.ColorOnS, BattleEffectManager.EffectType.ColorOnM, BattleEffectManager.EffectType.ColorOnL,
        BattleEffectManager.EffectType.MonsterLightS, BattleEffectManager.EffectType.MonsterLightM, BattleEffectManager.EffectType.MonsterLightL,
    ];

    /// <summary>Registers the manager's template unless something else already did.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasTemplate(BattleEffectManager.TemplatePath)) store.RegisterTemplate(BattleEffectManager.TemplatePath, () => Build(store));
    }

    private static SceneObject Build(ResourceStore store)
    {
        var root = new SceneObject(BattleEffectManager.ObjectName);
        var manager = root.AddComponent<BattleEffectManager>();
        for (var t = BattleEffectManager.EffectType.DefeatMonster; t < BattleEffectManager.EffectType.Count; t++)
        {
            if (store.Load(ParticlePresets.PathPrefix + t) is not { } preset) continue;
            manager.TemplateField(t) = Tinted.Contains(t) ? WithTint(preset) : preset;
        }
        return root;
    }

    // A copy of its own, so the shared preset stays as it is; it lies in the template store like the manager.
    private static SceneObject WithTint(SceneObject preset)
    {
        var copy = SceneObject.Instantiate(preset);
        var tint = copy.AddComponent<BattleEffectColorChange>();
        tint.particleSystems = copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        return copy;
    }
}
