using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The duel's speech balloon on "TalkChara": one of the player's three supply characters comments on the duel
/// (start of play, opened and gained cards, damage, low hit points, defeated monsters), or the tutorial shows its
/// guide's lines through <see cref="ShowTalk"/>, <see cref="ChangeMessage"/> and <see cref="HideTalk"/>. Every
/// talk plays on its own, never on the duel queue. The object carrying this component stays active; the panel
/// <see cref="CharaTalkObj"/> is its child and slides in and out.
/// </summary>
public sealed class CharaTalk : Component, ITutorialTalk
{
    public const string ObjectName = "TalkChara";

    /// <summary>How far the panel slides in from its resting place.</summary>
    public const float SlideLength = 277f;

    public static readonly Vector2 BalloonOpenSize = new(274, 165);
    public static readonly Vector2 BalloonClosedSize = new(68, 80);

#pragma warning disable IDE1006 // kept: the balloon's field names
    private static readonly int[][] randIdx = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
#pragma warning restore IDE1006

    public Label? Text;
    public Image? BalloonImage;
    public Image? CharaImage;
    public SceneObject? Page;
    public SceneObject? TapBtn;
    public SceneObject? CharaTalkObj;

    /// <summary>The first letter of the speaker's name over a generated face.</summary>
    public Label? FaceInitial;

    /// <summary>Speaker index of the tutorial's message on show; -1 when none.</summary>
    public int ShowCharaIdx = -1;

    private int[] charaIDSet = [];
    private readonly TalkKindSet?[] charaTalkKindSet = new TalkKindSet?[3];
    private Random? rand;
    private float beforeTime = float.NegativeInfinity;
    private readonly float forbidTime = 10f;
    private readonly float msgBaseWait = 0.9f;
    private readonly float msgCharWait = 0.048f;
    private Vector3 hidePosition;
    private bool talking;
    private Game? game;
    private Table? table;
    private Orvalen.Models.Entrant? seat;

    /// <summary>The speakers' character ids by speaker index.</summary>
    public IReadOnlyList<int> CharaIDSet => charaIDSet;

    /// <summary>The panel's resting place (local position of the balloon's own object at start).</summary>
    public Vector3 HidePosition => hidePosition;

    /// <summary>Game clock at the start of the last talk.</summary>
    public float BeforeTime => beforeTime;

    /// <summary>True from a talk's start to its end: the events say nothing meanwhile, as within the gate.</summary>
    public bool IsTalking => talking;

    /// <summary>The speaker-order source; tests seed it. Made at start outside the tutorial.</summary>
    public Random? Rand
    {
        get => rand;
        set => rand = value;
    }

    /// <summary>Seconds a line of <paramref name="msg"/> stays shown between its fades.</summary>
    public float LineSeconds(string msg) => (msg?.Length ?? 0) * msgCharWait + msgBaseWait;

    protected override void OnStart()
    {
        hidePosition = Transform.LocalPosition;
        // The tutorial puts its overlay just before the last child of the canvas: the balloon must be that child.
        Transform.SetAsLastSibling();
        CharaTalkObj?.SetActive(false);
        BalloonImage?.Color = BalloonImage.Color.WithAlpha(0);
        Text?.Color = Text.Color.WithAlpha(0);
        Page?.SetActive(false);
        TapBtn?.SetActive(false);
        if (Player.Instance.IsTutorial)
        {
            charaIDSet = [21, 0];
            return;
        }
        // Drawn from the host's source, so a seeded host chooses its speakers alike.
        rand ??= new Random(Host.Random.Next());
        charaIDSet = SupplySpeakers(Player.Instance.CurrentSupplyCharaIDs);
        for (int k = 0; k < charaTalkKindSet.Length; k++)
            charaTalkKindSet[k] = k < charaIDSet.Length ? Talk.GetKindSet(charaIDSet[k]) : null;
        game = Game.Instance;
        game.StartPlayPhaseEvent += StartPlayPhaseHandler;
    }

    protected override void OnDestroyed() => Unsubscribe();

    // The first three supply characters; a missing one speaks no line.
    private static int[] SupplySpeakers(int[]? ids)
    {
        if (ids is null || ids.Length < 3)
            Logger.Write(LogLevel.LogYellow, "CharaTalk: fewer than three supply characters", (ids?.Length ?? 0).ToString(CultureInfo.InvariantCulture));
        return ids is null ? [] : [.. ids.Take(3)];
    }

    /// <summary>Chooses the speaker: the first speaker with a line in a random one of the six orders; -1 for none.</summary>
    public int SelectTalkChara(string[] msgSet)
    {
        ArgumentNullException.ThrowIfNull(msgSet);
        var order = randIdx[(rand ??= new Random()).Next(randIdx.Length)];
        foreach (var k in order)
            if (k < msgSet.Length && !string.IsNullOrEmpty(msgSet[k])) return k;
        return -1;
    }

