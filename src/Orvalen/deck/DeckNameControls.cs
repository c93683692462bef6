using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Deck;

/// <summary>The deck name's edit button and input field beside the shown name, and the delete button's question.</summary>
public static class DeckNameControls
{
    public const string EditButtonName = "NameEditButton";
    public const string FieldName = "NameInputField";

    /// <summary>Adds the controls to the deck list built by the editor's scene and hands them the editor.</summary>
    public static void Build(DeckEditController controller, Transform list, float width)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller.NameEditor is { } names)
        {
            names.Editor = controller;
            if (names.NameText?.SceneObject.GetComponent<RectTransform>() is { } shown)
            {
                // The name gives the right end of its row to the edit button.
                shown.SizeDelta = new Vector2(width - 100, shown.SizeDelta.Y);
                shown.AnchoredPosition = new Vector2(-40, shown.AnchoredPosition.Y);
            }
            var field = Field(FieldName, list, new Vector2(-40, 325), new Vector2(width - 100, 44), "", _ => { });
            field.TextComponent?.FontSize = 24;
            field.OnEndEdit.AddListener(_ => names.EndEditHandler());
            names.NameInputField = field;
            Button(EditButtonName, list, new Vector2(width / 2 - 40, 325), new Vector2(64, 44), Localization.Get("編集"), names.EditButtonClickHandler, QuietButtonColor);
        }
        if (controller.DeleteButton is { } delete)
        {
            delete.Editor = controller;
            delete.DeleteButton?.OnClick.AddListener(delete.ClickHandler);
        }
    }
}
