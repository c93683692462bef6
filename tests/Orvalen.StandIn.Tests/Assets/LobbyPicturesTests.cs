/*
 * Checks that the pictures named by the sample tables and the default lobby fixture can be loaded
 * from the bundle that LobbyPictures builds. The bundle is opened once, on first use, and both
 * tests look up sprites and materials by name in that shared list. The names to look for are read
 * from the tables through Rows, so a changed row whose picture is missing from the bundle fails
 * here.
 */
using System.Globalization;
using System.Text.Json;
using Orvalen.Engine;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Lobby;

namespace Orvalen.StandIn.Tests.Assets;

/// <summary>The deck faces, quest pictures and quest frame the sample data names are in the served sprite bundle, each with its material and mask.</summary>
public sealed class LobbyPicturesTests
{
    private static readonly Lazy<List<object>> assets = new(() =>
    {
        var load = Bundle.FromBytes(LobbyPictures.Bundle(), LobbyPictures.BundlePath).LoadAllAssets();
        load.Completion.Wait();
        Assert.Null(load.Exception);
        return [.. load.Assets.Select(a => a.Value)];
    });

    private static IEnumerable<JsonElement> Rows(string language, string table)
    {
        using var document = JsonDocument.Parse(SampleMasterData.ReadTable(language, table));
        // The rows are cloned into a list because the document is disposed on return, and its own
        // elements can't be read after that.
        return [.. document.RootElement.GetProperty("Array").EnumerateArray().Select(r => r.Clone())];
    }

    private static HashSet<string> SpriteNames => [.. assets.Value.OfType<Sprite>().Select(s => s.Name)];

    /// <summary>
    /// ToDictionary throws on a repeated key, so two materials of one name would fail the tests
    /// too.
    /// </summary>
    private static Dictionary<string, Material> Materials => assets.Value.OfType<Material>().ToDictionary(m => m.Name);

    [Fact]
    public void Every_quest_picture_of_the_sample_library_is_served_with_its_material_and_mask()
    {
        var named = SampleMasterData.Languages.SelectMany(l => Rows(l, "library"))
            .Select(r => (Image: r.GetProperty("quest_select_chara_image").GetString()!, Material: r.GetProperty("quest_select_chara_mat").GetString()!))
            .Where(p => p.Image.Length > 0).Distinct().ToList();
        Assert.Equal(3, named.Count);
        Assert.All(named, p =>
        {
            Assert.Contains(p.Image, SpriteNames);
            Assert.Equal(p.Material + "Alpha", Materials[p.Material].MaskTexture?.Name);
        });
        Assert.Contains(LobbyPictures.QuestFrame, SpriteNames);
    }

    [Fact]
    public void Every_character_of_the_sample_decks_has_a_face_under_the_shared_face_material()
    {
        var cards = Rows("", "card").ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("charactor_id").GetInt32());
        var fixture = LobbyFixture.Default();
        // Deck entries of 0 and cards without a character are skipped. Character 3 becomes "003",
        // the name of its face sprite, and the fixed width lets the text order match the number
        // order.
        var characters = fixture.Player.Decks.SelectMany(d => d.Cards).Concat(fixture.Starter.Decks.SelectMany(d => d))
            .Where(id => id != 0 && cards.GetValueOrDefault(id) != 0)
            .Select(id => cards[id].ToString("D3", CultureInfo.InvariantCulture)).Distinct().Order().ToList();
        Assert.Equal(["003", "011", "015"], characters);
        Assert.All(characters, face => Assert.Contains(face, SpriteNames));
        Assert.Equal(LobbyPictures.FaceMask, Materials[LobbyPictures.FaceMaterial].MaskTexture?.Name);
    }
}
