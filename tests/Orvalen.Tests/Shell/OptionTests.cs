/*
 * Runs the stored option records and the lobby's options panel in a ScreenWorld whose frames
 * advance only when a test steps them. The constructor gives each test its own world with an
 * avatar and the invariant culture, and Dispose undoes both. Panel tests mostly start with
 * OpenPanel, act on the controls or call the root's server answers directly, and then step until
 * the result shows in the panel, the alert text, the preferences or the account file. Tests that
 * need stored preferences write them before the lobby opens or the record is read, because the
 * values are taken over at that moment.
 */
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn.Lobby;
using Orvalen.Tests.Models;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>The stored option records, and the lobby's options panel against the stand-in's lobby server.</summary>
public sealed class OptionTests : IDisposable
{
    private readonly ScreenWorld w = new();
    /// <summary>
    /// The field initialiser runs before the constructor body, so this holds the culture from
    /// before the test changed it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public OptionTests()
    {
        w.Player.Avatar = new Avatar(AvatarFixture.Record());
        // The panel's expiry text is expected as 01/01/2031 08:59:00, the invariant form. Without
        // a fixed culture that comparison would depend on the machine's settings.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        w.Dispose();
    }

    /// <summary>
    /// Looked up again at each use, so it finds the panel of the screen that is open now and needs
    /// the lobby to be open.
    /// </summary>
    private OptionManager Panel => w.Find<OptionManager>(nameof(OptionManager));

    /// <summary>
    /// The login comes before the lobby opens, so the panel has a session to send its requests
    /// through. With logIn false there is none, and the test has to supply the server's answer
    /// itself. One frame runs after OpenOption before the panel is handed back.
    /// </summary>
    private OptionManager OpenPanel(bool logIn = true)
    {
        if (logIn) w.LogIn();
        w.Open(State.Lobby);
        Panel.OpenOption();
        w.Step();
        return Panel;
    }

    /// <summary>
    /// Reads the record back from the preferences instead of OptionManager.optionInfo, so an
    /// assertion on it proves that a value was saved and not just held in memory.
    /// </summary>
    private OptionInfo? Stored() => w.World.Preferences.GetJson<OptionInfo>(OptionInfo.Key);

    /// <summary>
    /// The stored record keeps LangNum 0 while the returned one has LangTcn: the defaults are saved
    /// first, and the player's language is then put only into the object in memory, which is also
    /// the shared optionInfo.
    /// </summary>
    [Fact]
    public void A_first_start_writes_the_defaults_at_once_and_then_takes_the_players_language()
    {
        w.Player.Lang = Const.LangTcn;
        var info = OptionManager.GetOptionInfo();
        var stored = Stored()!;
        Assert.Equal((0.5f, 0.5f, 0, "", default(DateTime)), (stored.VolumeBGM, stored.VolumeSE, stored.LangNum, stored.TransCode, stored.ExpireDate));
        Assert.Equal(Const.LangTcn, info.LangNum);
        Assert.Same(info, OptionManager.optionInfo);
    }

    /// <summary>
    /// Volumes are clamped to 0 to 1, so 7 becomes 1 and -1 becomes 0, and the clamped values are
    /// what the preferences hold afterwards. Text that is not JSON and JSON of the wrong shape both
    /// give the 0.5 defaults. LangNum is 0 even for the record that stores 1, because the player's
    /// language, untouched here, decides it.
    /// </summary>
    [Theory]
    [InlineData("{\"VolumeBGM\":0.2,\"VolumeSE\":0.9,\"LangNum\":1,\"TransCode\":\"KEEP\"}", 0.2f, 0.9f, "KEEP")]
    [InlineData("{\"VolumeBGM\":7,\"VolumeSE\":-1}", 1f, 0f, "")]
    [InlineData("not json", 0.5f, 0.5f, "")]
    [InlineData("[1,2]", 0.5f, 0.5f, "")]
    public void A_stored_record_keeps_its_volumes_and_code_but_not_its_language(string json, float bgm, float se, string code)
    {
        w.World.Preferences.SetString(OptionInfo.Key, json);
        var info = OptionManager.GetOptionInfo();
        Assert.Equal((bgm, se, code, 0), (info.VolumeBGM, info.VolumeSE, info.TransCode, info.LangNum));
        Assert.Equal((bgm, se), (Stored()!.VolumeBGM, Stored()!.VolumeSE));
    }

