using System.Text.Json;
using Orvalen.StandIn.Assets;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>The seats' looks the tutorial draws, against the stand-ins' sample master data that pictures them.</summary>
public sealed class TutorialLooksTests
{
    [Fact]
    public void Every_part_a_tutorial_look_can_draw_is_in_both_languages_part_tables_with_a_picture()
    {
        using var w = new TutorialWorld();
        w.Server.Random = new Random(34);
        var drawn = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var look = w.Server.GetTutorialRandomAvatarPartsSet();
            Assert.Equal(7, look.Length);
            drawn.UnionWith(look);
        }
        // Every id of the seven groups came up (3 + 24 + 25 + 3 + 1 + 4 + 1, none shared).
        Assert.Equal(61, drawn.Count);

        foreach (var language in SampleMasterData.Languages)
        {
            using var table = JsonDocument.Parse(SampleMasterData.ReadTable(language, "avatar_part"));
            var images = table.RootElement.GetProperty("Array").EnumerateArray()
                .ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("image").GetString() ?? "");
            foreach (var id in drawn)
            {
                Assert.True(images.TryGetValue(id, out var image), $"{language}avatar_part: no part {id}");
                // The bundle generator draws a template for every name a part's image gives.
                Assert.NotEmpty(StandInBundles.TemplateNames(image));
            }
        }
    }
}
