/*
 * Exercises the card pool and the views it lends out on a CardWorld, whose frames last 0.1 s
 * unless a test passes another length. The usual path is to take a view, change as much of its
 * state as possible, return it, and check what the pool reset and what it left alone. World.Take
 * also gives the view a card, holder, touch mode and active parent, while Pool.GetFreeCard hands
 * it over bare. Effects and figures are replaced by recorders, so the order of calls can be
 * compared as a list of strings.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>The pool of card views, damage numbers and figures, the badges and the looks.</summary>
public sealed class CardPoolTests : IDisposable
{
    private readonly CardWorld world = new();

    public void Dispose() => world.Dispose();

    private CardPoolManager Pool => world.Pool;

    [Fact]
    public void Views_come_back_in_the_order_they_were_returned_and_a_second_return_is_one()
    {
        var taken = Enumerable.Range(0, 3).Select(_ => Pool.GetFreeCard(false)).ToArray();
        Pool.RestitutionCard(taken[1]);
        Pool.RestitutionCard(taken[0]);
        Pool.RestitutionCard(taken[2]);
        // This view is already back. Queued a second time, it would still be waiting after the
        // three takes below, and FreeCards would be 1 instead of 0.
        Pool.RestitutionCard(taken[0]);
        Assert.Equal([taken[1], taken[0], taken[2]], Enumerable.Range(0, 3).Select(_ => Pool.GetFreeCard(false)).ToArray());
        Assert.Equal(0, Pool.FreeCards);
    }

    [Theory]
    [InlineData(true, "UI")]
    [InlineData(false, "Card")]
    public void A_view_is_taken_in_the_layer_of_the_takers_flag_whatever_it_had(bool ui, string layer)
    {
        // Taken first with the opposite flag and then moved by ChangeLayerDice, so the view goes
        // back with a layer that the next take has to overwrite.
        var card = Pool.GetFreeCard(!ui);
        card.ChangeLayerDice();
        Pool.RestitutionCard(card);
        var again = Pool.GetFreeCard(ui);
        Assert.Same(card, again);
        int expected = Layers.NameToLayer(layer);
        Assert.All(Subtree(again.SceneObject), o => Assert.Equal(expected, o.Layer));
    }

    /// <summary>
    /// Yields the object and then, recursively, its descendants, since each object has a Layer of
    /// its own and a check of the root alone would miss a child left behind.
    /// </summary>
    private static IEnumerable<SceneObject> Subtree(SceneObject o) =>
        new[] { o }.Concat(o.Transform.Children.SelectMany(c => Subtree(c.SceneObject)));

    [Fact]
    public void A_cleaned_view_is_blank_and_untouched_but_keeps_its_touch_mode_and_position()
    {
        var card = world.Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(1, 2, 3), index: 4);
        var scale = card.Transform.LocalScale;
        // From here to the frame below the view is given state that the return has to undo: scale,
        // badges, a hidden body, a callback and a temporary pick-up with a drag in progress.
        card.Transform.LocalScale = new Vector3(2);
        card.SetShowParamCheck();
        card.cardObject!.SetActive(false);
        card.SelectCallback = _ => { };
        card.TmpPickUpOn();
        card.TmpPickUpDrag(new Vector3(world.ScreenOf(new Vector3(0, 0, 2)), 0));
        world.Driver.RunFrame();
        // Confirms that the pick-up and drag really took hold; otherwise the checks for false
        // after the return would prove nothing.
        Assert.True(card.Dragged && card.TmpPickUp);

        Pool.RestitutionCard(card);

        Assert.Equal((0, 0), (card.ID, card.CardData!.Id));
        Assert.Equal((Card.CardHolder.Ignore, CardParamShow.Kind.Non), (card.Holder, card.cardParamShow!.Shown));
        Assert.True(card.cardObject.ActiveSelf);
        Assert.Equal(scale, card.Transform.LocalScale);
        Assert.Equal(("Cleaned", false), (card.Name, card.Enabled));
        Assert.Equal((Vector3.Zero, Quaternion.Identity), card.Home);
        Assert.Same(Pool.Transform, card.Transform.Parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (card.Transform.LocalPosition, card.Transform.LocalRotation));
        Assert.Equal((false, false, 0f, null), (card.Dragged, card.TmpPickUp, card.FeatureTime, card.SelectCallback));
        // These two survive the return, so whoever takes the view next must set them, as
        // CardWorld.Place does after SetCard.
        Assert.Equal((Card.CardTouchMode.Pickup, 4), (card.TouchMode, card.HolderIndex));
        // Its chase move was killed with its tweens: it stays where the pool put it.
        world.Driver.Frames(3);
        Assert.Equal(Vector3.Zero, card.Transform.LocalPosition);
    }

    [Fact]
    public void A_vanishing_card_stops_answering_touch_hides_and_goes_back_to_the_pool()
    {
        var card = world.Take(CardWorld.Monster, Card.CardHolder.Table, Card.CardTouchMode.Figure, Vector3.Zero);
        var effects = new RecordingEffectPlayer();
        card.effectPlayer = effects;
        card.GetDestroyTweem();
        // Touch is refused at once, before a frame has run, so a vanishing card can't be grabbed
        // during its effect.
        Assert.Equal(Card.CardTouchMode.Ignore, card.TouchMode);
        Assert.Equal(["play 0 now"], effects.Calls);
        world.Driver.Frames(3);
        // After 0.3 s the body is hidden but the view is still out of the pool; the return comes
        // later, within the 20 frames that follow.
        Assert.False(card.cardObject!.ActiveSelf);
        Assert.NotSame(Pool.Transform, card.Transform.Parent);
        world.Driver.Frames(20);
        Assert.Same(Pool.Transform, card.Transform.Parent);
        // Active again although the vanishing hid it, because cleaning a returned view switches
        // its body back on for the next taker.
        Assert.True(card.cardObject.ActiveSelf);
        Assert.Equal(["play 0 now", "give back"], effects.Calls);
    }

    [Fact]
    public void Each_effect_operation_plays_or_stops_its_effect()
    {
        var card = world.Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, Vector3.Zero);
        var effects = new RecordingEffectPlayer();
        card.effectPlayer = effects;
        card.GetPlayGetCardEffectTween();
        card.GetPlayDefeatMonsterEffectTween();
        card.GetPlayCanDropCardEffectTween();
        card.GetStopCanDropCardEffectTween();
        card.GetPlayCanDropEffectTween();
        // Answered from the recorder's set of playing types: the play call added 3 and the stop
        // call below removes it. No frame is run, so the effect player is called while the tween
        // is being built.
        Assert.True(card.IsPlayingCanDropEffect());
        card.GetStopCanDropEffectTween();
        Assert.False(card.IsPlayingCanDropEffect());
        Assert.Equal(["play 1", "play 0 now", "play 2", "stop 2", "play 3", "stop 3"], effects.Calls);
    }

    [Fact]
    public void The_hand_badges_drop_the_gem_badge_while_its_text_is_empty()
    {
        var badges = Pool.GetFreeCard(false).cardParamShow!;
        badges.SetCHand(false, true);
        // The view comes straight from the pool without a card, so the text of its gem badge is
        // empty and GPObj stays off while the other three show.
        Assert.Equal((true, false, true, true), (badges.PriceObj!.ActiveSelf, badges.GPObj!.ActiveSelf, badges.BPObj!.ActiveSelf, badges.SPObj!.ActiveSelf));
        badges.SetNon();
        Assert.Equal((false, false, false, false), (badges.PriceObj.ActiveSelf, badges.GPObj.ActiveSelf, badges.BPObj.ActiveSelf, badges.SPObj.ActiveSelf));
    }

    [Fact]
    public void Grey_then_normal_gives_the_picture_its_material_back_and_a_second_grey_reuses_the_copy()
    {
        var card = world.Take(CardWorld.Action, Card.CardHolder.Binder, Card.CardTouchMode.Pickup, Vector3.Zero);
        var shader = card.CardShader!;
        // Kept as a reference so that the return to Normal can be checked by identity, not just by
        // an equal look.
        var own = card.CardImage!.Material;

        shader.SetShader(CardShader.Type.GrayScale);
        var grey = card.CardImage.Material!;
        // The grey copy's name is the source material's name with "grayscale" appended;
        // "action_card_1" is the card_material of the sample card.
        Assert.Equal((Looks.MaskGrayScale, "action_card_1grayscale"), (grey.ShaderName, grey.Name));
        // The picture needs a masked grey that keeps its mask texture, while the images in
        // CardImages all take the one grayScaleShader.
        Assert.Same(own!.MaskTexture, grey.MaskTexture);
        Assert.All(shader.CardImages, i => Assert.Same(shader.grayScaleShader, i.Material));

        shader.SetShader(CardShader.Type.Normal);
        Assert.Same(own, card.CardImage.Material);
        // Null is the normal state of these images: they have no material of their own to go back
        // to, unlike the picture.
        Assert.All(shader.CardImages, i => Assert.Null(i.Material));

        shader.SetShader(CardShader.Type.GrayScale);
        Assert.Same(grey, card.CardImage.Material);
        shader.SetShader(CardShader.Type.OldBlue);
        Assert.Equal(Looks.MaskOldBlue, card.CardImage.Material!.ShaderName);

        // Another view of the same template has copies of its own.
        var other = world.Take(CardWorld.Action, Card.CardHolder.Binder, Card.CardTouchMode.Pickup, Vector3.One);
        // In the Normal look both views hold the very same material object, so a look has to go
        // onto a copy; written into the shared one it would show on both cards.
        other.CardShader!.SetShader(CardShader.Type.Normal);
        Assert.Same(other.CardImage!.Material, own);
    }

    [Fact]
    public void The_frame_fades_with_the_cards_interface()
    {
        var fader = world.Take(CardWorld.Action, Card.CardHolder.Binder, Card.CardTouchMode.Pickup, Vector3.Zero).CardFader!;
        fader.SetShader(CardFader.Type.Fade);
        // The frame's texture has to be passed to the fade material explicitly; it is looked up
        // there under FrameTextureProperty.
        Assert.Same(fader.texture, fader.backGround!.Material.GetTexture(CardFader.FrameTextureProperty));
        fader.SetAlpha(0.5f);
        // One SetAlpha call must reach both the frame's material and the canvas group, or the
        // frame and the interface would fade apart.
        Assert.Equal((0.5f, 0.5f), (fader.backGround.Material.Color.A, fader.canvasGroup!.Alpha));
        fader.DoFade(1, 0.2f);
        // Three frames make 0.3 s, enough for the 0.2 s fade to end.
        world.Driver.Frames(3);
        Assert.Equal((1f, 1f), (fader.backGround.Material.Color.A, fader.canvasGroup.Alpha));
    }

    [Fact]
    public void A_damage_number_slides_in_rests_and_fades_out_then_goes_back_with_its_template_look()
    {
        var number = Pool.GetFreeDamage();
        // Scale and layer are read before they are changed below, because the return to the pool
        // has to restore exactly these.
        var templateScale = number.Transform.LocalScale;
        int templateLayer = number.SceneObject.Layer;
        // The seat HUD takes numbers onto layer "UI" at its canvas scale.
        Orvalen.Shell.SceneObjectExtension.SetLayer(number.SceneObject, Layers.NameToLayer("UI"), true);
        number.Transform.LocalScale = new Vector3(3);
        var label = number.num!;
        number.Damage(new Vector3(1, 0, 2), 7);
        Assert.Equal("7", label.Text);

        var samples = new List<string>();
        double t = 0;
        // The times fall on the steps of the motion: still unseen at 0.3 s, at X 25 and clear at
        // 0.31, at X 0 and opaque by 0.41, unchanged at 0.71, at X -25 and clear again by 1.01.
        foreach (var at in new[] { 0.3, 0.31, 0.41, 0.71, 1.01 })
        {
            // Runs only the frames since the last sample, at 0.01 s each. Rounding matters because
            // a quotient slightly below a whole number would lose a frame in the cast.
            world.Driver.Frames((int)Math.Round((at - t) / 0.01), 0.01);
            t = at;
            samples.Add($"{label.Transform.LocalPosition.X:0.#}/{label.Color.A:0.##}");
        }
        Assert.Equal(["0/0", "25/0", "0/1", "0/1", "-25/0"], samples);
        // The number is still out when its fade ends; one more frame brings it back to the pool.
        world.Driver.RunFrame(0.01);
        Assert.False(number.bActive);
        Assert.Same(Pool.Transform, number.Transform.Parent);
        Assert.Equal((templateLayer, templateScale), (number.SceneObject.Layer, number.Transform.LocalScale));
    }

    [Fact]
    public void Two_hits_on_one_number_in_a_frame_show_two_numbers()
    {
        var number = Pool.GetFreeDamage();
        number.Damage(Vector3.Zero, 1);
        // The number is already showing 1, so this hit must appear on another DamageNum instead of
        // overwriting the first.
        number.Damage(Vector3.One, 2);
        world.Driver.RunFrame(0.01);
        // Sorted by text, so the result doesn't depend on the order in which the host finds the
        // objects.
        var shown = world.Host.FindAllOfType<DamageNum>().Where(d => d.bActive).Select(d => d.num!.Text).OrderBy(s => s).ToArray();
        Assert.Equal(["1", "2"], shown);
    }

    [Fact]
    public void A_destroyed_pool_object_gives_a_new_pool()
    {
        var first = Pool;
        Assert.Same(first, CardPoolManager.Instance);
        // The pool's object is inactive, which keeps the returned views parented to it out of the
        // scene.
        Assert.False(first.SceneObject.ActiveSelf);
        SceneObject.Destroy(first.SceneObject);
        // A frame runs before Instance is read again, so the destroyed pool is gone by then.
        world.Driver.RunFrame();
        var second = CardPoolManager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(CardPoolManager.ObjectName, second.Name);
    }

    [Fact]
    public void A_figure_is_cleaned_on_its_way_out_and_back()
    {
        // With no template registered for FigurePath the pool answers null, so callers have to
        // cope with having no figure.
        Assert.Null(Pool.GetFreeFigure());
        world.Host.Resources.RegisterTemplate(CardPoolManager.FigurePath, () =>
        {
            var root = new SceneObject("TableFigure");
            root.AddComponent<RecordingFigure>();
            return root;
        });
        var figure = (RecordingFigure)Pool.GetFreeFigure()!;
        figure.AttachedCard = Pool.GetFreeCard(false);
        figure.MonsterHP = 5;
        figure.Holder = Card.CardHolder.Table;
        // Drops what taking the figure recorded, leaving only the calls of the return to compare.
        figure.Calls.Clear();

        Pool.RestitutionFigure(figure);

        Assert.Equal(["clear", "reset", "show"], figure.Calls);
        // A cleaned figure has MonsterHP -1, not 0, and stays disabled until it is taken again, as
        // the last line shows.
        Assert.Equal((Card.CardHolder.Ignore, null, -1, false), (figure.Holder, figure.AttachedCard, figure.MonsterHP, figure.Enabled));
        Assert.Same(figure, Pool.GetFreeFigure());
        Assert.True(figure.Enabled);
    }
}

/// <summary>A table figure that records what the pool asks of it.</summary>
internal sealed class RecordingFigure : Component, IFigure
{
    /// <summary>
    /// Kept in call order, so a test can require clear before reset before show.
    /// </summary>
    public List<string> Calls { get; } = [];

    public Card.CardHolder Holder { get; set; }

    public Card? AttachedCard { get; set; }

    public int MonsterHP { get; set; }

    public void ClearParam() => Calls.Add("clear");

    public void ResetEffect() => Calls.Add("reset");

    public void Show() => Calls.Add("show");
}
