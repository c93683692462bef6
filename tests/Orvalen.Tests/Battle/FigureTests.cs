/*
 * Checks what a table figure shows and plays for its card: labels, picture, hit box, stand, rim,
 * glow and defeat effect. The constructor installs its own cards and pictures, registers the
 * figure templates and opens dice in a two-seat duel. Tests then stand a figure up with a card
 * view and read its parts directly, or step the world's driver until an animation gets somewhere.
 * Glows depend on the open dice and on whether they are asked for from a queued action or inside a
 * playing step, so several tests control both.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;
using CardRecord = Orvalen.Models.Card;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Tests.Battle;

/// <summary>
/// Figures from the generated table template in the duel screen's world (<see cref="CardWorld"/>), with cards of
/// their own, a sprite pool holding a few figure pictures and a running two-seat duel whose dice the test sets.
/// </summary>
public sealed class FigureTests : IDisposable
{
    private const int Minus = 201;       // monster, bp −2, red, hp 6, medium
    private const int ZeroBp = 202;      // monster, bp 0, small
    private const int FreeRelic = 203;   // artifact, price 0
    private const int Relic = 204;       // artifact, price 4
    private const int Large = 205;       // monster, large, colour condition 1
    private const int Huge = 206;        // monster, size 3
    private const int NoPicture = 207;   // monster whose picture is not pooled
    private const int Wide = 208;        // picture 2 units wide
    private const int Narrow = 209;      // picture 0.5 units wide

    /// <summary>
    /// The usual cards aren't loaded, because the constructor installs records of its own.
    /// </summary>
    private readonly CardWorld world = new(loadCards: false);
    private readonly DuelScope duel = new();
    private readonly SpriteManager sprites;

    /// <summary>
    /// The duel has to be built before the dice are opened, as they belong to its table. The dice
    /// [4, 4, 4, 0] satisfy every colour condition in these records: the red medium monster asks
    /// for two of colour 4, the large ones for one.
    /// </summary>
    public FigureTests()
    {
        CardRecord.InitData(
        [
            new CardParam { id = Minus, name = "Imp", kind = 4, hp = 6, bp = -2, point = 3, color = 4, color_condition = 2, base_size = 1, figure_image = "imp", figure_material = "imp" },
            new CardParam { id = ZeroBp, name = "Rat", kind = 4, hp = 2, bp = 0, point = 1, color = 2, base_size = 0, figure_image = "imp", figure_material = "imp" },
            new CardParam { id = FreeRelic, name = "Cup", kind = 2, price = 0, point = 2, color = 3, figure_image = "imp" },
            new CardParam { id = Relic, name = "Orb", kind = 2, price = 4, point = 5, color = 3, figure_image = "imp" },
            new CardParam { id = Large, name = "Ogre", kind = 4, hp = 9, bp = 3, color = 4, color_condition = 1, base_size = 2, figure_image = "imp" },
            new CardParam { id = Huge, name = "Titan", kind = 4, hp = 12, bp = 4, color = 4, color_condition = 1, base_size = 3, figure_image = "imp" },
            new CardParam { id = NoPicture, name = "Ghost", kind = 4, hp = 1, color = 1, base_size = 1, figure_image = "nowhere", charactor_id = 3 },
            new CardParam { id = Wide, name = "Wide", kind = 4, hp = 1, color = 1, base_size = 1, figure_image = "wide" },
            new CardParam { id = Narrow, name = "Thin", kind = 4, hp = 1, color = 1, base_size = 1, figure_image = "narrow" },
        ]);
        sprites = new SceneObject("sprites").AddComponent<SpriteManager>();
        world.Driver.RunFrame();
        Pictures(Picture("imp", 1, 1.5f), Picture("wide", 2, 1.5f), Picture("narrow", 0.5f, 1.5f), Picture(Figure.SilhouetteSprite, 0.8f, 1.2f));
        FigureTemplates.Register(world.Host.Resources);
        DuelScope.Build(2);
        Game.Instance.Table!.OpenCommonDice([4, 4, 4, 0]);
    }

    public void Dispose()
    {
        // Taken down in the reverse order of the field initialisers: the duel goes first, while
        // its world still exists.
        duel.Dispose();
        world.Dispose();
    }

    [Fact]
    public void The_labels_show_points_per_die_zero_battle_points_and_no_free_price()
    {
        var minus = Stand(Minus);
        // The bp of −2 is written as 8 with the four dice opened in the constructor, which fits 2
        // points per die.
        Assert.Equal(("6", "8", "3"), (minus.hpText!.Text, minus.bpText!.Text, minus.spText!.Text));
        // Written, not shown: the pop shows them.
        Assert.False(minus.hpObj!.ActiveSelf);

        // Zero battle points are written as "0", but a price of zero leaves its label empty, as
        // the free artifact below shows. Artifacts get no hit points label either.
        Assert.Equal("0", Stand(ZeroBp).bpText!.Text);
        var free = Stand(FreeRelic);
        Assert.Equal(("", "2", ""), (free.gpText!.Text, free.spText!.Text, free.hpText!.Text));
        Assert.Equal("4", Stand(Relic).gpText!.Text);
    }

    [Fact]
    public void A_figure_not_on_the_table_writes_and_pops_nothing()
    {
        var figure = Make();
        // The holder decides: with anything but the table here, the data, the hit points and the
        // pop all leave the labels alone.
        figure.Holder = Card.CardHolder.Supply;
        figure.SetData(View(Minus));
        figure.MonsterHP = 4;
        var pop = figure.PopAllParamTween();
        world.Driver.RunFrame();

        // The caller still gets a tween it can use, only one without length.
        Assert.Equal(0, pop.Duration);
        Assert.Equal(("", "", ""), (figure.hpText!.Text, figure.bpText!.Text, figure.spText!.Text));
        Assert.False(figure.hpObj!.ActiveSelf);
    }

    [Fact]
    public void The_same_card_again_loads_no_picture_but_starts_its_hit_points_over()
    {
        var figure = Stand(Minus);
        var first = figure.figureImg!.Sprite;
        figure.MonsterHP = 1;
        Assert.Equal("1", figure.hpText!.Text);
        // Swaps the pool for a bigger picture under the same name. If the figure looked its
        // picture up again, its sprite would change.
        Pictures(Picture("imp", 3, 3));

        figure.SetData(figure.AttachedCard);

        Assert.Same(first, figure.figureImg.Sprite);
        // The value set to 1 above is back at the card's 6, so a caller that refreshes a wounded
        // monster has to set its hit points again.
        Assert.Equal((6, "6"), (figure.MonsterHP, figure.hpText.Text));
    }

    [Fact]
    public void No_view_or_a_view_without_a_card_only_clears_the_labels()
    {
        var figure = Stand(Minus);
        var attached = figure.AttachedCard;
        // The label object starts hidden, so it is shown first; otherwise finding it hidden
        // afterwards would prove nothing.
        figure.hpObj!.SetActive(true);

        figure.SetData(null);
        Assert.Equal(("", false, Minus), (figure.hpText!.Text, figure.hpObj.ActiveSelf, figure.ID));
        Assert.Same(attached, figure.AttachedCard);

        // The card comes straight from the pool and holds no card data. It is treated like null:
        // the figure keeps its former id and view.
        figure.SetData(CardPoolManager.Instance.GetFreeCard(false));
        Assert.Equal(("", Minus), (figure.bpText!.Text, figure.ID));
        Assert.Same(attached, figure.AttachedCard);
    }

    [Fact]
    public void A_missing_picture_shows_the_black_silhouette_sized_for_the_hit_box()
    {
        var figure = Stand(NoPicture);
        Assert.Equal((Figure.SilhouetteSprite, Color.Black), (figure.figureImg!.Sprite!.Name, figure.figureImg.Color));
        // The silhouette is 0.8 wide and 1.2 high. The width comes from the stand, which is wider
        // at 1.2, and the height from the picture.
        Assert.Equal(new Vector3(1.2f, 1.2f, 0.1f), figure.figureCollider!.Size);

        // A character no card names gets the same stand-in.
        var chara = Make();
        chara.SetSupplyChara(999);
        Assert.Equal((Figure.SilhouetteSprite, Color.Black), (chara.figureImg!.Sprite!.Name, chara.figureImg.Color));
        chara.SetSupplyChara(3);
        Assert.Equal(Figure.SilhouetteSprite, chara.figureImg.Sprite!.Name);
    }

    [Fact]
    public void Without_even_the_silhouette_the_hit_box_keeps_the_stand_width_and_its_default_height()
    {
        // Empties the pool, silhouette included.
        sprites.SetSpriteAll([]);
        var figure = Stand(Minus);
        Assert.Null(figure.figureImg!.Sprite);
        Assert.Equal(new Vector3(1.2f, Figure.DefaultColliderHeight, 0.1f), figure.figureCollider!.Size);
        // The box stands on the stand, so its centre lies half its height above the stand's top.
        Assert.Equal(Figure.DefaultColliderHeight / 2 + FigureTemplates.StandTop, figure.figureCollider.Center.Y, 4);
    }

    [Theory]
    [InlineData(Wide, 2f)]
    [InlineData(Narrow, 1.2f)]
    [InlineData(Minus, 1.2f)]
    public void The_hit_box_is_as_wide_as_the_wider_of_picture_and_stand(int id, float width)
    {
        // The stand is 1.2 wide: a picture of 2 widens the box, while those of 0.5 and 1 leave it
        // at the stand's width.
        var figure = Stand(id);
        var box = figure.figureCollider!;
        Assert.Equal(width, box.Size.X, 4);
        Assert.Equal(1.5f, box.Size.Y, 4);
        // Pictures stand on their lower edge: the centre is half their height over the stand.
        Assert.Equal(0.75f + FigureTemplates.StandTop, box.Center.Y, 4);
        // The effects play at the middle of the hit box, so they move with the picture's height.
        Assert.Equal(box.Center, figure.effectPlayer!.Transform.LocalPosition);
    }

    [Fact]
    public void The_stand_follows_the_card_size_and_the_rim_its_colour()
    {
        var figure = Stand(Large);
        // The size is used as an index: 2 is the last of the three stands and rims.
        Assert.Same(figure.FigureBaseSet[2], figure.standImg!.Sprite);
        Assert.Same(figure.ColorBaseSet[2], figure.colorImg!.Sprite);
        Assert.Equal(CardTemplate.DefaultColorSet[4], figure.colorImg.Color);
        // A size outside the sets leaves the stand as it was.
        Assert.Same(figure.FigureBaseSet[2], Stand(Huge, figure).standImg!.Sprite);
        // The name did change, so the huge card was applied and only its stand was passed over.
        Assert.Equal("Titan", figure.nameText!.Text);
    }

    /// <summary>
    /// Artifacts and monsters of size 3 share the fallback effect, as there is no defeat effect for
    /// that size. The boss flag is tried on the medium size, where it selects an effect of its own.
    /// </summary>
    [Theory]
    [InlineData(ZeroBp, false, Kind.DeadMonsS)]
    [InlineData(Minus, true, Kind.DeadMonsMBoss)]
    [InlineData(Minus, false, Kind.DeadMonsM)]
    [InlineData(Large, false, Kind.DeadMonsL)]
    [InlineData(Huge, false, Kind.OtherGetArtifactFig)]
    [InlineData(Relic, false, Kind.OtherGetArtifactFig)]
    public void The_defeat_effect_follows_kind_size_and_boss(int id, bool boss, Kind kind)
    {
        var figure = Stand(id);
        figure.IsBoss = boss;
        Assert.Equal(kind, figure.DefeatKind());
        Assert.Equal(boss, figure.bossMark!.ActiveSelf);
    }

    [Fact]
    public void A_defeat_stops_the_glow_hides_at_a_tenth_and_goes_back_to_the_pool_two_seconds_later()
    {
        var figure = Stand(Minus);
        // Started by hand so that there is a glow for the defeat to stop.
        figure.deadEffectPlayer!.Play(Kind.ColorOnM);
        Assert.True(figure.IsPlayingOnColorEffect());
        world.Driver.FrameSeconds = 0.02;
        double start = world.Clock.Seconds;

        figure.DefeatMonster();

        world.Driver.Until("the glow stops", () => !figure.IsPlayingOnColorEffect(), 5);
        Assert.True(figure.viewFigure!.ActiveSelf);
        Assert.True(figure.deadEffectPlayer.IsPlaying(Kind.DeadMonsM));
        world.Driver.Until("the figure hides", () => !figure.viewFigure!.ActiveSelf, 20);
        // The range allows two frames of 0.02 seconds beyond the nominal tenth, because the tween
        // can only act on a frame.
        Assert.InRange(world.Clock.Seconds - start, 0.1, 0.14);
        // Hiding the figure must not switch off the player too, or the defeat effect would be cut
        // short after a tenth of a second.
        Assert.True(figure.deadEffectPlayer.SceneObject.ActiveInHierarchy);
        Assert.True(figure.deadEffectPlayer.IsPlaying(Kind.DeadMonsM));
        world.Driver.Until("the figure is pooled", () => figure.Holder == Card.CardHolder.Ignore, 200);
        // The tenth before hiding plus the two seconds after it, with the same two frames of
        // tolerance.
        Assert.InRange(world.Clock.Seconds - start, 2.1, 2.14);
        // The pool offers the very same object again, so nobody should hold on to a defeated
        // figure.
        Assert.Same(figure, CardPoolManager.Instance.GetFreeFigure());
    }

    [Fact]
    public void Two_pops_built_in_a_row_both_end_at_the_template_scale()
    {
        var figure = Stand(Minus);
        var rest = figure.hpObj!.Transform.LocalScale;
        var first = figure.PopAllParamTween();
        // Built before the first one has run. A pop that took the label's momentary scale as its
        // target could leave the label at the wrong size once both have ended.
        var second = figure.PopAllParamTween();
        world.Driver.Until("both pops end", () => !first.IsActive && !second.IsActive, 20);

        foreach (var label in new[] { figure.hpObj, figure.bpObj!, figure.spObj! })
            Assert.Equal((true, rest), (label.ActiveSelf, label.Transform.LocalScale));
        // A monster has no price, so the pop leaves that label hidden.
        Assert.False(figure.gpObj!.ActiveSelf);
    }

    [Fact]
    public void A_glow_is_decided_when_asked_and_played_when_its_callback_runs()
    {
        var figure = Stand(Minus);
        var glow = figure.deadEffectPlayer!;
        // From an action: queued, playing on a later step.
        world.Controller.Commands += figure.ColorUpdate;
        world.Driver.Until("the glow plays", figure.IsPlayingOnColorEffect, 5);
        // Kept so that the later check can tell a glow that goes on from one started anew.
        var effect = glow.Effects[Kind.ColorOnM];

        // Decided on while one plays: no second glow.
        world.Controller.Commands += figure.ColorUpdate;
        world.Driver.Until("the action ran", () => world.Controller.Commands.Count == 0, 5);
        // One more frame gives a wrongly queued second glow the chance to play before the check.
        world.Driver.RunFrame();
        Assert.Same(effect, glow.Effects[Kind.ColorOnM]);
        Assert.True(figure.IsPlayingOnColorEffect());

        // Decided off: stops even though the dice are back by the time it runs.
        world.Controller.Commands += () =>
        {
            // A single die of colour 1 fails the condition of two dice of colour 4. The dice are
            // restored within the same action, so a figure that looked at them only when its
            // callback ran would go on glowing.
            Game.Instance.Table!.OpenCommonDice([1]);
            figure.ColorUpdate();
            Game.Instance.Table!.OpenCommonDice([4, 4]);
        };
        world.Driver.Until("the glow stops", () => !figure.IsPlayingOnColorEffect(), 5);
    }

    [Fact]
    public void A_glow_asked_from_inside_a_playing_step_applies_at_once()
    {
        var figure = Stand(Large);
        // Null means that the step hasn't run yet, which the driver waits on; false would mean it
        // ran without a glow.
        bool? playing = null;
        world.Controller.AddTween(new Engine.Tweening.Sequence().AppendCallback(() =>
        {
            figure.ColorUpdate();
            // Read in the same callback, straight after the call, so a glow put off to a later
            // step would give false.
            playing = figure.IsPlayingOnColorEffect();
        }));
        world.Driver.Until("the step ran", () => playing is not null, 5);
        Assert.True(playing);
        Assert.True(figure.deadEffectPlayer!.IsPlaying(Kind.ColorOnL));

        // Size 3 borrows the large glow, although its defeat effect isn't the large one.
        var huge = Stand(Huge);
        huge.UpdateParamAndColor();
        world.Driver.Until("the size-3 glow plays", () => huge.deadEffectPlayer!.IsPlaying(Kind.ColorOnL), 5);
    }

    /// <summary>
    /// A defeat hides the shown part while its effect plays on, so the players must not lie beneath
    /// it. The character template is no table figure and carries no name label, which its false
    /// stands for.
    /// </summary>
    [Theory]
    [InlineData(FigureTemplates.TablePath, true)]
    [InlineData(FigureTemplates.CharaPath, false)]
    public void The_templates_keep_the_effect_players_outside_the_shown_part(string path, bool table)
    {
        var figure = world.Host.Resources.Load(path)!.GetComponent<Figure>()!;
        var view = figure.viewFigure!.Transform;
        Assert.Equal((table, table), (figure.isTable, figure.nameText is not null));
        foreach (var player in new[] { figure.effectPlayer!, figure.deadEffectPlayer!, figure.cardDropEffectPlayer! })
            Assert.False(Under(player.Transform, view), player.Name);
        foreach (var label in new[] { figure.hpText!, figure.bpText!, figure.gpText!, figure.spText! })
            Assert.Equal(("Bold", true), (label.Font, label.FontSize >= 18));
        Assert.Equal(3, figure.FigureBaseSet.Length);
        Assert.Equal(3, figure.ColorBaseSet.Length);
    }

    [Fact]
    public void Every_figure_copied_from_the_template_glows_on_its_own_in_its_size_and_rim_colour()
    {
        // Small and green, large and red, medium and red (its two dice of colour 4 are there).
        var figures = new[] { Stand(ZeroBp), Stand(Large), Stand(Minus) };
        Kind[] kinds = [Kind.ColorOnS, Kind.ColorOnL, Kind.ColorOnM];
        world.Controller.Commands += () =>
        {
            foreach (var f in figures) f.UpdateParamAndColor();
        };
        world.Driver.Frames(5);
        for (int i = 0; i < figures.Length; i++)
        {
            var player = figures[i].deadEffectPlayer!;
            // Fails if a player holds no effect or more than one, so each figure must have exactly
            // its own glow.
            var (kind, glow) = Assert.Single(player.Effects);
            Assert.Equal(kinds[i], kind);
            // Copies that still referred to the template's player would all put their glow under
            // the same parent.
            Assert.Same(player.Transform, glow.Transform.Parent);
            var rim = figures[i].colorImg!.Color;
            // Inactive particle systems are included, and only red, green and blue are compared,
            // not alpha.
            Assert.All(glow.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true),
                p => Assert.Equal((rim.R, rim.G, rim.B), (p.StartColor.R, p.StartColor.G, p.StartColor.B)));
        }
    }

    /// <summary>
    /// A bare copy of the template with neither holder nor card set, for tests that choose these
    /// themselves. It doesn't come from the pool, unlike those from Stand.
    /// </summary>
    private Figure Make()
    {
        var template = world.Host.Resources.Load(FigureTemplates.TablePath)!;
        return SceneObject.Instantiate(template).GetComponent<Figure>()!;
    }

    // A table figure showing the card, as the table view sets one up.
    private Figure Stand(int id, Figure? figure = null)
    {
        if (figure is null)
        {
            figure = (Figure)CardPoolManager.Instance.GetFreeFigure()!;
            figure.Transform.SetParent(new SceneObject("table frame").Transform, keepWorldPose: false);
        }
        // Set before the data, because a figure that isn't on the table writes no labels. Passing
        // an existing figure puts a new card on it and leaves its parent as it is.
        figure.Holder = Card.CardHolder.Table;
        figure.SetData(View(id));
        return figure;
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        // Starts at the parent, so a transform doesn't count as being under itself, and ends at
        // the root, whose parent is null.
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private Card View(int id) => world.Take(id, Card.CardHolder.Table, Card.CardTouchMode.Figure, Vector3.Zero);

    /// <summary>
    /// Replaces the whole pool, so pictures that aren't listed are gone afterwards.
    /// </summary>
    private void Pictures(params Sprite[] list) => sprites.SetSpriteAll(list);

    // A picture whose pivot is its lower edge, w × h world units.
    private static Sprite Picture(string name, float w, float h)
    {
        // At 20 pixels per unit, 0.8 × 1.2 units become 16 × 24 pixels. The cast cuts off
        // fractions, so sizes should be multiples of 0.05 for the sprite to measure what was
        // asked.
        var texture = new Texture((int)(w * 20), (int)(h * 20)) { Name = name };
        return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0f), 20, name);
    }
}
