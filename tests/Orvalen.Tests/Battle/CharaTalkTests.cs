/*
 * Drives the speech balloon frame by frame and checks who speaks, what is said, when the panel
 * moves and when an event is ignored. The constructor sets up host, duel, player and canvas; Start
 * then writes the talk rows, builds the balloon and runs the frame in which it starts. Tests raise
 * events through the balloon's handler or through the seat, table and game, read the text at once,
 * and let UntilSliding and UntilQuiet run the clock. Player, game, talk and library data are
 * reached statically, so other supply characters or the tutorial state must be set before Start.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The speech balloon from its generated layout on a headless host of its own (manual clock, 0.05 s a frame): a
/// two-seat duel, three supply characters 7, 8 and 9 and a talk table written per test.
/// </summary>
public sealed class CharaTalkTests : IDisposable
{
    /// <summary>
    /// Given to the host and to the frame driver alike, so the seconds a test reads are the seconds
    /// the animations run on.
    /// </summary>
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly DuelScope duel;
    private readonly SceneObject canvas;

    public CharaTalkTests()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock, 0.05);
        duel = new DuelScope();
        DuelScope.Build(2);
        // The tutorial test overwrites this state before Start and gets other speakers and no
        // event lines.
        Player.Instance.SetState(PlayerState.Login);
        Player.Instance.CurrentSupplyCharaIDs = [7, 8, 9];
        canvas = new SceneObject("BattleUICanvas");
        canvas.AddComponent<Canvas>();
        // A sibling that is there first, so that ending up as the last child is a result and not a
        // given.
        new SceneObject("earlier child").Transform.SetParent(canvas.Transform);
    }

    public void Dispose()
    {
        duel.Dispose();
        host.Dispose();
    }

    private static Game Game => Game.Instance;

    private static Orvalen.Models.Entrant Seat => Game.PlayerEntrant!;

    /// <summary>
    /// The rows must be in the talk table before an event looks for a line, and the one frame lets
    /// the balloon start before the test raises anything.
    /// </summary>
    private CharaTalk Start(params TalkParam[] rows)
    {
        Talk.InitData(rows);
        var talk = CharaTalkTemplate.Build(canvas.Transform);
        driver.RunFrame();
        return talk;
    }

    /// <summary>
    /// The args text holds the value a line answers to. As the tests pair them, kind 0 goes with a
    /// drawn card, 1 with a card gained, 3 with damage or HP, 7 with a defeated monster and 9 with
    /// the start of play.
    /// </summary>
    private static TalkParam Line(int id, int chara, int kind, string content, string args = "") =>
        new() { id = id, character_id = chara, kind = kind, content = content, args = args };

    /// <summary>
    /// The hidden place has x 0, so a value above 0 means the slide has begun and the slide length
    /// is also the panel's final x.
    /// </summary>
    private static float PanelX(CharaTalk talk) => talk.CharaTalkObj!.Transform.LocalPosition.X;

    private static float TextAlpha(CharaTalk talk) => talk.Text!.Color.A;

    // Runs frames until the panel has started sliding in; the time it started at.
    private double UntilSliding(CharaTalk talk)
    {
        // Stops at the first frame that shows movement, so the time returned can be up to a frame
        // late. The limit of 400 frames is 20 s of clock time.
        driver.Until("the panel slides in", () => PanelX(talk) > 0, maxFrames: 400);
        return clock.Seconds;
    }

    /// <summary>
    /// 2000 frames are 100 s, enough for the 200-character line as well.
    /// </summary>
    private void UntilQuiet(CharaTalk talk) => driver.Until("the talk ends", () => !talk.IsTalking, maxFrames: 2000);

    [Fact]
    public void The_balloon_is_the_last_child_and_rests_hidden_at_its_own_place()
    {
        // Start is not used here because the later sibling has to be added between the build and
        // the first frame.
        Talk.InitData([]);
        var talk = CharaTalkTemplate.Build(canvas.Transform);
        // A part built after the balloon's still leaves it last once the screen starts.
        new SceneObject("later child").Transform.SetParent(canvas.Transform);
        driver.RunFrame();

        Assert.Equal(CharaTalk.ObjectName, canvas.Transform.GetChild(canvas.Transform.ChildCount - 1).SceneObject.Name);
        Assert.True(talk.SceneObject.ActiveSelf);
        // The panel is switched off while the balloon's own object stays active, so hiding the
        // panel does not take the component out of play.
        Assert.False(talk.CharaTalkObj!.ActiveSelf);
        Assert.Equal(talk.Transform.LocalPosition, talk.HidePosition);
        Assert.Equal(talk.HidePosition, talk.CharaTalkObj.Transform.LocalPosition);
        Assert.Same(talk.SceneObject, SceneObject.Find(CharaTalk.ObjectName));
    }

    [Theory]
    // Only card 14 has a line: the talk for it waits its position + 1 s.
    [InlineData(new[] { 5, 9, 14 }, new[] { 14 }, "fourteen", 3.0)]
    // Cards 5 and 9 both have lines: only the first is said, after 1 s.
    [InlineData(new[] { 5, 9, 14 }, new[] { 5, 9 }, "five", 1.0)]
    [InlineData(new[] { 9, 5 }, new[] { 5, 9 }, "nine", 1.0)]
    public void A_draw_gives_one_talk_for_the_first_card_with_a_line(int[] drawn, int[] withLines, string said, double wait)
    {
        var names = new Dictionary<int, string> { [5] = "five", [9] = "nine", [14] = "fourteen" };
        // The rows all belong to character 8 and follow the order of withLines, not of the draw.
        // For the draw 9, 5 the row for 5 comes first, yet "nine" is expected: the drawn order
        // decides.
        var talk = Start([.. withLines.Select((c, k) => Line(10 + k, 8, 0, names[c], c.ToString(System.Globalization.CultureInfo.InvariantCulture)))]);
        // Subscribes the balloon to the model's events. With no kind 9 row nothing is said here,
        // so the gate is not closed for the draw that follows.
        talk.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        double at = clock.Seconds;

        Game.Table!.DrawCardSet(drawn, [.. Enumerable.Range(0, drawn.Length)], null);

        // The text is set while the draw is being handled, before a frame has run; the wait delays
        // the slide alone.
        Assert.Equal(said, talk.Text!.Text);
        AssertSeconds(wait, UntilSliding(talk) - at);
    }

    [Fact]
    public void An_event_within_ten_seconds_of_a_talk_says_nothing_and_records_nothing_but_the_start_line_ignores_the_gate()
    {
        var talk = Start(Line(1, 7, 1, "got eight", "8"), Line(2, 7, 1, "got three", "3"), Line(3, 8, 9, "let us go"));
        // Closes the gate without a model event, so that the start line below is said inside the
        // ten seconds.
        talk.DoTalk(0, "first", 0);
        var gateStart = talk.BeforeTime;
        UntilQuiet(talk);

        // The start line has no gate.
        talk.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        Assert.Equal("let us go", talk.Text!.Text);
        // The start line has to be over before the next event, otherwise the refusal could come
        // from the running talk and not from the gate.
        UntilQuiet(talk);
        gateStart = talk.BeforeTime;

        Seat.IncCard(8);
        Assert.Equal(gateStart, talk.BeforeTime);
        Assert.Equal("let us go", talk.Text.Text);
        // Nothing entered the history: the line is still there to say.
        Assert.Equal("got eight", Talk.GetKindSet(7)!.GetGotCardTalk(8));

        // Just past ten seconds, counted from when the start line set BeforeTime and not from when
        // it ended.
        driver.Until("the gate opens", () => clock.Seconds >= gateStart + 10.01, maxFrames: 400);
        Seat.IncCard(3);
        Assert.Equal("got three", talk.Text.Text);
    }

    [Fact]
    public void Events_while_a_talk_longer_than_ten_seconds_plays_say_and_record_nothing()
    {
        // Long enough to be still playing after the ten-second gate, which the IsTalking check
        // below confirms.
        var longLine = new string('あ', 200);
        var talk = Start(Line(1, 7, 9, longLine), Line(2, 8, 1, "got eight", "8"));
        talk.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        // From here the gate would let an event through, so the silence that follows is due to the
        // running talk.
        driver.Until("past the gate", () => clock.Seconds >= talk.BeforeTime + 10.2, maxFrames: 400);
        Assert.True(talk.IsTalking);

        Seat.IncCard(8);

        Assert.Equal(longLine, talk.Text!.Text);
        Assert.Equal("got eight", Talk.GetKindSet(8)!.GetGotCardTalk(8));
        UntilQuiet(talk);
        Assert.False(talk.CharaTalkObj!.ActiveSelf);
        Assert.Equal(talk.HidePosition, talk.CharaTalkObj.Transform.LocalPosition);
    }

    [Fact]
    public void No_speaker_with_a_line_shows_nothing_and_keeps_the_gate_where_it_was()
    {
        // The one row answers monster defeats, and none of the three events below is a defeat, so
        // each finds no speaker.
        var talk = Start(Line(1, 7, 7, "any monster", "0"));
        talk.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        var before = talk.BeforeTime;

        Seat.IncCard(8);
        Seat.Damage(3, 0, 0, 1);
        Game.Table!.DrawCardSet([21], [0], null);

        // An event without a line must not close the gate, or it would silence a later event that
        // has one.
        Assert.Equal(before, talk.BeforeTime);
        Assert.False(talk.CharaTalkObj!.ActiveSelf);
    }

    [Fact]
    public void Each_handler_asks_its_kind_of_line_with_the_events_value()
    {
        // Kind 3 serves two events: damage of 4 is looked up as "4", while HP falling to 5 is
        // looked up as "-5". The sign keeps the two apart.
        var talk = Start(
            Line(1, 9, 3, "ouch", "4"),
            Line(2, 9, 3, "low", "-5"),
            Line(3, 9, 7, "beat the imp", "120"),
            Line(4, 9, 1, "got it", "8"));
        talk.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        var cases = new (string Said, Action Event)[]
        {
            ("ouch", () => Seat.Damage(4, 0, 0, 1)),
            ("low", () => Seat.HP = 5),
            ("beat the imp", () => Seat.DefeatMonster(120, 0, true)),
            ("got it", () => Seat.IncCard(8)),
        };
        foreach (var (said, raise) in cases)
        {
            // Read before waiting, since the previous case moved it. Both conditions are needed:
            // an open gate does not help while a talk is still playing.
            var gateStart = talk.BeforeTime;
            driver.Until("the gate opens", () => clock.Seconds >= gateStart + 10.01 && !talk.IsTalking, maxFrames: 400);
            raise();
            Assert.Equal(said, talk.Text!.Text);
        }
    }

    [Fact]
    public void A_line_of_25_units_stays_2_1_seconds_between_its_fades()
    {
        var talk = Start(Line(1, 7, 9, new string('x', 25)));
        talk.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        // Full alpha marks the end of the fade in, and the first frame below it the start of the
        // fade out; the time between is the stay alone.
        driver.Until("the line is in", () => TextAlpha(talk) >= 1f, maxFrames: 100);
        double shown = clock.Seconds;
        driver.Until("the line fades", () => TextAlpha(talk) < 1f, maxFrames: 100);

        AssertSeconds(2.1, clock.Seconds - shown);
        // The measured time is good to 0.06 s only, so the computed stay is also checked to three
        // decimals.
        Assert.Equal(2.1f, talk.LineSeconds(new string('x', 25)), 3);
    }

    [Fact]
    public void A_talk_slides_in_277_opens_its_balloon_and_comes_back_hidden()
    {
        var talk = Start(Line(1, 7, 9, "hello"));
        talk.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        // The balloon reaches its open size after the panel has arrived, so one wait is enough to
        // check both.
        driver.Until("the balloon is open", () => talk.BalloonImage!.RectTransform.SizeDelta == CharaTalk.BalloonOpenSize, maxFrames: 100);

        Assert.Equal(CharaTalk.SlideLength, PanelX(talk), 2);
        Assert.Equal(1f, talk.BalloonImage!.Color.A, 2);
        UntilQuiet(talk);
        // Size and alpha must be back at their closed values, or the next talk would begin with an
        // open balloon.
        Assert.Equal(CharaTalk.BalloonClosedSize, talk.BalloonImage.RectTransform.SizeDelta);
        Assert.Equal(0f, talk.BalloonImage.Color.A, 2);
        Assert.False(talk.CharaTalkObj!.ActiveSelf);
    }

    [Theory]
    // Speakers with a line, the order row drawn, the speaker expected.
    [InlineData("2", new[] { 2, 2, 2, 2, 2, 2 })]
    [InlineData("0", new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData("12", new[] { 1, 2, 1, 1, 2, 2 })]
    [InlineData("01", new[] { 0, 0, 1, 1, 0, 1 })]
    [InlineData("012", new[] { 0, 0, 1, 1, 2, 2 })]
    public void The_speaker_is_the_first_with_a_line_in_the_drawn_order(string withLines, int[] expectedPerRow)
    {
        var talk = Start();
        // The messages go in by speaker index: "12" leaves speaker 0 without a line and gives 1
        // and 2 one each.
        string[] msgs = [.. Enumerable.Range(0, 3).Select(k => withLines.Contains((char)('0' + k)) ? "line " + k : "")];
        // Three speakers have six orders, one for each row. Row 4 is 2, 0, 1: with three lines it
        // yields 2, with lines for 0 and 1 alone it yields 0.
        for (int row = 0; row < 6; row++)
        {
            talk.Rand = new FixedDraw(row);
            Assert.Equal(expectedPerRow[row], talk.SelectTalkChara(msgs));
        }
        talk.Rand = new FixedDraw(3);
        // With nobody able to speak the result is -1, which no speaker index can be.
        Assert.Equal(-1, talk.SelectTalkChara(["", "", ""]));
    }

    [Fact]
    public void The_first_play_phase_subscribes_once_and_the_second_says_no_start_line()
    {
        var talk = Start(Line(1, 7, 9, "start"), Line(2, 7, 1, "got eight", "8"));
        // Raised before the first play phase, when the balloon is not yet subscribed to the seat,
        // so the matching row stays unsaid.
        Seat.IncCard(8);
        Assert.False(talk.CharaTalkObj!.ActiveSelf);

        Game.StartPlayPhase(60);
        Assert.Equal("start", talk.Text!.Text);
        UntilQuiet(talk);
        // The gate is opened before the second phase because the start line would ignore it
        // anyway, and the card event afterwards needs it open.
        driver.Until("the gate opens", () => clock.Seconds >= talk.BeforeTime + 10.01, maxFrames: 400);
        var before = talk.BeforeTime;
        Game.StartPlayPhase(60);
        Assert.Equal(before, talk.BeforeTime);

        Seat.IncCard(8);
        Assert.Equal("got eight", talk.Text.Text);
    }

    [Fact]
    public void Short_or_missing_supply_characters_leave_the_missing_speakers_silent()
    {
        // Has to come before Start: the speaker list checked below reflects the supply characters
        // set by then.
        Player.Instance.CurrentSupplyCharaIDs = [8];
        var talk = Start(Line(1, 8, 1, "eight's", "8"), Line(2, 9, 1, "nine's", "8"));
        Assert.Equal([8], talk.CharaIDSet);
        talk.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        // Row 5 is the order 2, 1, 0, so the two missing speakers are asked first and passed over
        // before speaker 0 answers.
        talk.Rand = new FixedDraw(5);
        Seat.IncCard(8);
        Assert.Equal("eight's", talk.Text!.Text);

        // A second fixture brings its own host and duel, and its constructor sets the supply
        // characters to 7, 8 and 9 again. The empty list must therefore be assigned after it.
        using var other = new CharaTalkTests();
        Player.Instance.CurrentSupplyCharaIDs = [];
        var silent = other.Start(Line(1, 8, 9, "start"));
        silent.StartPlayPhaseHandler(null, new StartPlayPhaseArgs(60));
        Assert.Empty(silent.CharaIDSet);
        Assert.False(silent.CharaTalkObj!.ActiveSelf);
    }

    [Fact]
    public void Faces_come_from_the_library_entry_or_are_generated_in_its_colour()
    {
        // Character 9 has no entry, and character 8 has one whose image matches no sprite, so both
        // kinds of fallback are reached.
        Library.InitData(
        [
            new LibraryParam { id = 1, charactor_id = 7, name = "Aoi", image = "ch_aoi", mat = "aoi", color = 2 },
            new LibraryParam { id = 2, charactor_id = 8, name = "月影", image = "ch_none", mat = "none", color = 4 },
        ]);
        var sprites = new SceneObject("sprites").AddComponent<SpriteManager>();
        // The face is found under the entry's image name with "_battle" added.
        var face = Sprite.Create(new Texture(8, 8) { Name = "ch_aoi_battle" }, "ch_aoi_battle");
        sprites.SetSpriteAll([face]);
        var talk = Start();

        // Speakers are positions in the list 7, 8, 9. A found sprite is drawn untinted without an
        // initial; an entry without a sprite gives the first character of its name, 月 from 月影, on
        // a tinted disc; no entry gives "?".
        var cases = new (int Speaker, Sprite? Sprite, string? Initial, Color Tint)[]
        {
            (0, face, null, Color.White),
            (1, CharaTalkTemplate.FaceDisc, "月", CardTemplate.DefaultColorSet[4]),
            (2, CharaTalkTemplate.FaceDisc, "?", CharaTalkTemplate.FaceColor(null)),
        };
        foreach (var (speaker, sprite, initial, tint) in cases)
        {
            talk.ChangeImage(speaker);
            Assert.Same(sprite, talk.CharaImage!.Sprite);
            Assert.Equal(tint, talk.CharaImage.Color);
            Assert.Equal(initial is not null, talk.FaceInitial!.SceneObject.ActiveSelf);
            if (initial is not null) Assert.Equal(initial, talk.FaceInitial.Text);
        }
    }

    [Fact]
    public void In_the_tutorial_no_model_event_speaks_and_its_operations_run_on_their_own_timings()
    {
        // Set before Start, which then takes 21 and 0 as speakers in place of the supply
        // characters.
        Player.Instance.SetState(PlayerState.Tutorial);
        // Both rows would fit the events raised below, so the silence comes from the tutorial
        // state and not from a missing line.
        var talk = Start(Line(1, 21, 9, "start"), Line(2, 21, 1, "got", "8"));
        Assert.Equal([21, 0], talk.CharaIDSet);
        Game.StartPlayPhase(60);
        Seat.IncCard(8);
        Assert.False(talk.CharaTalkObj!.ActiveSelf);
        Assert.Equal(-1, talk.ShowCharaIdx);

        // The three steps build on one another: the message is changed on the panel shown here,
        // and the last step hides that same panel.
        driver.Step("show", () =>
        {
            double at = clock.Seconds;
            var show = talk.ShowTalk(0, "welcome");
            Assert.Equal(0, talk.ShowCharaIdx);
            driver.RunFrame();
            Assert.True(show.IsPlaying);
            driver.Until("the show stops", () => !show.IsPlaying, maxFrames: 40);
            AssertSeconds(0.45, clock.Seconds - at);
            Assert.Equal(talk.HidePosition.X + CharaTalk.SlideLength, PanelX(talk), 2);
            Assert.True(talk.Page!.ActiveSelf && talk.TapBtn!.ActiveSelf);
            Assert.Equal("welcome", talk.Text!.Text);
        });
        driver.Step("change", () =>
        {
            double at = clock.Seconds;
            var change = talk.ChangeMessage("next");
            driver.RunFrame();
            // The page mark is off while the text changes and returns when the change has
            // finished.
            Assert.False(talk.Page!.ActiveSelf);
            driver.Until("the change stops", () => !change.IsPlaying, maxFrames: 40);
            AssertSeconds(0.24, clock.Seconds - at);
            Assert.Equal("next", talk.Text!.Text);
            Assert.True(talk.Page.ActiveSelf);
        });
        driver.Step("hide", () =>
        {
            double at = clock.Seconds;
            var hide = talk.HideTalk();
            // The index is cleared as soon as hiding is asked for, while the panel stays active
            // until the sequence ends.
            Assert.Equal(-1, talk.ShowCharaIdx);
            driver.RunFrame();
            driver.Until("the hide stops", () => !hide.IsPlaying, maxFrames: 40);
            AssertSeconds(0.34, clock.Seconds - at);
            Assert.False(talk.CharaTalkObj.ActiveSelf);
            Assert.Equal(talk.HidePosition, talk.CharaTalkObj.Transform.LocalPosition);
            Assert.False(talk.Page!.ActiveSelf || talk.TapBtn!.ActiveSelf);
        });
    }

    // Within a frame either way: a sequence starts at the frame after it was made.
    private static void AssertSeconds(double expected, double measured) => Assert.Equal(expected, measured, 0.06);

    /// <summary>A random source whose every draw is one value.</summary>
    private sealed class FixedDraw(int value) : Random
    {
        /// <summary>
        /// Replaces this one overload and ignores maxValue, so a test must pass a value that is a
        /// valid row, 0 to 5.
        /// </summary>
        public override int Next(int maxValue) => value;
    }
}
