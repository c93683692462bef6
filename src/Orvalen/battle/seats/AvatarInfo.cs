using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Battle;

/// <summary>
/// One seat's avatar panel on the HUD: the composed face (or a computer face while the server plays the seat), the
/// name on its plate, rank, points and hit points, and the seat's effects: point gains, heals, damage with its
/// floating number, death and an artifact it took. Hit points and damage play on the panel's own lane beside the
/// duel queue; death and the artifact on the queue. A long press lists the seat's cards.
/// </summary>
public sealed class AvatarInfo : Component
{
    /// <summary>The panel's lane of the duel queue is this followed by the seat index.</summary>
    public const string LanePrefix = "avatar_info_";

    public const float HideX = 480f;
    public const float ShowX = 48f;
    public const float AIFaceOutX = 160f;
    public const float AIFaceInX = 60f;
    public const float AISlideSeconds = 0.5f;
    public const float PointDelaySeconds = 0.2f;
    public const float NoAmountSeconds = 0.5f;

    /// <summary>What the main queue moves on by after each damage, while the lanes play.</summary>
    public const float DamageStepSeconds = 0.07f;

    public const int TutorialRank = 13;

    // How far in front of the panel, towards the canvas's camera, the damage number stands.
    private const float DamageLift = 5f;

    private static readonly ContextSlot<Random> damageRandom = new(static _ => new Random());

#pragma warning disable IDE1006 // kept: the panel's field names
    public Label? NameText;
    public Label? SPText;
    public Label? HPText;
    public Label? RankText;
    public Image? namebase;
    public Color playerNamebaseColor = new(0.85f, 0.66f, 0.2f, 1f);
    public Color otherNamebaseColor = new(0.33f, 0.42f, 0.58f, 1f);
    public BattleEffectPlayer? effectPlayer;
    public BattleEffectPlayer? spEffectPlayer;
    public BattleEffectPlayer? hpEffectPlayer;
    public bool isPlayer;
    public int iNowHP;
    public AvatarImage? avatarFace;
    public List<SceneObject> AIFaceSet = [];
    public SceneObject? FaceObj;
    public int MyIndex;
    public int sp;
    public float LongTouchTime = 1f;
#pragma warning restore IDE1006

    /// <summary>Greyed with the face when the seat dies (the well behind the face).</summary>
    public Image? faceWell;

    private Models.Entrant? watched;
    private Transform? damageAnchor;
    private bool setUp;

    /// <summary>Draws the damage effect kind: 1 plays the second of the two; tests seed it.</summary>
    public static Random DamageRandom
    {
        get => damageRandom.Value;
        set => damageRandom.Value = value ?? new Random();
    }

    /// <summary>The composed face; its OK tells when the picture is ready. Other views copy the picture from it.</summary>
    public AvatarImage? AvatarFace => avatarFace;

    /// <summary>Storing colours the name plate: gold for the own seat, slate blue for the others.</summary>
    public bool IsPlayer
    {
        get => isPlayer;
        set
        {
            isPlayer = value;
            namebase?.Color = value ? playerNamebaseColor : otherNamebaseColor;
        }
    }

    /// <summary>Long-press state of the panel.</summary>
    public LongPress Press { get; } = new();

    public string Lane => LanePrefix + MyIndex.ToString(CultureInfo.InvariantCulture);

    public void SetIndex(int i)
    {
        MyIndex = i;
        setUp = true;
        var seat = Game.Instance.Entrant(i);
        if (seat is null || ReferenceEquals(seat, watched)) return;
        watched?.ChangePlayerEvent -= ChangePlayerHandler;
        watched = seat;
        seat.ChangePlayerEvent += ChangePlayerHandler;
    }

    public void SetName(string name) => NameText?.Text = name;

    public void SetAvatar(OtherAvatar? oa)
    {
        if (oa is null) return;
        avatarFace?.SetAvatar(oa);
        SetupRank(oa.Rank);
    }

    public void SetTutorialAvatar(int[] ids)
    {
        avatarFace?.SetAvatar(ids ?? []);
        SetupRank(TutorialRank);
    }

    public void SetupRank(int newRank) => RankText?.Text = "Rank " + newRank.ToString(CultureInfo.InvariantCulture);

    public void SetupSP(int newSP) => SPText?.Text = newSP.ToString(CultureInfo.InvariantCulture);

