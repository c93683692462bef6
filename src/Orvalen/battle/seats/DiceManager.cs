using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>A die's colour and its place in the colour list of a roll; a roll sorts these to find each die's slot.</summary>
public readonly record struct DiceInfo(int Color, int Index);

/// <summary>
/// The dice tray: the table's base dice in one row sorted by colour and the additional dice in the order they came,
/// plus the count strip and the pool of die views. Every operation changes the lists at once, so they mirror the
/// table model's dice sets even while earlier rolls have not played, and queues one sequence on the duel screen.
/// Main thread only.
/// </summary>
public sealed class DiceManager : Component
{
#pragma warning disable IDE1006 // kept: the tray's field names
    public DiceCountInfo? diceCountInfo;
    public Transform? DiceRollStartPos;
    public Transform? DiceRollDropPos;
    public Transform? BaseDiceCenterPos;
    public Transform? AdditionalDiceLeftPos;
    public Vector3 defaultPosition;
    public float diceDeleteMove = -25f;
#pragma warning restore IDE1006

    private readonly List<Dice> diceList = [];
    private readonly List<Dice> additionalDiceList = [];
    private readonly List<Dice> poolDices = [];
    private SceneObject? dicePrefab;

    /// <summary>The base dice, in the order of the last roll's colours.</summary>
    internal IReadOnlyList<Dice> DiceList => diceList;

    internal IReadOnlyList<Dice> AdditionalDiceList => additionalDiceList;

    internal IReadOnlyList<Dice> PoolDices => poolDices;

    /// <summary>Whether the tray waits lifted out of view, as after a hide, until its first operation shows it.</summary>
    public bool StartLifted { get; set; }

    protected override void OnStart()
    {
        defaultPosition = Transform.Position;
        // An empty tray in the middle of the view until the first roll hides the table for nothing.
        if (StartLifted) Transform.Position = defaultPosition + HideLift;
    }

    /// <summary>Replaces the base dice by new dice of these colours, in a row sorted by colour.</summary>
    public void DiceRoll(int[]? colorsArray)
    {
        // Server data: a missing set is an empty one, never a throw inside the queued action.
        colorsArray ??= [];
        var sequence = new Sequence();
        sequence.Append(GetShowDiceTween());
        foreach (var old in diceList) sequence.Join(GetDeleteDiceTween(old));
        sequence.AppendInterval(0.5f);
        diceList.Clear();
        int n = colorsArray.Length;
        if (n > 0)
        {
            var infos = genDicesInfo(colorsArray);
            var sorted = getSortedDices(infos);
            var dices = new List<Dice>(n);
            for (int i = 0; i < n; i++)
            {
                var die = GetFreeDice();
                die.Index = i;
                dices.Add(die);
            }
            var xs = AlignCenter.GetXSet(dices[0].WidthSpace, n);
            sequence.AppendCallback(() => Sound.PlaySe(Sound.SE.Dice));
            for (int i = 0; i < n; i++)
            {
                var die = dices[i];
                die.SceneObject.Name = "bace_dice";
                var start = GetRollStartPos(i, n);
                var drop = GetRollDropPos(i, n);
                int k = sorted.IndexOf(infos[i]);
                var end = LocalOf(BaseDiceCenterPos) + WorldRight * xs[k];
                sequence.Join(die.GetRollSequence(colorsArray[i], start, drop, end));
            }
            diceList.AddRange(dices);
            sequence.AppendInterval(0.3f);
        }
        sequence.Append(GetHideDiceTween());
        Queue(sequence);
    }

