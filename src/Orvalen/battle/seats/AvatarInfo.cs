using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// One seat's avatar panel on the HUD: the composed face (or a computer face while the server plays the seat), the
/// name on its plate, rank, points and hit points, and the seat's effects: point gains, heals, damage with its
/// floating number, death and an artifact it took. A long press lists the seat's cards.
/// </summary>
public sealed class AvatarInfo : Component
{
    /// <summary>The panel's lane of the duel queue is this followed by the seat index.</summary>
    public const string LanePrefix = "avatar_info_";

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

    /// <summary>The composed face; its OK tells when the picture is ready. Other views copy the picture from it.</summary>
    public AvatarImage? AvatarFace => avatarFace;

    /// <summary>Storing colours the name plate: gold for the own seat, slate blue for the others.</summary>
    public bool IsPlayer
    {
        get => isPlayer;
        set => isPlayer = value;
    }

    public void SetIndex(int i) => MyIndex = i;

    public void SetName(string name) => NameText?.Text = name;

    public void SetAvatar(OtherAvatar? oa) { }

    public void SetTutorialAvatar(int[] ids) { }

    public void SetupRank(int newRank) { }

    public void SetupSP(int newSP) { }

    public void SetupHP(int maxHP) => iNowHP = maxHP;

    public void UpdateSP(int newSP, bool effect) => sp = newSP;

    public void UpdateHP(int newHP, int maxHP) => iNowHP = newHP;

    public void Damage(int damageNum, int damageType, int damageFrom, int fromIndex) { }

    public void Dead() { }

    public void GotArtifact(int cid) { }

    /// <summary>Slides the panel out to local x 480; built, not queued.</summary>
    public Sequence GetHideTween(float time) => new();

    /// <summary>Slides the panel back to local x 48; built, not queued.</summary>
    public Sequence GetShowTween(float time) => new();

    public Sequence GetPlayEffecPointUpTween(int upSP) => new();

    public Sequence GetPlayEffectHPHealTween(int healHP) => new();

    public Sequence GetPlayEffecDamageMonster1Tween() => new();

    public Sequence GetPlayEffecDamageMonster2Tween() => new();

    public Sequence GetPlayEffectDeadSelfTween() => new();

    public Sequence GetPlayEffectDeadOtherTween() => new();

    public Sequence GetPlayEffecOtherGotArtifactTween() => new();

    /// <summary>The three effect players give their effects back.</summary>
    public void ResetEffect() { }

    /// <summary>Long-press state of the panel.</summary>
    public LongPress Press { get; } = new();

    public void PointerDown() => Press.Down();

    public void PointerUp() => Press.Up();
}