    /// <summary>
    /// A null row means that nothing is stored. A FontSize of the wrong type ends like a missing
    /// record, with 32, and Init saves the size it settled on in all three cases.
    /// </summary>
    [Theory]
    [InlineData(null, 32f)]
    [InlineData("{\"FontSize\":40}", 40f)]
    [InlineData("{\"FontSize\":\"big\"}", 32f)]
    public void The_story_readers_font_size_is_kept_and_written_back(string? json, float size)
    {
        if (json is not null) w.World.Preferences.SetString(PanelOptionInfo.Key, json);
        Assert.Equal(size, new PanelOptionInfo().Init().FontSize);
        Assert.Equal(size, w.World.Preferences.GetJson<PanelOptionInfo>(PanelOptionInfo.Key)!.FontSize);
    }

    [Fact]
    public void The_panel_starts_hidden_showing_the_stored_volumes_language_and_player_id()
    {
        // Has to be stored before the lobby opens, because the sliders are compared without any
        // further action on the panel.
        w.World.Preferences.SetString(OptionInfo.Key, "{\"VolumeBGM\":0.25,\"VolumeSE\":0.75}");
        w.Player.Lang = Const.LangTcn;
        w.Open(State.Lobby);
        Assert.False(Panel.optionSelect!.ActiveSelf);
        Assert.Equal((0.25f, 0.75f, 1), (Panel.BGMTuner!.Value, Panel.SETuner!.Value, Panel.LangDropdown!.Value));
        Assert.Equal("PlayerID:" + w.Player.UIDString, Panel.playerIDText!.Text);
        // Goes through the lobby's own button instead of calling OpenOption, so the wiring between
        // the two is tested as well.
        w.Find<Button>("OptionButton").OnClick.Invoke();
        Assert.True(Panel.optionSelect.ActiveSelf);
        Assert.Equal(OptionManager.GetCodeText, Panel.text!.Text);
    }