    /// <summary>Adds dice of these colours to the right of the additional dice already on the tray.</summary>
    public void RollAdditionalDice(int[]? colorsArray)
    {
        colorsArray ??= [];
        var sequence = new Sequence();
        sequence.InsertCallback(0.1f, () => Sound.PlaySe(Sound.SE.Dice));
        sequence.Append(GetShowDiceTween());
        int n = colorsArray.Length, before = additionalDiceList.Count, offset = diceList.Count + before;
        var added = new List<Dice>(n);
        for (int k = 0; k < n; k++)
        {
            var die = GetFreeDice();
            die.Index = k + offset;
            added.Add(die);
        }
        for (int k = 0; k < n; k++)
        {
            var die = added[k];
            die.SceneObject.Name = "add_dice";
            var start = GetRollStartPos(k, n);
            var drop = GetRollDropPos(k, n);
            var end = LocalOf(AdditionalDiceLeftPos) + WorldRight * die.WidthSpace * (k + before);
            sequence.Insert(0.1f, die.GetRollSequence(colorsArray[k], start, drop, end));
        }
        additionalDiceList.AddRange(added);
        sequence.Append(GetHideDiceTween());
        Queue(sequence);
    }

    /// <summary>Takes the additional dice at these positions (as the list was before the call) off the tray; each position once.</summary>
    public void DeleteAdditionalDice(int[]? index)
    {
        index ??= [];
        var sequence = new Sequence();
        sequence.Append(GetShowDiceTween());
        sequence.AppendInterval(0.5f);
        var leaving = new List<Dice>();
        foreach (int i in index)
        {
            // A repeated position would hand one die to the pool twice.
            if (i < 0 || i >= additionalDiceList.Count || leaving.Contains(additionalDiceList[i])) continue;
            leaving.Add(additionalDiceList[i]);
        }
        foreach (var die in leaving)
        {
            additionalDiceList.Remove(die);
            sequence.Join(GetDeleteDiceTween(die));
        }
        sequence.Append(GetHideDiceTween());
        Queue(sequence);
    }

    /// <summary>Rerolls die <paramref name="index"/> (base dice first, then additional) to <paramref name="color"/>; an index in neither list does nothing.</summary>
    public void ChangeDice(int index, int color)
    {
        Dice die;
        if (index < 0) return;
        if (index < diceList.Count) die = diceList[index];
        else if (index - diceList.Count < additionalDiceList.Count) die = additionalDiceList[index - diceList.Count];
        else return;
        int total = diceList.Count + additionalDiceList.Count;
        var sequence = new Sequence();
        sequence.Append(GetShowDiceTween());
        var start = GetRollStartPos(index, total);
        var drop = GetRollDropPos(index, total);
        sequence.Append(die.GetRerollColorSequence(color, start, drop));
        sequence.Append(GetHideDiceTween());
        Queue(sequence);
    }

    /// <summary>A die out of the pool, made from the template when the pool is empty; active, under the tray.</summary>
    public Dice GetFreeDice()
    {
        if (poolDices.Count == 0) poolDices.Add(createDice());
        var die = poolDices[0];
        poolDices.RemoveAt(0);
        die.SceneObject.SetActive(true);
        return die;
    }

    /// <summary>Puts a die back: under the tray, untappable, inactive, at the origin; its own rolls stop. A die already pooled stays once.</summary>
    public void RestitutionDice(Dice dice)
    {
        ArgumentNullException.ThrowIfNull(dice);
        // A reroll's own roll outlasts the tray's sequence; it must not move a die someone else now holds.
        dice.Transform.KillTweens();
        if (poolDices.Contains(dice)) return;
        dice.Transform.SetParent(Transform, keepWorldPose: false);
        dice.Tachable = false;
        dice.SceneObject.SetActive(false);
        dice.Transform.Position = Vector3.Zero;
        dice.Transform.Rotation = Quaternion.Identity;
        poolDices.Add(dice);
    }

    /// <summary>Brings the tray into view and hides the (emptied) strip.</summary>
    public Sequence GetShowDiceTween()
    {
        var sequence = new Sequence();
        sequence.Append(GetAllDiceMoveTween(Vector3.Zero));
        if (diceCountInfo?.canvasGroup is { } group) sequence.Join(group.FadeTo(0, 0.3f));
        sequence.AppendCallback(() => diceCountInfo?.ClearDiceCount());
        return sequence;
    }

