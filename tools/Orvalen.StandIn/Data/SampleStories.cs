using System.Globalization;
using System.Text;
using System.Text.Json;
using Orvalen.StandIn.Assets;

namespace Orvalen.StandIn.Data;

/// <summary>
/// A story text for every story slot of the sample library, in both languages (0 Japanese, 1 Traditional
/// Chinese), with colour and bold markup; each is answered under its slot's story id.
/// </summary>
public static class SampleStories
{
    /// <summary>Adds the sample stories to <paramref name="config"/>, keeping any it already has.</summary>
    public static void AddTo(DataConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        for (var lang = 0; lang < SampleMasterData.Languages.Count; lang++)
            foreach (var (libId, name, num, storyId) in Slots(SampleMasterData.Languages[lang]))
                config.Stories.TryAdd((libId, num, lang), Text(lang, name, num, storyId));
    }

    /// <summary>Every slot with a story: library entry, character name, episode 1 to 5 and its story id.</summary>
    public static IEnumerable<(int LibId, string Name, int Num, int StoryId)> Slots(string language = "")
    {
        using var doc = JsonDocument.Parse(SampleMasterData.ReadTable(language, "library"));
        var slots = new List<(int, string, int, int)>();
        foreach (var row in doc.RootElement.GetProperty("Array").EnumerateArray())
            for (var num = 1; num <= 5; num++)
                if (row.GetProperty($"story_{num}_id").GetInt32() is var storyId and not 0)
                    slots.Add((row.GetProperty("id").GetInt32(), row.GetProperty("name").GetString() ?? "", num, storyId));
        return slots;
    }

    private static DataConfig.StoryText Text(int lang, string name, int num, int storyId)
    {
        var n = num.ToString(CultureInfo.InvariantCulture);
        var body = new StringBuilder();
        if (lang == 0)
        {
            body.Append(CultureInfo.InvariantCulture, $"<b>{name}</b>の物語、第{n}話。\n\n");
            body.Append("灰色の空の下、<color=#F0C040>古い鐘</color>が三度鳴った。");
            body.Append(CultureInfo.InvariantCulture, $"{name}は<b>剣</b>を握りしめ、静かに門をくぐった。\n");
            body.Append("「ここから先は、<color=red>誰も戻らなかった</color>道だ。」\n\n");
            body.Append("風が街の埃を巻き上げ、遠くで歯車の軋む音が響く。旅はまだ始まったばかりだった。");
            return new DataConfig.StoryText($"第{n}話 {name}", "はじまりの鐘", body.ToString(), storyId);
        }
        body.Append(CultureInfo.InvariantCulture, $"<b>{name}</b>的故事，第{n}話。\n\n");
        body.Append("灰色的天空下，<color=#F0C040>古老的鐘</color>響了三聲。");
        body.Append(CultureInfo.InvariantCulture, $"{name}握緊<b>劍</b>，靜靜地穿過城門。\n");
        body.Append("「從這裡開始，是<color=red>無人歸來</color>的道路。」\n\n");
        body.Append("風捲起街上的塵土，遠方傳來齒輪的聲響。旅程才剛剛開始。");
        return new DataConfig.StoryText($"第{n}話 {name}", "起始之鐘", body.ToString(), storyId);
    }
}