    /// <summary>Plays one talk of speaker <paramref name="i"/> on its own after <paramref name="wait"/> seconds.</summary>
    public Sequence DoTalk(int i, string msg, float wait)
    {
        beforeTime = Clock;
        ChangeImage(i);
        Text?.Text = msg ?? "";
        var panel = CharaTalkObj?.Transform;
        var p = panel?.LocalPosition ?? Vector3.Zero;
        var seq = new Sequence();
        talking = true;
        seq.AppendCallback(() => CharaTalkObj?.SetActive(true));
        seq.AppendInterval(wait);
        if (panel is not null) seq.Append(panel.MoveLocalTo(p + new Vector3(SlideLength, 0, 0), 0.1f).WithEase(Ease.InQuad));
        seq.AppendInterval(0.07f);
        seq.Append(GetBalloonOn());
        if (Text is { } text) seq.Append(text.FadeTo(1, 0.12f));
        seq.AppendInterval(LineSeconds(msg ?? ""));
        if (Text is { } text2) seq.Append(text2.FadeTo(0, 0.12f));
        seq.Append(GetBalloonOff());
        if (panel is not null) seq.Append(panel.MoveLocalTo(p, 0.12f).WithEase(Ease.OutCirc));
        seq.AppendCallback(() =>
        {
            CharaTalkObj?.SetActive(false);
            talking = false;
        });
        seq.Play();
        return seq;
    }

    /// <summary>Shows speaker <paramref name="supplyIndex"/>'s face: the library entry's picture, else a generated one.</summary>
    public void ChangeImage(int supplyIndex)
    {
        if (CharaImage is not { } image) return;
        int id = supplyIndex >= 0 && supplyIndex < charaIDSet.Length ? charaIDSet[supplyIndex] : 0;
        var entry = Library.CharaID(id);
        var sprite = entry is null ? null : SpriteManager.Instance?.GetSprite(entry.Image + "_battle");
        if (sprite is null)
        {
            Logger.Write(LogLevel.LogYellow, "CharaTalk: no face picture for character", id.ToString(CultureInfo.InvariantCulture), "- a generated face stands in");
            image.Sprite = CharaTalkTemplate.FaceDisc;
            image.Material = null;
            image.Color = CharaTalkTemplate.FaceColor(entry);
            FaceInitial?.SceneObject.SetActive(true);
            FaceInitial?.Text = CharaTalkTemplate.Initial(entry);
            return;
        }
        FaceInitial?.SceneObject.SetActive(false);
        image.Sprite = sprite;
        image.Color = Color.White;
        var pool = OVMaterial.GetInstance();
        var material = pool.GetData(entry!.Mat + "mat");
        material.SetTexture(Material.MaskTextureProperty, pool.GetMask(entry.Mat + "Alpha"));
        image.Material = material;
    }

    /// <summary>The balloon's opening: fades in and grows to its full size.</summary>
    public Sequence GetBalloonOn() => Balloon(1, 0.05f, BalloonOpenSize, 0.16f, Ease.OutBack);

    /// <summary>The balloon's closing: fades out and shrinks.</summary>
    public Sequence GetBalloonOff() => Balloon(0, 0.05f, BalloonClosedSize, 0.1f, Ease.OutCirc);

