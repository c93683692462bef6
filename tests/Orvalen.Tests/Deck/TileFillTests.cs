using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Deck.DeckEditWorld;

namespace Orvalen.Tests.Deck;

/// <summary>
/// What a deck list tile shows for its card on the real editor screen: the dice in the card's colour and the name's
/// place beside them, the tooltip's caption one clause a line, the character or artifact face, and the count of the
/// card's unique id over the whole deck.
/// </summary>
public sealed class TileFillTests : IDisposable
{
    // Blue, three dice, a caption of three clauses with blanks after the commas; no character.
    private const int Mist = 9903;

    private readonly DeckEditWorld world = new();

    public TileFillTests()
    {
        new SceneObject("Root").AddComponent<OVConstant>();
        Card.UpdateParam(new CardParam { id = Mist, name = "霧の三つ子", color = 3, color_condition = 3, price = 2, max = 3, caption = "霧が立つ, 静かに,  消える" });
    }

    public void Dispose() => world.Dispose();

    public static TheoryData<int, int, TextAnchor, int, string?, bool, string> Tiles => new()
    {
        // card, dice shown, name's alignment, tooltip lines, tooltip (null: its caption's words become pictures),
        // character face, count shown.
        // Two copies in segment 1 and the gold copy (the same unique card) in segment 2: three over the deck.
        { Ash, 0, TextAnchor.MiddleLeft, 2, null, true, "3" },
        { Bat, 0, TextAnchor.MiddleLeft, 1, "素早い", false, "1" },
        { Mist, 3, TextAnchor.LowerLeft, 3, "霧が立つ\n静かに\n消える", false, "1" },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_tile_shows_its_cards_dice_caption_face_and_count(int card, int dice, TextAnchor alignment, int lines, string? tooltip, bool character, string count)
    {
        foreach (var id in new[] { Ash, Ash, Bat, Mist, GoldAsh }) world.Own(id);
        var editor = world.Open(world.Deck(100, 4, 5, Ash, Ash, Bat, Mist, GoldAsh));

        var tile = editor.Builder!.cardTiles.First(t => t.SceneObject.ActiveSelf && t.ID == card);
        var shown = tile.Diceies.Where(d => d!.SceneObject.ActiveSelf).ToList();
        Assert.Equal(dice, shown.Count);
        var colour = OVConstant.Instance!.ColorSet[Card.ID(card)!.Color];
        Assert.All(shown, d => Assert.Equal(colour, d!.Color));
        Assert.Equal(alignment, tile.Name!.Alignment);
        Assert.Equal(Card.ID(card)!.Name, tile.Name.Text);
        var clauses = tile.powerText.Split('\n');
        Assert.Equal(lines, clauses.Length);
        Assert.All(clauses, c => Assert.False(c.Length == 0 || char.IsWhiteSpace(c[0]), $"clause '{c}'"));
        if (tooltip is not null) Assert.Equal(tooltip, tile.powerText);
        Assert.Equal(character, tile.CharaImage!.SceneObject.ActiveSelf);
        Assert.Equal(!character, tile.ArtifactImage!.SceneObject.ActiveSelf);
        Assert.Equal(count, tile.Num!.Text);
        Assert.Equal(Card.ID(card)!.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.Gem!.Text);
        Assert.Equal(Card.ID(card)!.Max.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.MaxNum!.Text);
    }
}
