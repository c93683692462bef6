using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>The deck chosen for quests, kept in the device's store under "CurrentSelectDeck".</summary>
public sealed class CurrentSelectDeck
{
    public const string Key = "CurrentSelectDeck";

    private static readonly ContextSlot<Func<Preferences>> store = new(static _ => static () => Preferences.Shared);

#pragma warning disable IDE1006 // kept: the stored record's member name
    public int DeckID;
#pragma warning restore IDE1006

    /// <summary>The device store the record lives in; a test gives its own.</summary>
    internal static Func<Preferences> Store
    {
        get => store.Value;
        set => store.Value = value ?? (static () => Preferences.Shared);
    }

    /// <summary>Takes the stored choice (0 when none or unreadable, logged), writes the record back and returns it.</summary>
    public CurrentSelectDeck Init()
    {
        DeckID = StoredRecord.Read<CurrentSelectDeck>(Store(), Key)?.DeckID ?? 0;
        ChangeSave();
        return this;
    }

    /// <summary>A new choice is written at once; the same deck again writes nothing.</summary>
    public void SetDeck(SupplyCardDeck deck)
    {
        if (deck.ID == DeckID) return;
        DeckID = deck.ID;
        ChangeSave();
    }

    public void ChangeSave() => StoredRecord.Write(Store(), Key, this);
}