    private Sequence Balloon(float alpha, float fade, Vector2 size, float grow, Ease ease)
    {
        var seq = new Sequence();
        if (BalloonImage is not { } balloon) return seq;
        var rect = balloon.RectTransform;
        seq.Append(balloon.FadeTo(alpha, fade));
        seq.Join(Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, size, grow).WithEase(ease));
        return seq;
    }

    /// <summary>The tutorial shows speaker <paramref name="i"/>'s line: slides in, opens, shows the tap prompt; already playing.</summary>
    public Sequence ShowTalk(int i, string msg)
    {
        ShowCharaIdx = i;
        beforeTime = Clock;
        ChangeImage(i);
        Text?.Text = msg ?? "";
        var seq = new Sequence();
        seq.AppendCallback(() => CharaTalkObj?.SetActive(true));
        if (CharaTalkObj is { } panel)
            seq.Append(panel.Transform.MoveLocalTo(hidePosition + new Vector3(SlideLength, 0, 0), 0.1f).WithEase(Ease.InQuad));
        seq.AppendInterval(0.07f);
        seq.Append(GetBalloonOn());
        if (Text is { } text) seq.Append(text.FadeTo(1, 0.12f));
        seq.AppendCallback(() => ShowPrompt(true));
        seq.Play();
        return seq;
    }

    /// <summary>The tutorial changes the line on show; already playing.</summary>
    public Sequence ChangeMessage(string msg)
    {
        var seq = new Sequence();
        seq.AppendCallback(() => ShowPrompt(false));
        if (Text is { } text)
        {
            seq.Append(text.FadeTo(0, 0.12f));
            seq.AppendCallback(() => text.Text = msg ?? "");
            seq.Append(text.FadeTo(1, 0.12f));
        }
        seq.AppendCallback(() => ShowPrompt(true));
        seq.Play();
        return seq;
    }

    /// <summary>The tutorial hides the balloon; already playing.</summary>
    public Sequence HideTalk()
    {
        ShowCharaIdx = -1;
        var seq = new Sequence();
        seq.AppendCallback(() => ShowPrompt(false));
        if (Text is { } text) seq.Append(text.FadeTo(0, 0.12f));
        seq.Append(GetBalloonOff());
        if (CharaTalkObj is { } panel) seq.Append(panel.Transform.MoveLocalTo(hidePosition, 0.12f).WithEase(Ease.OutCirc));
        seq.AppendCallback(() => CharaTalkObj?.SetActive(false));
        seq.Play();
        return seq;
    }

    int ITutorialTalk.ShowCharaIdx => ShowCharaIdx;

    bool ITutorialTalk.IsActive => SceneObject.ActiveInHierarchy;

    private void ShowPrompt(bool on)
    {
        Page?.SetActive(on);
        TapBtn?.SetActive(on);
    }

    /// <summary>The first play phase: the start line (no gate), then the other events for the rest of the duel.</summary>
    public void StartPlayPhaseHandler(object? sender, StartPlayPhaseArgs e)
    {
        var msgs = Ask(static set => set.GetStartTalk());
        int i = SelectTalkChara(msgs);
        if (i >= 0) DoTalk(i, msgs[i], 0.1f);
        var duel = game ?? Game.Instance;
        duel.StartPlayPhaseEvent -= StartPlayPhaseHandler;
        table = duel.Table;
        seat = duel.PlayerEntrant;
        if (table is not null) table.DrawCardSetEvent += DrawCardSetEventHandler;
        if (seat is not null)
        {
            seat.IncCardEvent += IncCardHandler;
            seat.DamageEvent += DamageHandler;
            seat.UpdateHpEvent += UpdateHPHandler;
            seat.DefeatMonsterEvent += DefeatMonsterHandler;
        }
    }

    /// <summary>Cards opened onto the table: at most one talk, for the first card some speaker has a line for.</summary>
    public void DrawCardSetEventHandler(object? sender, TableCardSetEventArgs e)
    {
        var ids = e?.IDSet ?? [];
        for (int k = 0; k < ids.Length; k++)
        {
            if (Gated()) return;
            int cid = ids[k];
            if (Speak(set => set.GetOpenCardTalk(cid), k + 1)) return;
        }
    }

    public void IncCardHandler(object? sender, CardEventArgs e)
    {
        if (e is null || Gated()) return;
        Speak(set => set.GetGotCardTalk(e.ID), 0);
    }

    public void DamageHandler(object? sender, EntrantDamageArgs e)
    {
        if (e is null || Gated()) return;
        Speak(set => set.GetUpdateAvatarDamageTalk(e.DamageNum), 0);
    }

    public void UpdateHPHandler(object? sender, EventArgs e)
    {
        if (Gated() || (seat ?? Game.Instance.PlayerEntrant) is not { } own) return;
        int hp = own.HP;
        Speak(set => set.GetUpdateAvatarHPTalk(hp), 0);
    }

    public void DefeatMonsterHandler(object? sender, CardEventArgs e)
    {
        if (e is null || Gated()) return;
        Speak(set => set.GetDefeatTalk(e.ID), 0);
    }

    // Within ten seconds of a talk's start, or while a talk still plays, an event says nothing and asks nothing.
    private bool Gated() => talking || Clock < beforeTime + forbidTime;

    private bool Speak(Func<TalkKindSet, string> line, float wait)
    {
        var msgs = Ask(line);
        int i = SelectTalkChara(msgs);
        if (i < 0) return false;
        DoTalk(i, msgs[i], wait);
        return true;
    }

    // Every speaker is asked, in order, so each one's matching lines enter the shared history.
    private string[] Ask(Func<TalkKindSet, string> line)
    {
        var msgs = new string[charaTalkKindSet.Length];
        for (int k = 0; k < msgs.Length; k++) msgs[k] = charaTalkKindSet[k] is { } set ? line(set) : "";
        return msgs;
    }

    private void Unsubscribe()
    {
        game?.StartPlayPhaseEvent -= StartPlayPhaseHandler;
        table?.DrawCardSetEvent -= DrawCardSetEventHandler;
        if (seat is { } own)
        {
            own.IncCardEvent -= IncCardHandler;
            own.DamageEvent -= DamageHandler;
            own.UpdateHpEvent -= UpdateHPHandler;
            own.DefeatMonsterEvent -= DefeatMonsterHandler;
        }
        game = null;
        table = null;
        seat = null;
    }

    private float Clock => (float)Host.Time.Time;
}
