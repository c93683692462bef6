using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>One entry of the count strip: a die icon of its colour and the count, shown only while the count is not 0.</summary>
public sealed class DiceCount
{
#pragma warning disable IDE1006 // kept: the strip's field name
    public SceneObject? dice;
#pragma warning restore IDE1006
    public Label? Text;
    public Image? Dice;

    public void UpdateCount(int num)
    {
        if (Text is not null) Text.Text = num.ToString(CultureInfo.InvariantCulture);
        dice?.SetActive(num != 0);
    }
}

/// <summary>The count strip: for every colour from 1 up, how many dice count for it (blank dice count for every colour).</summary>
public sealed class DiceCountInfo : Component
{
#pragma warning disable IDE1006 // kept: the strip's field names
    /// <summary>Entry k stands for colour k + 1.</summary>
    public DiceCount[] diceContInfos = [];
    public CanvasGroup? canvasGroup;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        var colors = OVConstant.Instance?.ColorSet;
        for (int k = 0; k < diceContInfos.Length; k++)
        {
            var entry = diceContInfos[k];
            entry.UpdateCount(0);
            if (colors is null || k + 1 >= colors.Count) continue;
            if (entry.Text is not null) entry.Text.Color = colors[k + 1];
            if (entry.Dice is not null) entry.Dice.Color = colors[k + 1];
        }
    }

    /// <summary>Reads the running duel's table now; outside a duel every count is 0.</summary>
    public void UpdateDiceCount()
    {
        SceneObject.SetActive(false);
        var table = Game.Instance is { Going: true, Table: { } t } ? t : null;
        for (int k = 0; k < diceContInfos.Length; k++) diceContInfos[k].UpdateCount(table?.CountColor(k + 1) ?? 0);
        SceneObject.SetActive(true);
    }

    public void ClearDiceCount()
    {
        foreach (var entry in diceContInfos) entry.UpdateCount(0);
    }
}
