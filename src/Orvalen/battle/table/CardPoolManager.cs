using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The one pool of card views, damage numbers and table figures. Every screen takes them with GetFree... and gives
/// them back with Restitution...; each is cleaned both when it comes back and when it is handed out, and free
/// ones are reused in the order they came back. It lives on the inactive object "CardPool", so pooled objects are
/// inactive until a taker parents them elsewhere. Main thread only.
/// </summary>
public sealed class CardPoolManager : Component
{
    public const string LayerNameCard = StandardLayers.CardName;
    public const string LayerNameUI = StandardLayers.UIName;
    public const string LayerNameDice = StandardLayers.DiceName;

    public const string ObjectName = "CardPool";
    public const string CardPath = "Prefabs/Card";
    public const string DamagePath = "Prefabs/DamageNum";
    public const string FigurePath = "Prefabs/TableFigure";

    private static readonly ContextSlot<CardPoolManager?> instance = new(static _ => null);

    private readonly List<Card> poolCards = [];
    private readonly List<DamageNum> poolDamages = [];
    private readonly List<IFigure> poolFigures = [];
    private Card? cardPrefab;
    private DamageNum? damagePrefab;
    private SceneObject? figurePrefab;

    /// <summary>The pool; a destroyed pool object gives a new pool on the next call.</summary>
    public static CardPoolManager Instance
    {
        get
        {
            var cached = instance.Value;
            if (cached.IsAlive()) return cached!;
            return instance.Value = GetInstance();
        }
    }

    /// <summary>The card views waiting in the pool (tests check that every view is in one place).</summary>
    internal IReadOnlyList<Card> PooledCards => poolCards;

    public Card CardPrefab => cardPrefab ??= LoadTemplate(CardPath).GetComponent<Card>()
        ?? throw new InvalidOperationException(CardPath + " carries no card view");

    public DamageNum DamagePrefab => damagePrefab ??= LoadTemplate(DamagePath).GetComponent<DamageNum>()
        ?? throw new InvalidOperationException(DamagePath + " carries no damage number");

    /// <summary>The figure template, or none while no figure template is registered.</summary>
    public SceneObject? FigurePrefab => figurePrefab ??= Host.Resources.Load(FigurePath);

    /// <summary>Finds the active object "CardPool" or makes one, takes or adds its pool and deactivates the object.</summary>
    public static CardPoolManager GetInstance()
    {
        DefineLayers();
        var obj = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        var pool = obj.GetComponent<CardPoolManager>() ?? obj.AddComponent<CardPoolManager>();
        obj.SetActive(false);
        return pool;
    }

    /// <summary>Names the card views' three render layers unless the scene already did.</summary>
    public static void DefineLayers() => StandardLayers.Define();

    /// <summary>A clean card view, in layer "UI" when <paramref name="ui"/>, else in layer "Card".</summary>
    public Card GetFreeCard(bool ui)
    {
        if (poolCards.Count == 0) poolCards.Add(SceneObject.Instantiate(CardPrefab, Transform));
        var card = poolCards[0];
        poolCards.RemoveAt(0);
        CleanCard(card);
        card.Enabled = true;
        if (ui) card.ChangeLayerUI();
        return card;
    }

    public void RestitutionCard(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        // Given back twice, a view would go to two takers.
        if (!poolCards.Contains(card)) poolCards.Add(card);
        CleanCard(card);
    }

    public DamageNum GetFreeDamage()
    {
        if (poolDamages.Count == 0) poolDamages.Add(SceneObject.Instantiate(DamagePrefab, Transform));
        var damage = poolDamages[0];
        poolDamages.RemoveAt(0);
        CleanDamage(damage);
        damage.Enabled = true;
        return damage;
    }

    public void RestitutionDamage(DamageNum damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        if (!poolDamages.Contains(damage)) poolDamages.Add(damage);
        CleanDamage(damage);
    }

    /// <summary>A clean table figure; none (logged) while no figure template is registered.</summary>
    public IFigure? GetFreeFigure()
    {
        if (poolFigures.Count == 0)
        {
            if (FigurePrefab is not { } template) return null;
            if (SceneObject.Instantiate(template, Transform).GetComponent<IFigure>() is not { } made)
            {
                Logger.Write(LogLevel.LogRed, "CardPoolManager:", FigurePath, "carries no figure");
                return null;
            }
            poolFigures.Add(made);
        }
        var figure = poolFigures[0];
        poolFigures.RemoveAt(0);
        CleanFigure(figure);
        if (figure is Component c) c.Enabled = true;
        return figure;
    }

    public void RestitutionFigure(IFigure figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (!poolFigures.Contains(figure)) poolFigures.Add(figure);
        CleanFigure(figure);
    }

    internal int FreeCards => poolCards.Count;

    private SceneObject LoadTemplate(string path)
    {
        CardTemplate.Register(Host.Resources);
        return Host.Resources.Load(path) ?? throw new InvalidOperationException("no template at " + path);
    }

    private void CleanCard(Card card)
    {
        card.Transform.KillTweens();
        card.Enabled = false;
        card.Holder = Card.CardHolder.Ignore;
        Park(card.Transform, keepWorldPose: true);
        card.ResetScale();
        card.SetCard(0);
        card.SetHomeLocation(Vector3.Zero, Quaternion.Identity);
        card.ResetEffect();
        card.SceneObject.Name = "Cleaned";
        card.ChangeLayerCard();
        card.SetShowParamNon();
        // A view given back while held (a drop without a verdict, a vanish during a long press) must not reach its
        // next taker held, nor answer a later prompt with a stale callback.
        card.ResetTouch();
    }

    private void CleanDamage(DamageNum damage)
    {
        damage.Enabled = false;
        Park(damage.Transform, keepWorldPose: true);
        // The seat HUD takes numbers onto layer "UI" at its canvas scale; the table shows them in the world.
        damage.RestoreTemplateLook();
    }

    private void CleanFigure(IFigure figure)
    {
        var obj = figure.SceneObject;
        obj.Transform.KillTweens();
        if (figure is Component c) c.Enabled = false;
        figure.Holder = Card.CardHolder.Ignore;
        figure.AttachedCard = null;
        figure.ClearParam();
        figure.MonsterHP = -1;
        Park(obj.Transform, keepWorldPose: false);
        figure.ResetEffect();
        figure.Show();
    }

    private void Park(Transform t, bool keepWorldPose)
    {
        t.SetParent(Transform, keepWorldPose);
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
    }
}
