using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>A button that opens the deck editor on the deck of <see cref="Index"/> (-1: a new deck), silently.</summary>
public sealed class DeckSelectButton : Component
{
#pragma warning disable IDE1006 // kept: the button's field name
    public int Index = -1;
#pragma warning restore IDE1006

    protected override void OnStart() => SceneObject.GetComponent<Button>()?.OnClick.AddListener(this, static b => b.GoToEdit());

    public void GoToEdit()
    {
        DeckSelectController.SelectedDeckIndex = Index;
        MetaScreen.SwitchState(MainController.SceneState.DeckEdit, true);
    }
}
