using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// One gauge of the player's result board: a character's experience (or, for the rank gauge, the avatar's rank
/// points) pours into the bar, a full bar becomes a level-up (or rank-up) show and starts over on the next level,
/// and at the end the new level and points are written into the logged-in avatar. A gauge without a character
/// (id 0 or less) stays hidden and neither reads nor writes anything.
/// </summary>
public sealed class ResultPointGauge
{
    /// <summary>Longest the rank-up show waits for a press, in summed frame time.</summary>
    public const float RankUpWaitSeconds = 30f;

#pragma warning disable IDE1006 // kept: the gauge's field names
    public int charaID;
    public float gaugeWidth = 416f;
    public float LvUpMarkWidth = 448f;
    public Image? faceImage;
    public Label? lvText;
    public Image? gaugeImage;
    public SceneObject? LvUpObj;
    public Label? nextExpText;
    public Label? getExpText;
    public SceneObject? LevelUpEffect;
    public CanvasGroup? rankUpDownBoard;
    public Label? rankUpDownNum;
    public Image? rankUpMark;
    public Image? rankDownMark;
    public SceneObject? RankUpEffect;
    public int oldLv;
    public int oldExp;
    public int addExp;
    public bool bRank;
#pragma warning restore IDE1006

    private int nextPoint;
    private int getPoint;

    /// <summary>The gauge's own object: hidden for a gauge without a character.</summary>
    public SceneObject? Root { get; set; }

    /// <summary>Whether the primary pointer went down this frame; the rank shows wait on it.</summary>
    public Func<bool> PointerPressed { get; set; } = static () => Input.GetMouseButtonDown(0);

    /// <summary>True once the gauge's routine has written (or had nothing to write).</summary>
    public bool Finished { get; private set; }

    /// <summary>False for a character gauge without a character: nothing is shown, read or written.</summary>
    public bool HasCharacter => bRank || charaID > 0;

    public int NextPoint
    {
        get => nextPoint;
        set
        {
            nextPoint = value;
            SetNumber(nextExpText, value, plus: false);
        }
    }

    public int GetPoint
    {
        get => getPoint;
        set
        {
            getPoint = value;
            SetNumber(getExpText, value, plus: true);
        }
    }

    private ImmutableArray<int> Table => bRank ? Const.RankPointTable : Const.CharaLevelExpTable;

    /// <summary>The rank gauge: rank and rank points before the duel and the change.</summary>
    public void SetData(int oldLv, int oldEXP, int addEXP)
    {
        bRank = true;
        SetData(0, oldLv, oldEXP, addEXP);
    }

