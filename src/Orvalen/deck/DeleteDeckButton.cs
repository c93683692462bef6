using Orvalen.Engine;

namespace Orvalen.Deck;

/// <summary>The editor's delete button; shown only for a deck that exists on the server.</summary>
public sealed partial class DeleteDeckButton : Component
{
    public Button? DeleteButton;

    public void ButtonEnabled(bool e) => DeleteButton?.Interactable = e;

    /// <summary>Shows or hides the button.</summary>
    public void Show(bool shown) => SceneObject.SetActive(shown);
}
