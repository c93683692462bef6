using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>The deck select screen; its chosen deck outlives it, for the deck editor to read.</summary>
public class DeckSelectController : BaseController
{
#pragma warning disable IDE1006 // kept: the screen's slot count
    public const int ONE_PAGE_MAX = 9;
#pragma warning restore IDE1006

    private static readonly ContextSlot<int> selectedDeckIndex = new(static _ => -1);

    /// <summary>The deck chosen for the editor, an index into the avatar's decks of the current kind; -1 for a new deck.</summary>
    public static int SelectedDeckIndex
    {
        get => selectedDeckIndex.Value;
        set => selectedDeckIndex.Value = value;
    }
}
