using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>One pooled effect object: restarting it is deactivating and activating its object, which restarts its particle systems.</summary>
public sealed class BattleEffect : Component
{
    public BattleEffectManager.EffectType EffectType;

    /// <summary>Seconds a waiting play step lasts; back to 1 each time the pool hands the effect out.</summary>
    public float Length = 1;

#pragma warning disable IDE1006 // kept: the effect's field name
    public BattleEffectColorChange? colorChange;
#pragma warning restore IDE1006

    /// <summary>The template's own scale; a player under a canvas scales it up.</summary>
    internal Vector3 BaseScale { get; set; } = Vector3.One;

    /// <summary>Restarts the effect from its beginning.</summary>
    public SceneObject Play()
    {
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        return SceneObject;
    }

    /// <summary>Tints the effect with <paramref name="c"/> when it can be tinted, then restarts it.</summary>
    public SceneObject Play(Color c)
    {
        colorChange ??= SceneObject.GetComponent<BattleEffectColorChange>();
        colorChange?.SetColor(c);
        return Play();
    }

    public SceneObject Stop()
    {
        SceneObject.SetActive(false);
        return SceneObject;
    }

    public bool IsPlaying() => SceneObject.ActiveSelf;
}