    /// <summary>The effects the root's sound player has started, by clip name; clips load at once.</summary>
    private Func<string[]> HearEffects()
    {
        var sound = Sound.GetInstance()!;
        sound.ClipLoader = (_, record) =>
        {
            // The load is completed before it is returned, so the sound player never has to wait
            // for a download and an effect can start in the frame that asks for it.
            var load = new SoundClipLoad();
            load.Loaded(new ToneClip(record.name, 3.0));
            return load;
        };
        sound.SetABURL("http://127.0.0.1/AssetBundles/");
        sound.SetABHashSets([.. Sound.SeList.Values.Select(p => new ABHashSet(p.ToLowerInvariant(), "0123456789abcdef0123456789abcdef"))]);
        w.Steps(2);
        // A channel that starts playing, or plays another clip than at the last frame, has started an effect.
        var heard = new List<string>();
        // Starts out all null, so a clip that is already playing at the first watched frame counts
        // as started.
        var last = new AudioClip?[Sound.SE_CHANNEL];
        w.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            for (var i = 0; i < sound.SeSources.Count; i++)
            {
                // A silent channel is recorded as null. The same clip played again after a silent
                // frame therefore counts as a new effect, while one that plays on over many frames
                // counts once.
                var now = sound.SeSources[i] is { IsPlaying: true } source ? source.Clip : null;
                if (now is not null && now != last[i]) heard.Add(now.Name);
                last[i] = now;
            }
        });
        // Copies the list at each call, so the caller sees what has been heard up to that moment
        // and can call again later.
        return () => [.. heard];
    }

    [Fact]
    public void Moving_a_slider_stores_every_value_and_letting_go_sounds_once()
    {
        var panel = OpenPanel();
        var heard = HearEffects();
        // The pointer is held down during both changes, as in a real drag. The changes raise
        // bValumeTap, and the release clears it and plays the sound, so a drag through many values
        // makes one sound and not one for each value.
        w.Pointer(down: true);
        panel.BGMTuner!.Value = 0.3f;
        panel.SETuner!.Value = 0.6f;
        Assert.Equal((0.3f, 0.6f), (Stored()!.VolumeBGM, Stored()!.VolumeSE));
        Assert.True(panel.bValumeTap);
        // A name that belongs to neither slider must leave both volumes as they are.
        panel.ChangeTuner("other");
        Assert.Equal((0.3f, 0.6f), (OptionManager.optionInfo.VolumeBGM, OptionManager.optionInfo.VolumeSE));
        w.Pointer(down: true);
        Assert.True(panel.bValumeTap);
        Assert.Empty(heard());
        w.Pointer(down: false);
        w.Step();
        Assert.False(panel.bValumeTap);
        Assert.Equal(["select1"], heard());
        // A press and release without a slider change finds bValumeTap already false, so the list
        // still holds only the first sound.
        w.Pointer(down: true);
        w.Pointer(down: false);
        w.Step();
        Assert.Equal(["select1"], heard());
    }

    /// <summary>
    /// Choice 0 is the language at the start. Going to 1 and back to 0 ends where it began, so
    /// closing must compare the final language with the one at opening, not merely note that
    /// something changed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 1, 0 }, false)]
    public void A_language_changed_while_open_returns_to_the_title_on_closing(int[] choices, bool returns)
    {
        var panel = OpenPanel();
        foreach (var choice in choices) panel.LangDropdown!.Value = choice;
        // A choice takes effect while the panel is still open: the preference and the current
        // language have both changed before CloseOption runs.
        Assert.Equal(choices[^1], w.World.Preferences.GetInt(Player.LANG_PREF_STR));
        Assert.Equal(MainController.LangNameSet[choices[^1]], Localization.CurrentLanguage);
        panel.CloseOption();
        w.Steps(2);
        Assert.False(panel.optionSelect!.ActiveSelf);
        if (returns)
        {
            Assert.Equal(Localization.Get(OptionManager.LanguageChangedText), w.AlertText);
            // The literal proves that the text is really in Chinese. The comparison above would
            // also pass if both sides gave the same untranslated text.
            Assert.Equal("為切換語言將返回標題畫面", w.AlertText);
            w.Answer();
        }
        Assert.Equal(returns ? 1 : 0, w.TitleReturns);
        // Puts the language back to the first choice before the world is torn down.
        panel.LangDropdown!.Value = 0;
    }

    [Fact]
    public void A_new_transfer_code_shows_with_its_expiry_in_local_time_and_the_password_stays_out_of_the_log()
    {
        // The zone is nine hours ahead, so 23:59 UTC on 31 December 2030 is shown as 08:59 on 1
        // January 2031. ExpireDate itself keeps the unshifted time.
        OptionManager.LocalZone = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
        w.Servers.LobbyEndpoint.Account.TransferExpires = "2030-12-31 23:59:00 UTC";
        // Capturing starts before OpenPanel logs in, so the check at the end covers the lines of
        // the login as well as those of the code request.
        using var log = Logger.Capture();
        var panel = OpenPanel();
        panel.GetTransCode();
        // The button goes off as soon as the request is made and stays off once the code has
        // arrived, so one opening of the panel asks for one code.
        Assert.False(panel.button!.Interactable);
        Assert.Equal(OptionManager.GettingText, panel.text!.Text);
        w.StepUntil(() => panel.TransCode.Length > 0, "the transfer code");
        Assert.Equal(new DateTime(2030, 12, 31, 23, 59, 0), panel.ExpireDate);
        Assert.Equal("NEWC0DE\n<color=red>01/01/2031 08:59:00まで有効</color>", panel.text.Text);
        Assert.False(panel.button.Interactable);
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(w.Player.Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// The UTC suffix is accepted without shifting the hours, and a date without a time means
    /// midnight.
    /// </summary>
    [Theory]
    [InlineData("2030-12-31 23:59:00 UTC", 2030, 12, 31, 23, 59)]
    [InlineData("2031-02-03", 2031, 2, 3, 0, 0)]
    [InlineData("2031/02/03 04:05", 2031, 2, 3, 4, 5)]
    public void Expiry_texts_are_read_in_the_invariant_form(string text, int y, int mo, int d, int h, int mi)
    {
        // A German culture replaces the constructor's invariant one, so a parser that relied on
        // the current culture would be exposed here. Dispose restores the earlier culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Assert.Equal(new DateTime(y, mo, d, h, mi, 0), OptionManager.ParseExpiry(text));
    }

    [Fact]
    public void An_unreadable_expiry_still_shows_the_code()
    {
        var panel = OpenPanel();
        // The expiry "soon" cannot be parsed, so the code stands alone, without the coloured line
        // that a readable date adds.
        panel.TransitionCode("C0DE", "soon");
        Assert.Equal("C0DE", panel.text!.Text);
    }

    [Fact]
    public void A_refused_code_request_shows_the_failure()
    {
        var panel = OpenPanel(logIn: false);
        panel.GetTransCode();
        // Without a login no server answers, so the test delivers the refusal through the lobby
        // session itself. The button stays off after a failure too.
        w.Lobby.ScTransitionCodeFailed();
        w.Step();
        Assert.Equal(OptionManager.GetFailedText, panel.text!.Text);
        Assert.False(panel.button!.Interactable);
    }

    [Theory]
    [InlineData("ABCDE1234")]
    [InlineData("ABCDE123456")]
    [InlineData("")]
    public void A_code_of_another_length_than_ten_is_ignored(string code)
    {
        var panel = OpenPanel();
        // Makes the server accept this code, so a request that slipped past the length check would
        // change the panel's text. The rows have nine, eleven and no characters, on both sides of
        // the required ten.
        w.Servers.LobbyEndpoint.Account.TransferCodes[code] = new LobbyFixture.TransferAccount("x", "y");
        panel.inputField!.Text = code;
        panel.TransButton();
        // Twenty frames leave time for an answer to come back, so the unchanged text is not just a
        // reply still on its way.
        w.Steps(20);
        Assert.Null(w.Root.TransferAsker);
        Assert.Equal(OptionManager.GetCodeText, panel.text!.Text);
    }

    [Fact]
    public void An_accepted_code_replaces_the_account_file_with_a_backup_and_asks_for_a_restart()
    {
        // Read before the transfer, so that the backup can be compared byte for byte with the file
        // it was made from.
        var before = File.ReadAllBytes(w.Player.FilePath);
        w.Servers.LobbyEndpoint.Account.TransferCodes["ABCDE12345"] = new LobbyFixture.TransferAccount("far-account", "far-password");
        using var log = Logger.Capture();
        var panel = OpenPanel();
        panel.inputField!.Text = "ABCDE12345";
        panel.TransButton();
        w.StepUntil(() => w.Player.Name == "far-account", "the takeover");
        w.Steps(2);
        Assert.Equal(Localization.Get(OptionManager.TransferRestartText), w.AlertText);
        Assert.Equal(Localization.Get(OptionManager.TransferTitle), w.Alerter.TitleText!.Text);
        Assert.Equal(before, File.ReadAllBytes(w.Player.BackupPath));
        // A second Player on the same folder loads the file from disk, which shows that the new
        // name and password were saved and not only set in memory.
        var reread = new Player(Path.GetDirectoryName(w.Player.FilePath)!, () => w.World.Preferences);
        reread.LoadData();
        Assert.Equal(("far-account", "far-password"), (reread.Name, reread.Password));
        // Unix file modes are not supported on Windows. Elsewhere the file, which holds the
        // password, may be read and written by its owner only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(w.Player.FilePath));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("far-password", StringComparison.Ordinal));
        // The program quits as a result of this answer: the restart is asked for first and not
        // forced on the player.
        w.Answer();
        w.Step();
        Assert.True(w.Host.HasQuit);
    }

    [Fact]
    public void A_refused_code_shows_the_failure_and_keeps_the_account()
    {
        var name = w.Player.Name;
        var panel = OpenPanel();
        // Ten characters long, so it passes the panel's length check and it is the server that
        // refuses it. The backup belongs to an accepted transfer, so none may exist afterwards.
        panel.inputField!.Text = "ZZZZZ99999";
        panel.TransButton();
        w.StepUntil(() => panel.text!.Text == OptionManager.GetFailedText, "the refusal");
        Assert.Equal(name, w.Player.Name);
        Assert.False(File.Exists(w.Player.BackupPath));
    }

    [Fact]
    public void The_invite_address_goes_to_the_clipboard_and_the_button_comes_back_with_the_alerts_OK()
    {
        var panel = OpenPanel();
        panel.GetInviteCodeButton();
        Assert.False(panel.getInviteCodeButton!.Interactable);
        // The wait ends at the first text on the clipboard, so it relies on the clipboard being
        // empty when the test begins.
        w.StepUntil(() => Clipboard.GetText().Length > 0, "the invite code");
        Assert.Equal(OptionManager.InviteClipboardText + "\n" + OptionManager.DefaultInviteSite + "/test/www/invite/open_app.html?invite=12345678", Clipboard.GetText());
        Assert.Equal(OptionManager.InviteCopiedText + "\n" + OptionManager.InviteShareText, w.AlertText);
        w.Answer();
        Assert.True(panel.getInviteCodeButton.Interactable);
    }

    /// <summary>
    /// Letters are dropped as they are typed and the digits left over are counted: "12a3b4" becomes
    /// 1234 and is enough, while "12ab" becomes 12 and is not.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("123", false)]
    [InlineData("12ab", false)]
    [InlineData("1234", true)]
    [InlineData("12a3b4", true)]
    public void The_invite_OK_needs_four_digits_and_letters_cannot_be_typed(string typed, bool usable)
    {
        var panel = OpenPanel();
        w.Type(panel.inviteCodeInput!, typed);
        Assert.DoesNotContain(panel.inviteCodeInput!.Text, c => !char.IsAsciiDigit(c));
        Assert.Equal(usable, panel.inviteCodeOkButton!.Interactable);
    }

    [Fact]
    public void An_accepted_invitation_is_asked_confirmed_and_marked()
    {
        var panel = OpenPanel();
        w.Type(panel.inviteCodeInput!, "87654321");
        panel.InviteCodeOkButtonClicked();
        Assert.False(panel.inviteCodeOkButton!.Interactable);
        w.StepUntil(() => w.AlertText.StartsWith(OptionManager.InviterText, StringComparison.Ordinal), "the inviter question");
        Assert.Equal("招待者：Inviter\n一人の招待のみ受けることが出来ます\n招待を受けますか？", w.AlertText);
        // Cleared just before the answer, so the true found later can only come from the accepted
        // invitation.
        w.Player.Avatar!.HasInvited = false;
        // Choice 1 accepts the invitation, as the confirmation that follows shows.
        w.Answer(1);
        w.StepUntil(() => w.AlertText == OptionManager.InvitedText, "the confirmation");
        w.Answer();
        Assert.True(w.Player.Avatar.HasInvited);

        // Sends the code still in the field a second time. The player has accepted one invitation
        // by now, so this one is refused, and answering the alert makes the button usable again.
        panel.InviteCodeOkButtonClicked();
        w.StepUntil(() => w.AlertText == OptionManager.OneInviteText, "the second invitation's refusal");
        w.Answer();
        Assert.True(panel.inviteCodeOkButton.Interactable);
    }

    /// <summary>
    /// Levels 10 and 11 stand on the two sides of the limit. InviterConfirm is static and takes the
    /// level from the player's current avatar, which is why the avatar is replaced first.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void The_inviter_reward_line_is_for_levels_above_ten(int level, bool shown)
    {
        var record = AvatarFixture.Record();
        record.level = level;
        w.Player.Avatar = new Avatar(record);
        OptionManager.InviterConfirm("Someone");
        w.Step();
        Assert.Equal(shown, w.AlertText.Contains(OptionManager.InviteRewardText, StringComparison.Ordinal));
    }

    /// <summary>
    /// No screen is opened, so the root has to raise the alert on its own. Codes 1 and 2 have their
    /// own explanations, and 9, which has none, gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(1, OptionManager.InviteWrongText)]
    [InlineData(2, OptionManager.OneInviteText)]
    [InlineData(9, "")]
    public void A_refused_invite_code_is_explained_even_without_a_panel(int code, string text)
    {
        w.Root.InviterError(code);
        w.Steps(2);
        Assert.Equal(text, w.AlertText);
        w.Answer();
    }

    [Fact]
    public void Clearing_the_cache_empties_it_and_says_so_and_the_inquiry_page_opens()
    {
        Directory.CreateDirectory(w.Cache.Folder);
        // Plants a file so that the empty folder found later is the result of the clearing and not
        // the way it started.
        File.WriteAllText(Path.Combine(w.Cache.Folder, "stale"), "x");
        var panel = OpenPanel();
        panel.ClearCacheData();
        w.Steps(2);
        Assert.Empty(Directory.EnumerateFiles(w.Cache.Folder));
        Assert.Equal(OptionManager.CacheClearedText, w.AlertText);
        panel.OnInquiryButton();
        Assert.Equal([Localization.Get(OptionManager.InquiryKey)], w.Pages);
    }

    [Fact]
    public void Answers_for_a_panel_that_has_closed_are_dropped()
    {
        var panel = OpenPanel();
        // Makes this panel the one that waits for an invite code. Opening the title then closes
        // it, and the answers below arrive with nobody left to receive them.
        w.Root.GetInviteCode(panel);
        w.Open(State.Title);
        // Emptied after the screen change, so anything the late answer wrote to the clipboard
        // would show.
        Clipboard.SetText("");
        w.Root.CopyInviteCode("1");
        w.Root.TransitionCodeOk("p", "n");
        Assert.Equal("", Clipboard.GetText());
        Assert.NotEqual("n", w.Player.Name);
    }
}