    public void SetupHP(int maxHP)
    {
        iNowHP = maxHP;
        HPText?.Text = maxHP.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The points now <paramref name="newSP"/>: the text 0.2 s later, with the sound and the gain's effect when asked. Plays at once.</summary>
    public void UpdateSP(int newSP, bool effect)
    {
        int gain = newSP - sp;
        sp = newSP;
        var s = new Sequence().AppendInterval(PointDelaySeconds);
        s.AppendCallback(() =>
        {
            SPText?.Text = newSP.ToString(CultureInfo.InvariantCulture);
            if (effect) SeatSounds.PlaySe(Sound.SE.PointUp);
        });
        if (effect) s.Append(GetPlayEffecPointUpTween(gain));
        s.BindTo(SceneObject);
    }

    public void UpdateHP(int newHP, int maxHP)
    {
        if (newHP > iNowHP) Heal(newHP - iNowHP);
        var text = newHP.ToString(CultureInfo.InvariantCulture);
        OnLane(c => c.AddFunc(() => HPText?.Text = text, Lane));
        iNowHP = newHP;
    }

    public void Damage(int damageNum, int damageType, int damageFrom, int fromIndex)
    {
        var s = new Sequence();
        if (damageNum != 0)
        {
            s.AppendCallback(static () => SeatSounds.PlaySe(Sound.SE.Slash));
            s.Append(DamageRandom.Next(2) == 1 ? GetPlayEffecDamageMonster2Tween() : GetPlayEffecDamageMonster1Tween());
            s.Join(DamageNumber(damageNum));
        }
        else s.AppendInterval(NoAmountSeconds);
        OnLane(c => c.AddTween(s, Lane));
        BattleController.Instance?.AppendInterval(DamageStepSeconds);
    }

    public void Dead()
    {
        if (BattleController.Instance is not { } controller) return;
        controller.AddTween(isPlayer ? GetPlayEffectDeadSelfTween() : GetPlayEffectDeadOtherTween());
        controller.AddFunc(() =>
        {
            avatarFace?.SetDeadFace();
            // The computer's face and the plate grey too, so a dead seat reads as one under either face.
            faceWell?.Color = deadWellColor;
            namebase?.Color = deadPlateColor;
            foreach (var face in AIFaceSet) face.GetComponent<Image>()?.Color = deadFaceColor;
        });
    }

    public void GotArtifact(int cid) => BattleController.Instance?.AddTween(GetPlayEffecOtherGotArtifactTween());

    /// <summary>Slides the panel out to local x 480; built, not queued.</summary>
    public Sequence GetHideTween(float time) => new Sequence().Append(Transform.MoveXTo(HideX, time, local: true));

    /// <summary>Slides the panel back to local x 48; built, not queued.</summary>
    public Sequence GetShowTween(float time) => new Sequence().Append(Transform.MoveXTo(ShowX, time, local: true));

    public Sequence GetPlayEffecPointUpTween(int upSP) => Play(spEffectPlayer, ByAmount(upSP, Kind.PointUpA));

    public Sequence GetPlayEffectHPHealTween(int healHP) => Play(hpEffectPlayer, ByAmount(healHP, Kind.HPHealA));

    public Sequence GetPlayEffecDamageMonster1Tween() => Play(effectPlayer, Kind.DamageMonster1);

    public Sequence GetPlayEffecDamageMonster2Tween() => Play(effectPlayer, Kind.DamageMonster2);

    public Sequence GetPlayEffectDeadSelfTween() => Play(effectPlayer, Kind.DeadSelf);

    public Sequence GetPlayEffectDeadOtherTween() => Play(effectPlayer, Kind.DeadOther);

    public Sequence GetPlayEffecOtherGotArtifactTween() => Play(effectPlayer, Kind.OtherGetArtifactUI);

    /// <summary>The three effect players give their effects back.</summary>
    public void ResetEffect()
    {
        effectPlayer?.RestitutionEffect();
        spEffectPlayer?.RestitutionEffect();
        hpEffectPlayer?.RestitutionEffect();
    }

    public void PointerDown() => Press.Down();

    public void PointerUp() => Press.Up();

    /// <summary>The kind for an amount: below 2 the first of the four, 2 to 4 the second, 5 to 9 the third, 10 or more the last.</summary>
    public static Kind ByAmount(int amount, Kind first) => first + amount switch
    {
        < 2 => 0,
        < 5 => 1,
        < 10 => 2,
        _ => 3,
    };

    public void ChangePlayerHandler(object? sender, ChangePlayerEventArgs e)
    {
        var aiFace = MyIndex >= 0 && MyIndex < AIFaceSet.Count ? AIFaceSet[MyIndex] : null;
        if (!e.isAI)
        {
            avatarFace?.ImageEnable(true);
            aiFace?.SetActive(false);
            return;
        }
        var s = new Sequence();
        if (FaceObj is { } face) s.Append(face.Transform.MoveXTo(AIFaceOutX, AISlideSeconds, local: true));
        s.AppendCallback(() =>
        {
            avatarFace?.ImageEnable(false);
            aiFace?.SetActive(true);
        });
        if (FaceObj is { } back) s.Append(back.Transform.MoveXTo(AIFaceInX, AISlideSeconds, local: true));
        s.BindTo(SceneObject);
    }

    protected override void OnStart()
    {
        // A panel its slot set up before its first frame keeps its plate.
        if (!setUp) IsPlayer = false;
    }

    protected override void OnUpdate() => Step(Host.Time.DeltaTime);

    protected override void OnDisabled() => ResetEffect();

    /// <summary>One frame of the long press; nothing while touch input is off.</summary>
    internal void Step(float dt)
    {
        if (InputGestureManager.Instance?.IsAllOff ?? false) return;
        if (Press.Step(dt, LongTouchTime)) OpenDeckList();
    }

    private static readonly Color deadWellColor = new(0.35f, 0.35f, 0.37f, 1f);
    private static readonly Color deadPlateColor = new(0.42f, 0.42f, 0.44f, 1f);
    private static readonly Color deadFaceColor = new(0.5f, 0.5f, 0.5f, 1f);

    private void OpenDeckList()
    {
        if (BattleController.Instance is not { } controller || Game.Instance.Entrant(MyIndex) is not { } seat) return;
        var ids = seat.AllCardList.Select(static c => c.Id).Order().ToArray();
        controller.BeginBattleCardListView(ids, (NameText?.Text ?? "") + ConstPhrase.HandCardWatchTitle, ConstPhrase.HandCardWatchCaption);
    }

    private void Heal(int healNum)
    {
        var s = new Sequence();
        if (healNum != 0)
        {
            s.AppendCallback(static () => SeatSounds.PlaySe(Sound.SE.Popup));
            s.Append(GetPlayEffectHPHealTween(healNum));
        }
        else s.AppendInterval(NoAmountSeconds);
        OnLane(c => c.AddTween(s, Lane));
    }

    private static void OnLane(Action<BattleController> add)
    {
        if (BattleController.Instance is { } controller) add(controller);
        else Logger.Write(LogLevel.LogYellow, "AvatarInfo: no duel screen; a panel change is dropped");
    }

    private static Sequence Play(BattleEffectPlayer? player, Kind kind) =>
        player?.GetPlayTween(kind, false) ?? new Sequence().AppendInterval(1f);

    /// <summary>
    /// The pooled number over the panel: on layer "UI" in the interface canvas, a little in front of the panel towards
    /// the canvas's camera, one pixel of the number to one pixel of the 1280-wide canvas.
    /// </summary>
    private Tween DamageNumber(int damage)
    {
        var number = CardPoolManager.Instance.GetFreeDamage();
        number.SceneObject.SetLayer(StandardLayers.UI, true);
        // The number moves itself up one level when it shows: from the anchor onto the panel.
        var anchor = damageAnchor ??= NewAnchor();
        number.Transform.SetParent(anchor, keepWorldPose: false);
        number.Transform.LocalScale = Vector3.One;
        var toCamera = Transform.SceneObject.GetComponentInParent<Canvas>()?.WorldCamera is { } hud
            ? -Vector3.Transform(Vector3.UnitZ, hud.Transform.Rotation) * DamageLift
            : Vector3.Zero;
        return number.Damage(Transform.Position + toCamera, damage);
    }

    private Transform NewAnchor()
    {
        var anchor = new SceneObject("DamageAnchor") { Layer = SceneObject.Layer };
        anchor.Transform.SetParent(Transform, keepWorldPose: false);
        return anchor.Transform;
    }
}
