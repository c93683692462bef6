using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// Plays pooled effects on its object: the first use of a kind borrows one effect from the host's pool and keeps
/// it as a child, in the player's render layer; later plays restart that same object. Under a canvas a borrowed
/// effect is scaled so that one unit of an effect is <see cref="CanvasUnitPixels"/> canvas pixels. A play step
/// looks its effect up when it runs, so a view given back to its pool in between never plays an effect another
/// view has borrowed since. Destroying the player's object destroys its effects with it.
/// </summary>
public sealed class BattleEffectPlayer : Component, ICardEffectPlayer
{
    /// <summary>Canvas pixels of one effect unit under a canvas (an effect is about one unit across).</summary>
    public const float CanvasUnitPixels = 80f;

    // A list, not a map: copying an object gives each copy a list of its own, where a map would be shared by every
    // copy of a template (each figure or card would then show the glow another one borrowed).
    private readonly List<BattleEffect> effects = [];

    /// <summary>The effects borrowed now, by kind (a new map each time).</summary>
    public IReadOnlyDictionary<BattleEffectManager.EffectType, BattleEffect> Effects => effects.ToDictionary(static e => e.EffectType);

    /// <summary>The effect held for the kind; with <paramref name="bCreate"/> one is borrowed (inactive) when none is held.</summary>
    public BattleEffect? GetEffect(BattleEffectManager.EffectType eType, bool bCreate)
    {
        int at = IndexOf(eType);
        if (at >= 0)
        {
            if (effects[at].IsAlive()) return effects[at];
            effects.RemoveAt(at);
        }
        if (!bCreate || !this.IsAlive()) return null;
        if (!BattleEffectManager.IsKind(eType))
        {
            Logger.Write(LogLevel.LogRed, "BattleEffectPlayer: not an effect kind", ((int)eType).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        if (BattleEffectManager.Instance.GetFreeEffect(eType) is not { } effect) return null;
        effects.Add(effect);
        effect.Transform.SetParent(Transform, keepWorldPose: false);
        effect.Transform.LocalScale = effect.BaseScale * UnitScale();
        effect.SceneObject.SetLayer(SceneObject.Layer, true);
        effect.SceneObject.SetActive(false);
        return effect;
    }

    public SceneObject? Play(BattleEffectManager.EffectType eType) => GetEffect(eType, true)?.Play();

    public SceneObject? Play(BattleEffectManager.EffectType eType, Color c) => GetEffect(eType, true)?.Play(c);

    public SceneObject? Stop(BattleEffectManager.EffectType eType) => GetEffect(eType, true)?.Stop();

    /// <summary>Never borrows: false for a kind not held.</summary>
    public bool IsPlaying(BattleEffectManager.EffectType eType) => GetEffect(eType, false)?.IsPlaying() ?? false;

    /// <summary>A step playing the kind when reached, then unless <paramref name="noWait"/> waiting the effect's length (read now).</summary>
    public Sequence GetPlayTween(BattleEffectManager.EffectType eType, bool noWait) =>
        PlayStep(eType, () => Play(eType), noWait);

    /// <summary>As <see cref="GetPlayTween(BattleEffectManager.EffectType, bool)"/>, tinted with <paramref name="c"/>.</summary>
    public Sequence GetPlayTween(BattleEffectManager.EffectType eType, Color c, bool noWait) =>
        PlayStep(eType, () => Play(eType, c), noWait);

    public Sequence GetStopTween(BattleEffectManager.EffectType eType) =>
        new Sequence().AppendCallback(() => Stop(eType));

    /// <summary>Gives every held effect back to the pool.</summary>
    public void RestitutionEffect()
    {
        if (effects.Count == 0) return;
        var manager = BattleEffectManager.Instance;
        foreach (var effect in effects) manager.RestitutionEffect(effect);
        effects.Clear();
    }

    Sequence IBattleEffectPlayer.GetPlayTween(int type, bool noWait) => GetPlayTween((BattleEffectManager.EffectType)type, noWait);

    Sequence IBattleEffectPlayer.GetStopTween(int type) => GetStopTween((BattleEffectManager.EffectType)type);

    bool ICardEffectPlayer.IsPlaying(int type) => IsPlaying((BattleEffectManager.EffectType)type);

    // At once: a held card starts and stops its marks as it moves, and a step made for each would be garbage.
    void ICardEffectPlayer.Play(int type) => Play((BattleEffectManager.EffectType)type);

    void ICardEffectPlayer.Stop(int type) => Stop((BattleEffectManager.EffectType)type);

    protected override void OnDestroyed()
    {
        // With the object the effects died too; with only this component gone they go back, when a pool is there.
        if (BattleEffectManager.Existing is { } manager)
            foreach (var effect in effects) manager.RestitutionEffect(effect);
        effects.Clear();
    }

    private int IndexOf(BattleEffectManager.EffectType eType)
    {
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].EffectType == eType) return i;
        return -1;
    }

    private Sequence PlayStep(BattleEffectManager.EffectType eType, Action play, bool noWait)
    {
        var length = GetEffect(eType, true)?.Length ?? 1f;
        var step = new Sequence().AppendCallback(() =>
        {
            // A step queued before its player was destroyed finds nothing to play.
            if (this.IsAlive()) play();
        });
        if (!noWait) step.AppendInterval(length);
        return step;
    }

    /// <summary>1 in the world; under a canvas, canvas pixels per unit over the scale between the canvas and this object.</summary>
    private float UnitScale()
    {
        var scale = 1f;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null) return scale > 0 ? CanvasUnitPixels / scale : 1f;
            scale *= t.LocalScale.X;
        }
        return 1f;
    }
}
