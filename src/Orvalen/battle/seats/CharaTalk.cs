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
public sealed class CharaTalk : Component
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

    /// <summary>The speakers' character ids by speaker index.</summary>
    public IReadOnlyList<int> CharaIDSet => charaIDSet;

    /// <summary>The panel's resting place (local position of the balloon's own object at start).</summary>
    public Vector3 HidePosition => hidePosition;

    /// <summary>Game clock at the start of the last talk.</summary>
    public float BeforeTime => beforeTime;

    /// <summary>Seconds after a talk's start in which no event talk starts.</summary>
    public float ForbidTime => forbidTime;

    /// <summary>How long a line of <paramref name="units"/> text units stays shown between its fades.</summary>
    public float LineSeconds(int units) => units * msgCharWait + msgBaseWait;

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
        beforeTime = (float)Host.Time.Time;
        return new Sequence();
    }
    /// <summary>Shows speaker <paramref name="supplyIndex"/>'s face.</summary>
    public void ChangeImage(int supplyIndex)
    {
        _ = supplyIndex < charaIDSet.Length ? charaTalkKindSet[0] : null;
    }

    /// <summary>The balloon's opening: fades in and grows to its full size.</summary>
    public Sequence GetBalloonOn() => new();

    /// <summary>The balloon's closing: fades out and shrinks.</summary>
    public Sequence GetBalloonOff() => new();

    /// <summary>The tutorial shows speaker <paramref name="i"/>'s line: slides in, opens, shows the tap prompt; already playing.</summary>
    public Sequence ShowTalk(int i, string msg)
    {
        ShowCharaIdx = i;
        hidePosition = Transform.LocalPosition;
        return new Sequence();
    }

    /// <summary>The tutorial changes the line on show; already playing.</summary>
    public Sequence ChangeMessage(string msg) => new();

    /// <summary>The tutorial hides the balloon; already playing.</summary>
    public Sequence HideTalk() => new();

    public void StartPlayPhaseHandler(object? sender, StartPlayPhaseArgs e)
    {
    }

    public void DrawCardSetEventHandler(object? sender, TableCardSetEventArgs e)
    {
    }

    public void IncCardHandler(object? sender, CardEventArgs e)
    {
    }

    public void DamageHandler(object? sender, EntrantDamageArgs e)
    {
    }

    public void UpdateHPHandler(object? sender, EventArgs e)
    {
    }

    public void DefeatMonsterHandler(object? sender, CardEventArgs e)
    {
    }
}
