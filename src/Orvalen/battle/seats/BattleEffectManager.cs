/*
 * Effects are borrowed and returned by kind: GetFreeEffect hands one out and makes a copy of the
 * kind's template when none is free, and RestitutionEffect puts it back. Create must run first,
 * because it sets the pool object, copies the template fields into an array and sizes the free
 * lists; Instance does this on first use. BattleEffectPlayer is the borrower, while
 * BattleEffectTemplates fills the template fields through TemplateField. A borrowed effect is in
 * no list here, so until it comes back only its borrower keeps track of it.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The pool of the duel's particle effects, one per host: free effects wait by kind under the inactive object
/// "BattleEffectPool", so they never show; players borrow one per kind and give it back. The pool only grows.
/// The manager's object is kept across scene switches; a second manager that starts destroys its own object.
/// Main thread only.
/// </summary>
public sealed class BattleEffectManager : Component
{
    /// <summary>The effect kinds, in the templates' order; <see cref="Count"/> is not a kind.</summary>
    public enum EffectType
    {
        /// <summary>
        /// Must stay the first member with value 0: the loops in CreatePool and
        /// BattleEffectTemplates.Build start here, and the values index the arrays. Member names
        /// matter too, since Build appends them to a path prefix to load each preset; a renamed
        /// member whose preset is not found leaves its template null. A new kind goes before Count
        /// and needs a case in TemplateField.
        /// </summary>
        DefeatMonster,
        GetCard,
        CanDropCard,
        CanDrop,
        DamageSword,
        DamageGun,
        DeadSelf,
        DeadOther,
        DamageMonster1,
        DamageMonster2,
        MonsterSoul,
        GetPurchase,
        PointUpA,
        PointUpB,
        PointUpC,
        PointUpD,
        HPHealA,
        HPHealB,
        HPHealC,
        HPHealD,
        DeadMonsS,
        DeadMonsM,
        DeadMonsMBoss,
        DeadMonsL,
        OtherGetArtifactFig,
        OtherGetArtifactUI,
        ColorOnS,
        ColorOnM,
        ColorOnL,
        OpenPileS,
        OpenPileM,
        OpenPileL,
        MonsterLightS,
        MonsterLightM,
        MonsterLightL,
        DroppableCard,
        TutorialTap,
        TutorialCard,
        StageClear1,
        StageClear2,
        BossPop,
        /// <summary>
        /// Equals the number of kinds before it, 41, so arrays of this size have slots 0 to 40 and
        /// Count itself would index one past the end.
        /// </summary>
        Count,
    }

    public const string ObjectName = "BattleEffectManager";
    public const string PoolName = "BattleEffectPool";
    /// <summary>
    /// The key under which BattleEffectTemplates registers its builder and from which Create
    /// instantiates.
    /// </summary>
    public const string TemplatePath = "Prefabs/BattleEffectManager";

    private static readonly HostInstance<BattleEffectManager> instance = new();

#pragma warning disable IDE1006 // kept: the manager template's field names
    /// <summary>
    /// Set by Create; new and returned effects are parented here.
    /// </summary>
    public Transform? pool;
    public SceneObject? defeatMonsterEffect;
    public SceneObject? getCardEffect;
    public SceneObject? canDropCardEffect;
    public SceneObject? canDropEffect;
    public SceneObject? damageSwordEffect;
    public SceneObject? damageGunEffect;
    public SceneObject? deadSelfEffect;
    public SceneObject? deadOtherEffect;
    public SceneObject? damageMonsterEffect1;
    public SceneObject? damageMonsterEffect2;
    public SceneObject? monsterSoulEffect;
    public SceneObject? purchaseEffect;
    public SceneObject? pointUpAEffect;
    public SceneObject? pointUpBEffect;
    public SceneObject? pointUpCEffect;
    public SceneObject? pointUpDEffect;
    public SceneObject? hpHealAEffect;
    public SceneObject? hpHealBEffect;
    public SceneObject? hpHealCEffect;
    public SceneObject? hpHealDEffect;
    public SceneObject? deadMonsterSEffect;
    public SceneObject? deadMonsterMEffect;
    public SceneObject? deadMonsterMBossEffect;
    public SceneObject? deadMonsterLEffect;
    public SceneObject? otherGetArtifactFigEffect;
    public SceneObject? otherGetArtifactUIEffect;
    public SceneObject? colorOnMonsterSEffect;
    public SceneObject? colorOnMonsterMEffect;
    public SceneObject? colorOnMonsterLEffect;
    public SceneObject? openPileSEffect;
    public SceneObject? openPileMEffect;
    public SceneObject? openPileLEffect;
    public SceneObject? monsterLightSEffect;
    public SceneObject? monsterLightMEffect;
    public SceneObject? monsterLightLEffect;
    public SceneObject? droppableCardEffect;
    public SceneObject? tutorialAEffect;
    public SceneObject? tutorialBEffect;
    public SceneObject? stageclear1Effect;
    public SceneObject? stageclear2Effect;
    public SceneObject? bossPopEffect;
#pragma warning restore IDE1006

    /// <summary>
    /// Indexed by kind. Filled once from the fields above, so assigning a field after CreatePool
    /// does not change what CreateEffect copies.
    /// </summary>
    private SceneObject?[] templates = [];
    /// <summary>
    /// Indexed by kind and holding free effects only; a kind's list stays null until it is first
    /// requested or given back.
    /// </summary>
    private List<BattleEffect>?[] effectPools = [];

    /// <summary>The current host's manager, found or made on first use.</summary>
    public static BattleEffectManager Instance =>
        instance.In(ClientContext.For(GameHost.Current)) is { } kept && kept.IsAlive() ? kept : Create();

    /// <summary>The current host's manager when there is one; never makes one.</summary>
    internal static BattleEffectManager? Existing =>
        GameHost.CurrentOrNull is { } host && instance.In(ClientContext.For(host)) is { } kept && kept.IsAlive() ? kept : null;

    /// <summary>Free effects of a kind waiting in the pool.</summary>
    public int FreeCount(EffectType type) => IsKind(type) && effectPools[(int)type] is { } list ? list.Count : 0;

    /// <summary>
    /// Guards array indexing against numbers cast to the enum: -1 and 41 (Count) are refused, 0 to
    /// 40 pass.
    /// </summary>
    public static bool IsKind(EffectType type) => type >= 0 && type < EffectType.Count;

    /// <summary>The first free effect of the kind (made when none is free), its length back to 1 s; none for a kind without a template (logged).</summary>
    public BattleEffect? GetFreeEffect(EffectType type)
    {
        if (!IsKind(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "not an effect kind");
        var list = effectPools[(int)type] ??= [];
        // An effect destroyed while free (its pool object was) cannot be handed out.
        list.RemoveAll(static e => !e.IsAlive());
        if (list.Count == 0)
        {
            // Nothing is added on failure, so the next request for this kind tries again and logs
            // again.
            if (CreateEffect(type) is not { } made) return null;
            list.Add(made);
        }
        // Taken from the front while returns join the end, so the effect that has been free
        // longest is reused first.
        var effect = list[0];
        list.RemoveAt(0);
        // A borrower may have changed it, and BattleEffectPlayer reads it as the waiting time of
        // its play steps.
        effect.Length = 1;
        return effect;
    }

    /// <summary>Takes an effect back under the pool, at the end of its kind's list; a missing or destroyed one is ignored.</summary>
    public void RestitutionEffect(BattleEffect? effect)
    {
        // EffectType is a public field, so it is checked before it serves as an index.
        if (!effect.IsAlive() || !IsKind(effect!.EffectType)) return;
        // The inactive parent hides the effect whatever its own active flag says, so a playing
        // effect need not be stopped first.
        effect.Transform.SetParent(pool, keepWorldPose: false);
        var list = effectPools[(int)effect.EffectType] ??= [];
        // Given back twice, one effect would go to two players.
        if (!list.Contains(effect)) list.Add(effect);
    }

    protected override void OnCreated()
    {
        // Create registers its manager last, so the one it is setting up finds no other live
        // manager here and survives.
        if (instance.In(ClientContext.For(Host)) is { } kept && kept.IsAlive() && !ReferenceEquals(kept, this))
            SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroyed() => instance.Clear(this);

    private static BattleEffectManager Create()
    {
        var resources = GameHost.Current.Resources;
        // A manager already in the scene is adopted; an object of that name without the component
        // counts as none.
        var manager = SceneObject.Find(ObjectName)?.GetComponent<BattleEffectManager>();
        if (manager is null)
        {
            // Must come before Instantiate, which needs the path to be known; repeating it is
            // harmless because a registered path is left alone.
            BattleEffectTemplates.Register(resources);
            manager = resources.Instantiate(TemplatePath)?.GetComponent<BattleEffectManager>()
                ?? throw new InvalidOperationException(TemplatePath + " carries no effect manager");
        }
        // Lets a later Find by this name reach the manager.
        manager.SceneObject.Name = ObjectName;
        var poolObject = SceneObject.Find(PoolName) ?? new SceneObject(PoolName);
        manager.pool = poolObject.Transform;
        // As a child of the manager, the pool object is kept across scene switches along with it.
        manager.pool.SetParent(manager.Transform, keepWorldPose: false);
        poolObject.SetActive(false);
        // Needs the template fields filled, which the instantiated or found manager brings with
        // it.
        manager.CreatePool();
        DontDestroyObject.Set(manager.SceneObject);
        // Comes last, so Instance and Existing never return a manager whose arrays are still
        // empty.
        instance.Set(manager);
        return manager;
    }

    private void CreatePool()
    {
        effectPools = new List<BattleEffect>?[(int)EffectType.Count];
        templates = new SceneObject?[(int)EffectType.Count];
        // Throws through TemplateField if a kind has no case there, so a forgotten one shows up at
        // setup.
        for (var t = EffectType.DefeatMonster; t < EffectType.Count; t++) templates[(int)t] = TemplateField(t);
    }

    private BattleEffect? CreateEffect(EffectType type)
    {
        // Null when the kind's preset could not be loaded; not alive when the template was
        // destroyed since.
        if (templates[(int)type] is not { } template || !template.IsAlive())
        {
            Logger.Write(LogLevel.LogRed, "BattleEffectManager: no template for", type.ToString());
            return null;
        }
        // Made directly under the inactive pool object, so the copy does not show before a player
        // takes it.
        var made = SceneObject.Instantiate(template, pool);
        var effect = made.AddComponent<BattleEffect>();
        // Decides which list the effect returns to and how a player finds it among those it holds.
        effect.EffectType = type;
        // Players multiply this, not the current scale, by their unit scale. With a base of 1 and
        // a factor of 80, each borrowing gives 80; scaling the current value would give 6400 the
        // second time.
        effect.BaseScale = made.Transform.LocalScale;
        return effect;
    }

    /// <summary>The template field of a kind, for reading and for the template builder's writing.</summary>
    internal ref SceneObject? TemplateField(EffectType type)
    {
        // Returns a reference to the field itself, so Build can assign through the call while
        // CreatePool just reads.
        switch (type)
        {
            case EffectType.DefeatMonster: return ref defeatMonsterEffect;
            case EffectType.GetCard: return ref getCardEffect;
            case EffectType.CanDropCard: return ref canDropCardEffect;
            case EffectType.CanDrop: return ref canDropEffect;
            case EffectType.DamageSword: return ref damageSwordEffect;
            case EffectType.DamageGun: return ref damageGunEffect;
            case EffectType.DeadSelf: return ref deadSelfEffect;
            case EffectType.DeadOther: return ref deadOtherEffect;
            case EffectType.DamageMonster1: return ref damageMonsterEffect1;
            case EffectType.DamageMonster2: return ref damageMonsterEffect2;
            case EffectType.MonsterSoul: return ref monsterSoulEffect;
            case EffectType.GetPurchase: return ref purchaseEffect;
            case EffectType.PointUpA: return ref pointUpAEffect;
            case EffectType.PointUpB: return ref pointUpBEffect;
            case EffectType.PointUpC: return ref pointUpCEffect;
            case EffectType.PointUpD: return ref pointUpDEffect;
            case EffectType.HPHealA: return ref hpHealAEffect;
            case EffectType.HPHealB: return ref hpHealBEffect;
            case EffectType.HPHealC: return ref hpHealCEffect;
            case EffectType.HPHealD: return ref hpHealDEffect;
            case EffectType.DeadMonsS: return ref deadMonsterSEffect;
            case EffectType.DeadMonsM: return ref deadMonsterMEffect;
            case EffectType.DeadMonsMBoss: return ref deadMonsterMBossEffect;
            case EffectType.DeadMonsL: return ref deadMonsterLEffect;
            case EffectType.OtherGetArtifactFig: return ref otherGetArtifactFigEffect;
            case EffectType.OtherGetArtifactUI: return ref otherGetArtifactUIEffect;
            case EffectType.ColorOnS: return ref colorOnMonsterSEffect;
            case EffectType.ColorOnM: return ref colorOnMonsterMEffect;
            case EffectType.ColorOnL: return ref colorOnMonsterLEffect;
            case EffectType.OpenPileS: return ref openPileSEffect;
            case EffectType.OpenPileM: return ref openPileMEffect;
            case EffectType.OpenPileL: return ref openPileLEffect;
            case EffectType.MonsterLightS: return ref monsterLightSEffect;
            case EffectType.MonsterLightM: return ref monsterLightMEffect;
            case EffectType.MonsterLightL: return ref monsterLightLEffect;
            case EffectType.DroppableCard: return ref droppableCardEffect;
            // Field names do not always follow the kind's name: the two tutorial kinds map to the
            // A and B fields.
            case EffectType.TutorialTap: return ref tutorialAEffect;
            case EffectType.TutorialCard: return ref tutorialBEffect;
            case EffectType.StageClear1: return ref stageclear1Effect;
            case EffectType.StageClear2: return ref stageclear2Effect;
            case EffectType.BossPop: return ref bossPopEffect;
            // Reached for Count, for numbers outside the enum and for a kind added without a case
            // above.
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "not an effect kind");
        }
    }
}
