/*
 * Plays whole pile resolutions through the queued table events and compares what the window showed
 * with the expected rows, hit points, damage numbers and banner. Resolve queues the events, runs
 * frames until the queue is empty and samples the window into a Seen record. Other tests call the
 * window directly to check step durations, pooling and rejected seats; there SetSolution must come
 * before AddPice and CloseWindow, because it sets the target and the amount they count against.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The pile-resolution window as the real table view drives it from queued pile events (<see cref="PileWorld"/>:
/// frame 0 a monster with 10 hit points, frame 1 an artifact priced 5 with bonus 3; the player at seat 0).
/// </summary>
public sealed class BattlePileSolutionTests
{
    /// <summary>What a pile showed while it played, frame by frame.</summary>
    private sealed class Seen
    {
        public List<string> HP { get; } = [];
        public List<string> Damage { get; } = [];
        public bool Banner { get; set; }
        public float DamageRise { get; set; }
        public string Rows { get; set; } = "";
        public string BannerText { get; set; } = "";
    }

    /// <summary>
    /// Queues the events in the order add, start, open, win, end, then watches the window frame by
    /// frame. A winner of -1 means that no win event is sent. Because it samples after each frame,
    /// a value has to stay visible for at least one frame to be recorded.
    /// </summary>
    private static Seen Resolve(PileWorld world, int frame, (int Seat, int Card, int Total)[] opened, int winner)
    {
        var window = world.Window;
        foreach (var (seat, _, _) in opened) world.Queue(t => t.AddPileCard(frame, seat));
        world.Queue(t => t.StartPileCard(frame));
        foreach (var (seat, card, total) in opened) world.Queue(t => t.OpenPileCard(frame, card, seat, total));
        if (winner != -1) world.Queue(t => t.WinPileCard(frame, winner));
        world.Queue(t => t.EndPileCard(frame));
        bool done = false;
        // Queued last, so it runs once the earlier steps have let go of the queue and marks the
        // end of the pile.
        world.Controller.Commands += () => done = true;

        var seen = new Seen();
        var strip = window.battlePieceBoard!.Transform;
        for (int i = 0; i < 1200 && !done; i++)
        {
            world.Driver.RunFrame();
            // The hit points count just while the window is visible and their text is switched on;
            // a purchase pile leaves the list empty.
            if (window.canvasGroup!.Alpha > 0 && window.HPText!.SceneObject.ActiveSelf) Note(seen.HP, window.HPText.Text);
            if (window.Damage!.Alpha > 0.5f) Note(seen.Damage, window.DamageNum!.Text);
            // The highest position is kept, since the number's position at the end of the pile
            // need not be its peak.
            seen.DamageRise = Math.Max(seen.DamageRise, window.DamageNum!.Transform.LocalPosition.Y);
            // The banner object is pooled and stays referenced after use, so it counts as shown
            // only while it hangs on the strip.
            if (window.BattlePieceWiner is { } banner && banner.Transform.Parent == strip)
            {
                seen.Banner = true;
                seen.BannerText = $"{banner.AvatarName!.Text} {banner.BonusNum!.Text} {(banner.BattleInfo!.ActiveSelf ? "battle" : "purchase")}";
            }
            // The last non-empty state is kept, because closing the window clears the active rows.
            if (window.ActiveRows.Count > 0)
                seen.Rows = string.Join(" ", window.ActiveRows.Select(r => $"{r.PieceIndex}:{r.AvatarName!.Text}={r.PointText!.Text}"));
        }
        Assert.True(done, "the pile did not end");
        return seen;
    }

    /// <summary>
    /// Records changes, not frames, so equal neighbours merge: four hits of 1 in a row leave a
    /// single "1", while hits of 3, 4 and 3 leave all three.
    /// </summary>
    private static void Note(List<string> list, string text)
    {
        if (list.Count == 0 || list[^1] != text) list.Add(text);
    }

    /// <summary>
    /// Battle hits are clamped to what is left: from 10, cards of 3 and 4 leave 3, so a card of 6
    /// shows 3. A seat's battle cards add up (2 + 4 = 6), but a later bid replaces the earlier one
    /// (2, then 4, shows 4). The banner needs a winner as well as a monster at 0 or a shown bid
    /// that reaches the price of 5.
    /// </summary>
    public static TheoryData<string, int, int, (int, int, int)[], int, string, string, string, bool> Cases => new()
    {
        // Case, seats, frame, opened (seat, card, server value), winner; rows; hit points shown; damage numbers; banner.
        { "one card deals more than the hit points left", 3, 0, [(1, PileWorld.Blade, 15)], 1, "0:Seat1=10", "HP10 HP0", "10", true },
        { "three rows, the last clamped to what is left", 3, 0, [(2, PileWorld.Arrow, 3), (0, PileWorld.Blade, 4), (1, PileWorld.Blade, 6)], 1,
            "0:Seat2=3 1:Seat0=4 2:Seat1=3", "HP10 HP7 HP3 HP0", "3 4 3", true },
        { "a seat's second card keeps its row and adds up", 3, 0, [(1, PileWorld.Arrow, 2), (2, PileWorld.Arrow, 3), (1, PileWorld.Blade, 4)], 1,
            "0:Seat1=6 1:Seat2=3", "HP10 HP8 HP5 HP1", "2 3 4", false },
        { "a zero hit pops its row and hits nothing", 3, 0, [(1, PileWorld.Arrow, 0)], -1, "0:Seat1=0", "HP10", "", false },
        { "the monster keeps hit points: no banner", 3, 0, [(1, PileWorld.Arrow, 4)], 1, "0:Seat1=4", "HP10 HP6", "4", false },
        { "four seats side by side", 4, 0, [(0, PileWorld.Arrow, 1), (1, PileWorld.Arrow, 1), (2, PileWorld.Arrow, 1), (3, PileWorld.Arrow, 1)], -1,
            "0:Seat0=1 1:Seat1=1 2:Seat2=1 3:Seat3=1", "HP10 HP9 HP8 HP7 HP6", "1", false },
        { "a purchase reaching the price", 3, 1, [(1, PileWorld.Coin, 2), (2, PileWorld.Coin, 5)], 2, "0:Seat1=2 1:Seat2=5", "", "", true },
        { "a purchase below the price: no banner though a winner came", 3, 1, [(1, PileWorld.Coin, 2), (2, PileWorld.Coin, 4)], 2,
            "0:Seat1=2 1:Seat2=4", "", "", false },
        { "a purchase's second bid shows the new value, not a sum", 3, 1, [(1, PileWorld.Coin, 2), (2, PileWorld.Coin, 3), (1, PileWorld.Coin, 4)], 1,
            "0:Seat1=4 1:Seat2=3", "", "", false },
        { "no winner: no banner", 3, 1, [(1, PileWorld.Coin, 9)], -1, "0:Seat1=9", "", "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pile_shows_its_rows_hits_and_banner_as_the_events_come(string name, int seats, int frame, (int, int, int)[] opened, int winner,
        string rows, string hp, string damage, bool banner)
    {
        using var world = new PileWorld(seats);
        var seen = Resolve(world, frame, opened, winner);

        Assert.True(rows == seen.Rows, $"{name}: rows {seen.Rows}");
        Assert.Equal(hp, string.Join(" ", seen.HP));
        Assert.Equal(damage, string.Join(" ", seen.Damage));
        // Without a hit the number never rises, so the height is checked only when damage is
        // expected.
        if (damage.Length > 0) Assert.Equal(BattlePileSolution.DamageRise, seen.DamageRise, 2);
        Assert.Equal(banner, seen.Banner);
        // The banner's bonus reads 4 for the monster in frame 0 and RelicBonus for the artifact in
        // frame 1.
        if (banner) Assert.Equal($"Seat{winner} +{(frame == 0 ? 4 : PileWorld.RelicBonus)} {(frame == 0 ? "battle" : "purchase")}", seen.BannerText);

        // Closed and cleaned: rows idle, strip home, window shut; a banner's pop forgets the winner.
        var window = world.Window;
        Assert.False(window.IsOpen);
        Assert.Equal(0f, window.canvasGroup!.Alpha);
        Assert.Empty(window.ActiveRows);
        Assert.Equal(System.Numerics.Vector3.Zero, window.battlePieceBoard!.Transform.LocalPosition);
        Assert.All(window.IdleRows, r => Assert.Same(window.battlePiecePool, r.Transform.Parent));
        if (banner) Assert.Equal((-1, -1), (window.MaxBidderIdx, window.MaxBidderPoint));
    }

    [Fact]
    public void The_rows_and_the_window_take_the_times_of_their_steps()
    {
        using var world = new PileWorld();
        var window = world.Window;
        var target = world.Table.GetCard(0);
        // Read from the window instead of written as a number, so the expected length of a hit
        // follows the sword effect's own duration.
        float effect = window.GetPlayEffecDamageSwordTween().Duration;
        // The steps are kept as functions because building one already changes the window. They
        // must be built after SetSolution below and in this order.
        var cases = new (string What, Func<Tween> Build, float Seconds)[]
        {
            ("the opening fade", () => window.OpenWindow(), 0.05f),
            ("a row's pop and its hit", () => window.AddPice(1, PileWorld.Blade, 4), 0.1f + effect + 0.05f),
            ("a zero hit's pop and pause", () => window.AddPice(2, PileWorld.Arrow, 0), 0.2f),
            ("no winner: the fade only", () => window.CloseWindow(4), 0.1f),
        };
        window.SetSolution(target, 0, 0, Pile.BattleType, 10);
        foreach (var (what, build, seconds) in cases) Assert.True(MathF.Abs(build().Duration - seconds) < 1e-3f, what);

        window.SetSolution(world.Table.GetCard(1), 1, 0, Pile.PurchaseType, 5);
        // A bid has no hit to play, so it takes 0.2 s, the same as a zero hit.
        Assert.Equal(0.2f, window.AddPice(1, PileWorld.Coin, 3).Duration, 3);
        window.SetWinPiece(1);
        // Shown 3 of a price of 5: the winner is not supported, a short pause instead of the banner.
        Assert.Equal(0.15f, window.CloseWindow(3).Duration, 3);
        // This bid lifts the shown value to the price, so closing now takes the banner's pop plus
        // the 0.1 s fade, where before it took a 0.05 s pause plus the fade.
        window.AddPice(2, PileWorld.Coin, 5);
        Assert.Equal(BattlePileWiner.PopSeconds + 0.1f, window.CloseWindow(3).Duration, 3);
    }

    [Fact]
    public void The_pile_is_open_only_once_its_fade_has_ended()
    {
        using var world = new PileWorld();
        world.Queue(t => t.AddPileCard(0, 1));
        world.Queue(t => t.StartPileCard(0));
        world.Driver.Until("the window starts opening", () => world.Window.canvasGroup!.Alpha > 0, maxFrames: 100);
        // The window is already partly visible here, which must not yet count as open.
        Assert.False(world.Window.IsOpenedPile(0));
        world.Driver.Until("the window is open", () => world.Window.canvasGroup!.Alpha >= 1, maxFrames: 100);
        // One more frame, because the alpha can reach 1 before the pile is reported as open.
        world.Driver.RunFrame();
        Assert.True(world.Window.IsOpenedPile(0));
        Assert.False(world.Window.IsOpenedPile(1));
    }

    [Fact]
    public void A_second_pile_reuses_the_pooled_rows_banner_and_face_copies()
    {
        using var world = new PileWorld();
        Resolve(world, 0, [(1, PileWorld.Arrow, 3), (2, PileWorld.Blade, 9)], 2);
        var rows = world.Window.IdleRows.ToList();
        var faces = rows.SelectMany(r => r.avatarImgs).ToList();
        var banner = world.Window.BattlePieceWiner;
        Assert.Equal(2, rows.Count);
        Assert.NotNull(banner);
        // One copy of every seat's face per row.
        Assert.Equal(6, faces.Count(f => f is not null));

        // The seats are swapped against the first pile: the row that showed seat 1 now shows seat
        // 2, so a reused row that kept its old face would be noticed.
        var seen = Resolve(world, 1, [(2, PileWorld.Coin, 5), (1, PileWorld.Coin, 6)], 1);

        Assert.Equal("0:Seat2=5 1:Seat1=6", seen.Rows);
        Assert.True(seen.Banner);
        Assert.Equal(rows, world.Window.IdleRows);
        Assert.Equal(faces, world.Window.IdleRows.SelectMany(r => r.avatarImgs));
        Assert.Same(banner, world.Window.BattlePieceWiner);
        // Each row showed only its seat's face copy, in the seat's colour.
        Assert.Equal(PileWorld.FaceColour(2), rows[0].avatarImgs[2]!.avatarMergeImage!.Sprite!.Texture.GetPixel(0, 0).ToColor(), new ColorNear());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(255)]
    [InlineData(3)]
    public void A_seat_outside_the_seats_makes_no_row_and_names_no_winner(int seat)
    {
        // Three seats are numbered 0 to 2, so 3 is the first number past the end; -1, 4 and 255
        // lie further out on either side.
        using var world = new PileWorld(seats: 3);
        var window = world.Window;
        window.SetSolution(world.Table.GetCard(0), 0, 0, Pile.BattleType, 10);

        var tween = window.AddPice(seat, PileWorld.Blade, 15);
        window.SetWinPiece(seat);

        // The rejected seat still yields a tween, with no length, so a caller can append it
        // without a check. The hit points stay at 10 and closing takes the plain fade.
        Assert.Equal(0f, tween.Duration);
        Assert.Empty(window.ActiveRows);
        Assert.Equal(-1, window.MaxBidderIdx);
        Assert.Equal(10, window.OddmentHP);
        Assert.Equal(0.1f, window.CloseWindow(4).Duration, 3);
    }

    /// <summary>
    /// Compares colours to within 0.01 per channel, since a colour stored in a texture may come
    /// back slightly rounded. Alpha is not compared.
    /// </summary>
    private sealed class ColorNear : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

        /// <summary>
        /// A constant, because colours that count as equal must share a hash and near values could
        /// otherwise hash apart.
        /// </summary>
        public int GetHashCode(Color obj) => 0;
    }
}
