namespace Orvalen.Models;

/// <summary>A selection prompt: candidates, how many may and must be picked, the asking power and the dialog's kinds.</summary>
public sealed class SelectCardEventArgs : EventArgs
{
    public SelectCardEventArgs(int[]? idSet, int mayNum, int mustNum, int powerID, int titleKind, int captionKind, int buttonKind, int defaultIndex, string replaceText)
    {
        IDSet = idSet;
        MayNum = mayNum;
        MustNum = mustNum;
        PowerID = powerID;
        ReplaceText = replaceText;
        DefaultIndex = defaultIndex;
        TitleKind = titleKind;
        CaptionKind = captionKind;
        ButtonKind = buttonKind;
    }

    /// <summary>The candidates; absent (null) for a text prompt.</summary>
    public int[]? IDSet { get; }

    public int MayNum { get; }

    public int MustNum { get; }

    public int PowerID { get; }

    public string ReplaceText { get; }

    public int DefaultIndex { get; }

    public int TitleKind { get; }

    public int CaptionKind { get; }

    public int ButtonKind { get; }
}
