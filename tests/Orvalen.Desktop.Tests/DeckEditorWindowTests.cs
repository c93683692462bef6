using static Orvalen.Desktop.Tests.ScreenPixels;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The run command's returning player builds a deck: deck select's new-deck slot, the editor and a card's information,
/// a binder card dragged into segment 1, Save, Yes to the short-deck question, the saved notice, and deck select with
/// the new deck.
/// </summary>
public class DeckEditorWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    [WindowFact]
    public void A_deck_built_in_the_editor_is_saved_and_shows_on_deck_select()
    {
        using var window = new DesktopWindow("orvalen-deck-editor-");
        var run = window.RunScriptThroughRunCommand("deck-editor.script", runTimeout, "--player", "returning");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");

        // The editor (places from the top left): the deck list's navy right of the border, the blue Save button,
        // the first binder card's red picture with its white "x4", and an empty list under the tabs.
        var editor = run.Screenshots["deck-editor.png"];
        var list = At(editor, 1000, 400);
        Assert.True(list.B is > 55 and < 85 && list.R < 55, $"deck list {list}");
        var save = At(editor, 1085, 655);
        Assert.True(save.B > 180 && save.R < 80, $"save button {save}");
        var picture = At(editor, 175, 210);
        Assert.True(picture.R > 180 && picture.G < 60, $"first card's picture {picture}");
        var count = Count(editor, (212, 242, 172, 194), p => p is { R: > 200, G: > 200, B: > 200 });
        Assert.True(count >= 30, $"the first card's count label has {count} white pixels");
        var emptyRow = At(editor, 1085, 150);
        Assert.True(Math.Abs(emptyRow.B - list.B) < 12, $"no tile yet {emptyRow}, list {list}");

        // The card information over the binder's place: the dark panel, the card view at its left, the name line.
        var info = run.Screenshots["deck-editor-info.png"];
        var panel = At(info, 600, 500);
        Assert.True(panel.R < 25 && panel.B < 35, $"information panel {panel}");
        var infoCard = At(info, 160, 330);
        Assert.True(infoCard.R > 180 && infoCard.G < 60, $"information card's picture {infoCard}");
        var nameLine = Count(info, (295, 505, 178, 202), p => p is { R: > 200, G: > 200, B: > 200 });
        Assert.True(nameLine >= 60, $"the name line has {nameLine} white pixels");

        // After the drag: a tile row in segment 1, its face in the character colour, and the tab named 003.
        var added = run.Screenshots["deck-editor-added.png"];
        var tile = At(added, 1085, 150);
        Assert.True(tile.B > list.B + 15, $"tile row {tile}, list {list}");
        var face = At(added, 928, 152);
        Assert.True(face.R > 180 && face.R > face.B + 60, $"tile face {face}");

        // The question with its two buttons, then the saved notice.
        var ask = run.Screenshots["deck-editor-ask.png"];
        var yes = At(ask, 690, 470);
        Assert.True(yes.B > 180 && yes.R < 80, $"yes button {yes}");
        var saved = run.Screenshots["deck-editor-saved.png"];
        var text = Count(saved, (560, 720, 325, 355), p => p is { R: > 200, G: > 200, B: > 200 });
        Assert.True(text >= 80, $"the saved notice has {text} white pixels");

        // Deck select: a fourth deck slot (its light frame) with a name, and the new-deck slot after it.
        var select = run.Screenshots["deck-editor-deckselect.png"];
        var frame = At(select, 55, 390);
        Assert.True(frame.B > 150 && frame.R > 100, $"new deck's slot frame {frame}");
        var name = Count(select, (150, 330, 322, 348), p => p is { R: > 200, G: > 200, B: > 200 });
        Assert.True(name >= 40, $"the new deck's name has {name} white pixels");
        var plus = Count(select, (600, 680, 350, 420), p => p is { R: > 200, G: > 200, B: > 200 });
        Assert.True(plus >= 100, $"the new-deck slot's plus has {plus} white pixels");
        Assert.Contains("保存しました", run.Output + run.Errors, StringComparison.Ordinal);
    }
}
