using Orvalen.Engine;
using static Orvalen.Desktop.Tests.ScreenPixels;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The run command's returning player renames a deck in place in the editor and sees the new name there and on deck
/// select, then deletes another deck after its question and finds it gone from deck select.
/// </summary>
public class DeckRenameDeleteWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    private static bool White(Color32 p) => p is { R: > 200, G: > 200, B: > 200 };

    private static bool Blue(Color32 p) => p is { B: > 180, R: < 80 };

    [WindowFact]
    public void A_deck_renamed_in_place_shows_its_new_name_and_a_deleted_deck_leaves_deck_select()
    {
        using var window = new DesktopWindow("orvalen-deck-rename-");
        var run = window.RunScriptThroughRunCommand("deck-rename-delete.script", runTimeout, "--player", "returning");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");

        // Places from the top left. "Moonlit Forge" is wider than "Tidal Hymn": its first letters stand where the
        // new name leaves the line empty, in the editor's header and in deck select's second slot.
        var editor = run.Screenshots["deck-rename-editor.png"];
        var oldStart = Count(editor, (955, 972, 22, 48), White);
        Assert.True(oldStart >= 15, $"the old name's first letter has {oldStart} white pixels");

        // The field in place of the name, holding the typed name.
        var field = run.Screenshots["deck-rename-field.png"];
        var typed = Count(field, (905, 1040, 22, 48), White);
        Assert.True(typed >= 80, $"the typed name has {typed} white pixels");

        var renamed = run.Screenshots["deck-rename-renamed.png"];
        var newName = Count(renamed, (975, 1115, 22, 48), White);
        Assert.True(newName >= 80, $"the new name has {newName} white pixels");
        var newStart = Count(renamed, (955, 972, 22, 48), White);
        Assert.True(newStart < 3, $"{newStart} white pixels left of the new name");
        Assert.Contains("CsUpdateDeckName", run.Output + run.Errors, StringComparison.Ordinal);

        var before = run.Screenshots["deck-rename-select.png"];
        var slotStart = Count(before, (560, 578, 133, 157), White);
        Assert.True(slotStart >= 15, $"the second slot's old name starts with {slotStart} white pixels");
        var back = run.Screenshots["deck-rename-back.png"];
        var slotName = Count(back, (578, 702, 133, 157), White);
        Assert.True(slotName >= 80, $"the second slot's new name has {slotName} white pixels");
        var slotLeft = Count(back, (560, 578, 133, 157), White);
        Assert.True(slotLeft < 3, $"{slotLeft} white pixels left of the second slot's new name");
        var third = Count(back, (985, 1095, 133, 157), White);
        Assert.True(third >= 80, $"the third deck's name has {third} white pixels");

        // The question with Yes in blue, then the deleted notice.
        var ask = run.Screenshots["deck-delete-ask.png"];
        Assert.True(Blue(At(ask, 790, 470)), $"yes button {At(ask, 790, 470)}");
        var question = Count(ask, (490, 790, 328, 352), White);
        Assert.True(question >= 100, $"the question has {question} white pixels");
        var done = run.Screenshots["deck-delete-done.png"];
        var notice = Count(done, (570, 710, 328, 352), White);
        Assert.True(notice >= 80, $"the deleted notice has {notice} white pixels");
        Assert.Contains("削除しました", run.Output + run.Errors, StringComparison.Ordinal);

        // Deck select after the deletion: the third slot is now the new-deck slot (its white plus), the second row
        // holds no slot any more, and the renamed deck keeps its place.
        var after = run.Screenshots["deck-delete-select.png"];
        var plus = Count(after, (1010, 1070, 165, 225), White);
        Assert.True(plus >= 100, $"the third slot's plus has {plus} white pixels");
        var title = Count(after, (985, 1095, 133, 157), White);
        Assert.True(title < 3, $"{title} white pixels where the deleted deck's name stood");
        var row = At(after, 240, 390);
        var floor = At(after, 640, 600);
        Assert.True(Math.Abs(row.R - floor.R) + Math.Abs(row.G - floor.G) + Math.Abs(row.B - floor.B) < 12, $"second row {row}, background {floor}");
        var kept = Count(after, (578, 702, 133, 157), White);
        Assert.True(kept >= 80, $"the renamed deck's name has {kept} white pixels");
    }
}
