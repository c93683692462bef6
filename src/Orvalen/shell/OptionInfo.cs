using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The player's options as kept in the device's store: the two volumes, the language number and a transfer
/// code with its expiry. Only the volumes are read back; the other members are carried through.
/// </summary>
public sealed class OptionInfo
{
    public const string Key = "test_OptionInfo";

    public float VolumeBGM = 0.5f;
    public float VolumeSE = 0.5f;
    public int LangNum;
    public string TransCode = "";
    public DateTime ExpireDate;

    /// <summary>The store the record lives in; the device's unless a test sets its own.</summary>
    internal static Func<Preferences> Store
    {
        get => store.Value;
        set => store.Value = value;
    }

    private static readonly ContextSlot<Func<Preferences>> store = new(static _ => static () => Preferences.Shared);

    /// <summary>Takes the stored volumes and code (never the language number), then writes the record back.</summary>
    public void Init()
    {
        if (StoredRecord.Read<OptionInfo>(Store(), Key) is { } stored)
        {
            VolumeBGM = Volume(stored.VolumeBGM);
            VolumeSE = Volume(stored.VolumeSE);
            TransCode = stored.TransCode ?? "";
            ExpireDate = stored.ExpireDate;
        }
        ChangeSave();
    }

    /// <summary>Stores the record and saves the store to the device.</summary>
    public void ChangeSave() => StoredRecord.Write(Store(), Key, this);

    // A hand-edited or damaged value must not reach the mixer as more than full or less than silent.
    private static float Volume(float stored) => float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 0.5f;
}
