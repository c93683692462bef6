/*
 * Checks which characters InputValidator lets into a text field, first by calling Varidate on
 * single characters and then through a real InputField. The second test builds a host, an event
 * system and a canvas with a field, hooks in InputValidator.For and delivers the text in one input
 * frame, either typed or pasted with Ctrl+V. Both routes must end in the same filtering, character
 * by character.
 */
using Orvalen.Engine;
using Orvalen.Shell;
using Orvalen.Tests.Models;
using Type = Orvalen.Shell.InputValidator.ValidType;

namespace Orvalen.Tests.Shell;

// Typing goes through the process-wide input state and clipboard.
public class InputValidatorTests
{
    // (kind, character, accepted)
    public static TheoryData<Type, char, bool> Characters => new()
    {
        { Type.AvatarName, 'A', true },
        { Type.AvatarName, '\u3042', true },
        { Type.AvatarName, '_', true },
        { Type.AvatarName, '7', true },
        { Type.AvatarName, '漢', true },
        { Type.AvatarName, ' ', false },
        { Type.AvatarName, '$', false },
        { Type.AvatarName, '?', false },
        { Type.AvatarName, '"', false },
        { Type.AvatarName, '\\', false },
        { Type.AvatarName, '-', false },
        { Type.AvatarName, '.', false },
        { Type.AvatarName, '/', false },
        { Type.AvatarName, '*', false },
        { Type.AvatarName, '{', false },
        { Type.AvatarName, '|', false },
        { Type.AvatarName, '}', false },
        { Type.AvatarName, '\t', false },
        { Type.AvatarName, '\u0085', false },
        { Type.AvatarName, '\u00A0', false },
        { Type.AvatarName, '\u3000', false },
        { Type.AvatarName, '\u200E', false },
        { Type.AvatarName, '\u202C', false },
        { Type.AvatarName, '\u2600', false },
        { Type.AvatarName, '\u00A9', false },
        { Type.AvatarName, '\u2B1C', false },
        { Type.AvatarName, '\u2605', true },
        { Type.AvatarName, '\uD83D', false },
        { Type.AvatarName, '\uDE00', false },
        { Type.SearchText, ' ', false },
        { Type.SearchText, '\u2600', false },
        { Type.SearchText, 'b', true },
        { Type.DeckName, ' ', true },
        { Type.DeckName, '\u3000', true },
        { Type.DeckName, '\u2600', false },
        { Type.DeckName, '\t', false },
        { Type.DeckName, '$', false },
        { Type.InviteCode, '7', true },
        { Type.InviteCode, '0', true },
        { Type.InviteCode, 'a', false },
        { Type.InviteCode, '\uFF17', false },
        { Type.InviteCode, '\u0667', false },
    };

    /// <summary>
    /// A refused character comes back as '\0', which stands for "insert nothing"; an accepted one
    /// comes back unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_kind_accepts_and_drops_its_characters(Type type, char c, bool accepted) =>
        Assert.Equal(accepted ? c : '\0', InputValidator.Varidate(type, c));

    /// <summary>
    /// A character outside the basic plane, such as the emoji, reaches the validator as two
    /// surrogates, and as the table refuses each half, nothing of it remains. A pasted invite link
    /// shrinks to its code because only ASCII digits pass, so 8765 is left; the full-width 4 in the
    /// typed row is dropped for the same reason.
    /// </summary>
    [Theory]
    [InlineData(Type.AvatarName, false, "Aあ_ $?-./{|}\t\u200E\u2600😀z", "Aあ_z")]
    [InlineData(Type.AvatarName, true, "Aあ_ $?-./{|}\u200E\u2600😀z", "Aあ_z")]
    [InlineData(Type.DeckName, true, "My deck\u2600 2", "My deck 2")]
    [InlineData(Type.InviteCode, false, "12a3b４5", "1235")]
    [InlineData(Type.InviteCode, true, "https://x/?invite=8765", "8765")]
    public void Typed_and_pasted_text_keeps_only_what_the_field_accepts(Type type, bool pasted, string input, string kept)
    {
        var source = new ScriptedInput();
        using var host = new GameHost(new ManualClock(), new ManualClock());
        EventSystem.Install(host, source);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var so = new SceneObject("Field");
        so.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        so.AddComponent<RectTransform>();
        var field = so.AddComponent<InputField>();
        field.OnValidateInput = InputValidator.For(type);
        // Runs one frame with the field in place before it is activated, so that the activation
        // does not fall on a hierarchy that has yet to see a frame.
        host.RunFrame();
        field.ActivateInputField();
        var frame = new InputFrame();
        if (pasted)
        {
            // An in-process clipboard keeps the test off the clipboard of the machine it runs on.
            Clipboard.Backend = new InProcessClipboard();
            Clipboard.SetText(input);
            frame.KeysHeld.Add(Key.LeftControl);
            frame.KeysHeld.Add(Key.V);
        }
        else
        {
            frame.Text = input;
        }
        // The frame is handed over only when it is complete, and the next RunFrame then processes
        // it as a whole.
        source.Next = frame;
        host.RunFrame();
        Assert.Equal(kept, field.Text);
        // Input.Current is shared by the process, so a new state keeps the held Ctrl and V from
        // reaching later tests.
        Input.Current = new InputState();
    }
}
