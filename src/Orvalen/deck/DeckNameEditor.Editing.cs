using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>The name edited in place: the field replaces the shown name until the edit ends.</summary>
public sealed partial class DeckNameEditor
{
    // The field's text when the edit began: a stored name longer than the field allows starts cut short, and
    // ending such an edit untouched must not rename the deck to the cut name.
    private string editStart = "";

    /// <summary>The editor a changed name is handed to.</summary>
    internal DeckEditController? Editor { get; set; }

    /// <summary>True while the field is shown for an edit.</summary>
    public bool IsEditing => NameInputField is { } input && input.SceneObject.ActiveSelf;

    protected override void OnStart()
    {
        if (NameInputField is not { } field) return;
        field.OnValidateInput = NameValidate;
        field.CharacterLimit = Const.DeckNameStrMax;
        field.SceneObject.SetActive(false);
    }

    public void EditButtonClickHandler()
    {
        if (NameInputField is not { } field || IsEditing) return;
        var shown = NameText?.Text ?? "";
        NameText?.SceneObject.SetActive(false);
        field.SceneObject.SetActive(true);
        field.SetTextWithoutNotify(shown);
        editStart = field.Text;
        field.ActivateInputField();
    }

    public void EndEditHandler()
    {
        if (NameInputField is not { } field || !IsEditing) return;
        var text = field.Text;
        field.SceneObject.SetActive(false);
        NameText?.SceneObject.SetActive(true);
        var shown = NameText?.Text ?? "";
        if (text == shown || text == editStart) return;
        beforeName = shown;
        NameText?.Text = text;
        Editor?.UpdateDeckName(text);
    }

    public char NameValidate(char c) => InputValidator.Varidate(InputValidator.ValidType.DeckName, c);
}