    public void SetData(int charaID, int oldLv, int oldExp, int addExp)
    {
        this.charaID = charaID;
        this.oldLv = oldLv;
        this.oldExp = oldExp;
        this.addExp = addExp;
        Finished = false;
        Root?.SetActive(HasCharacter);
        if (!HasCharacter) return;
        if (!bRank && faceImage is { } face)
        {
            var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D3}", charaID);
            face.Sprite = SpriteManager.Instance?.GetSprite(name) ?? ResultFaces.Generated(charaID);
        }
        ChangeLv(oldLv);
        SetGauge(Rate(oldLv, oldExp));
        if (bRank) NextPoint = oldExp;
    }

    public static float GetRankGaugeRate(int lv, int exp) => Rate(Const.RankPointTable, lv, exp);

    public static float GetCharaLVGaugeRate(int lv, int exp) => Rate(Const.CharaLevelExpTable, lv, exp);

    /// <summary>The bar's width for fill rate <paramref name="s"/>.</summary>
    public void SetGauge(float s)
    {
        if (gaugeImage?.SceneObject.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(gaugeWidth * s, rect.SizeDelta.Y);
    }

    /// <summary>Sets the bar for <paramref name="s"/> and runs it linearly to <paramref name="e"/> in <paramref name="t"/> seconds.</summary>
    public void UpdateGauge(float s, float e, float t)
    {
        SetGauge(s);
        if (t <= 0 || gaugeImage?.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        rect.WidthTo(gaugeWidth * e, t).WithEase(Ease.Linear).BindTo(rect.SceneObject);
    }

    public void ChangeLv(int i) => SetNumber(lvText, i, plus: false);

    /// <summary><see cref="NextPoint"/> counts from s to e in t seconds while <see cref="GetPoint"/> counts up by s − e.</summary>
    public void UpdateExpNum(int s, int e, float t)
    {
        NextPoint = s;
        int from = GetPoint, to = from + s - e;
        if (t <= 0)
        {
            NextPoint = e;
            GetPoint = to;
            return;
        }
        var bind = (nextExpText ?? getExpText ?? lvText)?.SceneObject;
        Tweens.To(() => 0f, k =>
        {
            NextPoint = (int)MathF.Round(s + (e - s) * k);
            GetPoint = (int)MathF.Round(from + (to - from) * k);
        }, 1f, t).WithEase(Ease.Linear).BindTo(bind);
    }

    /// <summary>The level-up mark back to its waiting place left of its home.</summary>
    public void ResetLvUp()
    {
        if (LvUpObj is { } mark) mark.Transform.LocalPosition = new Vector3(-LvUpMarkWidth, 0, 0);
    }

    /// <summary>The character gauge's run, ending with the write of level and points.</summary>
    public IEnumerator UpdateCharaLevel()
    {
        if (!HasCharacter)
        {
            Finished = true;
            yield break;
        }
        var table = Table;
        ResetLvUp();
        SetGauge(Rate(oldLv, oldExp));
        NextPoint = oldExp;
        GetPoint = 0;
        yield return null;
        int lv = oldLv, start = oldExp, end = oldExp + addExp;
        if (addExp >= 0)
        {
            while (InTable(lv) && end >= table[lv])
            {
                var r = Rate(lv, start);
                yield return null;
                var t = MathF.Abs(1 - r);
                UpdateExpNum(table[lv] - start, 0, t);
                UpdateGauge(r, 1, t);
                yield return Wait.Seconds(t);
                end -= table[lv];
                lv++;
                start = 0;
                yield return UpdateLvUp();
                ChangeLv(lv);
                NextPoint = 0;
                SetGauge(0);
                yield return null;
            }
        }
        else
        {
            // A loss: each level left empties the bar (no show) and adds the requirement of the level reached;
            // never below level 1 with 0 points.
            while (end < 0 && lv > 1 && InTable(lv))
            {
                var r = Rate(lv, start);
                UpdateExpNum(table[lv] - start, table[lv], r);
                UpdateGauge(r, 0, r);
                yield return Wait.Seconds(r);
                lv--;
                end += table[lv];
                start = table[lv];
                ChangeLv(lv);
                SetGauge(1);
                yield return null;
            }
            if (end < 0) end = 0;
        }
        {
            var r0 = Rate(lv, start);
            var r1 = Rate(lv, end);
            var t = MathF.Abs(r1 - r0);
            var need = InTable(lv) ? table[lv] : 0;
            UpdateExpNum(need - start, need - end, t);
            UpdateGauge(r0, r1, t);
            yield return Wait.Seconds(t);
        }
        Write(a => a.UpdateCharacterLevel(charaID, lv, end, 0));
        GetPoint = addExp;
        Finished = true;
    }

    /// <summary>The rank gauge's run, ending with the write of rank and rank points; a better rank has the smaller number.</summary>
    public IEnumerator UpdateRank()
    {
        var table = Table;
        ResetLvUp();
        SetGauge(Rate(oldLv, oldExp));
        NextPoint = oldExp;
        yield return null;
        int rank = oldLv, start = oldExp, end = oldExp + addExp;
        if (addExp >= 0)
        {
            while (InTable(rank) && end >= table[rank])
            {
                var r = Rate(rank, start);
                UpdateGauge(r, 1, MathF.Abs(1 - r));
                yield return Wait.Seconds(MathF.Abs(1 - r));
                end -= table[rank];
                start = 0;
                yield return UpdateRankUp(rank, rank - 1);
                rank--;
                ChangeLv(rank);
                SetGauge(0);
                yield return null;
            }
        }
        else
        {
            while (InTable(rank) && InTable(rank + 1) && end < 0)
            {
                var r = Rate(rank, start);
                UpdateGauge(r, 0, r);
                yield return Wait.Seconds(r);
                rank++;
                end += table[rank];
                start = table[rank];
                ChangeLv(rank);
                SetGauge(1);
                yield return UpdateRankDown(rank);
                yield return null;
            }
        }
        if (end < 0)
        {
            // Only at the lowest rank (or one outside the table): the bar runs from full to empty.
            end = 0;
            start = InTable(rank) ? table[rank] : 0;
        }
        var r0 = Rate(rank, start);
        var r1 = Rate(rank, end);
        UpdateGauge(r0, r1, MathF.Abs(r1 - r0));
        yield return Wait.Seconds(MathF.Abs(r1 - r0));
        Write(a => a.UpdateAvatarRank(rank, end));
        Finished = true;
    }

    /// <summary>The level-up show, 1.7 s: the mark slides in, the effect shows, the mark goes, the effect goes.</summary>
    public IEnumerator UpdateLvUp()
    {
        if (LvUpObj is { } mark)
        {
            mark.SetActive(true);
            mark.Transform.MoveXTo(0, 0.1f, local: true).WithEase(Ease.Linear).BindTo(mark);
        }
        yield return Wait.Seconds(0.1f + 0.3f);
        LevelUpEffect?.SetActive(true);
        yield return Wait.Seconds(0.3f);
        LvUpObj?.SetActive(false);
        yield return Wait.Seconds(1f);
        LevelUpEffect?.SetActive(false);
        ResetLvUp();
    }

    /// <summary>The rank-up show: old rank, then the new one; waits for a press or <see cref="RankUpWaitSeconds"/>.</summary>
    public IEnumerator UpdateRankUp(int oldRank, int newRank)
    {
        SetNumber(rankUpDownNum, oldRank, plus: false);
        rankDownMark?.SceneObject.SetActive(false);
        rankUpMark?.SceneObject.SetActive(true);
        RankUpEffect?.SetActive(true);
        yield return FadePanel(1, 0.3f);
        yield return Wait.Seconds(2.1f);
        SetNumber(rankUpDownNum, newRank, plus: false);
        yield return Wait.Seconds(0.5f);
        var waited = 0f;
        while (!PointerPressed() && waited < RankUpWaitSeconds)
        {
            yield return null;
            waited += GameHost.Current.Time.DeltaTime;
        }
        RankUpEffect?.SetActive(false);
        yield return FadePanel(0, 0.2f);
        yield return Wait.Seconds(0.3f);
        rankUpDownBoard?.SceneObject.SetActive(false);
    }

    /// <summary>The rank-down show for the rank reached; waits for a press without a limit.</summary>
    public IEnumerator UpdateRankDown(int newRank)
    {
        rankDownMark?.SceneObject.SetActive(true);
        rankUpMark?.SceneObject.SetActive(false);
        SetNumber(rankUpDownNum, newRank, plus: false);
        yield return FadePanel(1, 0.3f);
        yield return Wait.Seconds(0.3f);
        while (!PointerPressed()) yield return null;
        yield return FadePanel(0, 0.3f);
        yield return Wait.Seconds(0.3f);
        rankUpDownBoard?.SceneObject.SetActive(false);
    }

    private float Rate(int lv, int exp) => Rate(Table, lv, exp);

    private bool InTable(int lv) => lv >= 0 && lv < Table.Length;

    // Outside the table (below 0 included) or a zero entry: empty.
    private static float Rate(ImmutableArray<int> table, int lv, int exp)
    {
        if (lv < 0 || lv >= table.Length || table[lv] == 0) return 0f;
        return Math.Clamp((float)exp / table[lv], 0f, 1f);
    }

    private WaitForSeconds FadePanel(float to, float seconds)
    {
        if (rankUpDownBoard is { } panel)
        {
            panel.SceneObject.SetActive(true);
            panel.FadeTo(to, seconds).BindTo(panel.SceneObject);
        }
        return Wait.Seconds(seconds);
    }

    private void Write(Action<Avatar> write)
    {
        if (Player.Instance.Avatar is { } avatar) write(avatar);
        else Logger.Write(LogLevel.LogYellow, "ResultPointGauge: no logged-in avatar to write into");
    }

    private static void SetNumber(Label? label, int value, bool plus)
    {
        if (label is null) return;
        Span<char> text = stackalloc char[12];
        var at = 0;
        if (plus && value >= 0) text[at++] = '+';
        value.TryFormat(text[at..], out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        label.SetText(text[..(at + written)]);
    }
}
