using Orvalen.Engine;

namespace Orvalen.Deck;

/// <summary>The deck name as the editor shows it; a new deck is created under the shown name.</summary>
public sealed partial class DeckNameEditor : Component
{
    public Label? NameText;
    public InputField? NameInputField;

#pragma warning disable IDE1006 // kept: the editor's field name
    public string beforeName = "";
#pragma warning restore IDE1006

    public void SetDeckName(string name)
    {
        NameText?.Text = name ?? "";
        beforeName = name ?? "";
    }

    public string GetDeckName() => NameText?.Text ?? "";

    /// <summary>Shows the name from before the last accepted edit again.</summary>
    public void RevertName() => NameText?.Text = beforeName;
}