    /// <summary>Shows the counts read now, then lifts the tray out of view while the strip fades in.</summary>
    public Sequence GetHideDiceTween()
    {
        var sequence = new Sequence();
        sequence.AppendCallback(() => diceCountInfo?.UpdateDiceCount());
        sequence.AppendInterval(0.5f);
        sequence.Append(GetAllDiceMoveTween(HideLift));
        if (diceCountInfo?.canvasGroup is { } group) sequence.Join(group.FadeTo(1, 0.3f));
        return sequence;
    }

    /// <summary>A leaving die slides 25 units to the right in 0.2 s and goes back to the pool.</summary>
    public Sequence GetDeleteDiceTween(Dice dice)
    {
        ArgumentNullException.ThrowIfNull(dice);
        var sequence = new Sequence();
        // Read when the slide starts: a die whose roll has not played yet is not in its slot at build time.
        sequence.Join(dice.Transform.MoveXTo(-diceDeleteMove, 0.2f, local: true).Relative()
            .OnComplete(() => RestitutionDice(dice)));
        return sequence;
    }

    public Sequence GetAllDiceMoveTween(Vector3 pos)
    {
        var sequence = new Sequence();
        sequence.Append(Transform.MoveTo(defaultPosition + pos, 0.5f));
        return sequence;
    }

    public Vector3 GetRollStartPos(int num, int max) => AddRandamVector(LocalOf(DiceRollStartPos), num, max);

    public Vector3 GetRollDropPos(int num, int max) => AddRandamVector(LocalOf(DiceRollDropPos), num, max);

    /// <summary>Spreads group members evenly round a circle with some play in angle and distance; jitter is drawn before radius.</summary>
    public Vector3 AddRandamVector(Vector3 v, int num, int max)
    {
        var random = Host.Random;
        float spread = 90f / max;
        float jitter = -spread + (float)random.NextDouble() * 2 * spread;
        float radius = max == 1 ? 0 : 1f + (float)random.NextDouble() * 0.5f;
        float angle = num * 360f / max + jitter;
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(angle, Vector3.UnitY));
        return v + forward * radius;
    }

#pragma warning disable IDE1006 // kept: the tray's helper names
    public static List<DiceInfo> genDicesInfo(int[] colorsArray)
    {
        ArgumentNullException.ThrowIfNull(colorsArray);
        var infos = new List<DiceInfo>(colorsArray.Length);
        for (int i = 0; i < colorsArray.Length; i++) infos.Add(new DiceInfo(colorsArray[i], i));
        return infos;
    }

    /// <summary>A copy sorted by the colour each die shows (a colour without a face sorts as blank); stable.</summary>
    public static List<DiceInfo> getSortedDices(List<DiceInfo> dil)
    {
        ArgumentNullException.ThrowIfNull(dil);
        return [.. dil.OrderBy(static d => Dice.FaceOf(d.Color))];
    }

    private Dice createDice()
    {
        if (dicePrefab is null)
        {
            DiceTemplate.Register(Host.Resources);
            dicePrefab = Host.Resources.Load(DiceTemplate.Path) ?? throw new InvalidOperationException("no template at " + DiceTemplate.Path);
        }
        var made = SceneObject.Instantiate(dicePrefab, Transform);
        return made.GetComponent<Dice>() ?? throw new InvalidOperationException(DiceTemplate.Path + " carries no die");
    }
#pragma warning restore IDE1006

    /// <summary>How far the hide lifts the tray, along the world's up axis.</summary>
    public static readonly Vector3 HideLift = new(0, 5, 0);

    private static Vector3 WorldRight => Vector3.UnitX;

    private static Vector3 LocalOf(Transform? anchor) => anchor?.LocalPosition ?? Vector3.Zero;

    private static void Queue(Sequence sequence)
    {
        // Without a duel screen the sequence just plays on its own.
        BattleController.Instance?.AddTween(sequence);
    }
}
