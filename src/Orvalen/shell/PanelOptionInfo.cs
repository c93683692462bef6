namespace Orvalen.Shell;

/// <summary>The story reader's stored font size.</summary>
public sealed class PanelOptionInfo
{
    public const string Key = "PanelOptionInfo";

    public float FontSize = 32f;

    /// <summary>Takes the stored size when there is one, writes the record back and returns it.</summary>
    public PanelOptionInfo Init()
    {
        if (StoredRecord.Read<PanelOptionInfo>(OptionInfo.Store(), Key) is { } stored && float.IsFinite(stored.FontSize) && stored.FontSize > 0)
            FontSize = stored.FontSize;
        ChangeSave();
        return this;
    }

    public void ChangeSave() => StoredRecord.Write(OptionInfo.Store(), Key, this);
}
