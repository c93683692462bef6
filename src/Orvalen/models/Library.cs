namespace Orvalen.Models;

/// <summary>A playable character's library entry: names, pictures, colour and its five story episodes.</summary>
public class Library : BaseModel
{
    private static readonly ContextSlot<MasterTable<Library>> table = new(static _ => new MasterTable<Library>());
    private static readonly ContextSlot<MasterTable<Library>> byCharacter = new(static _ => new MasterTable<Library>());

    private readonly int[] storyIds = new int[5];
    private readonly string[] storyPrices = ["", "", "", "", ""];

    public int Id { get; private set; }
    public string Name { get; private set; } = "";
    public string AbName { get; private set; } = "";
    public string NickName { get; private set; } = "";
    public int CharacterId { get; private set; }
    public string Image { get; private set; } = "";
    public string Mat { get; private set; } = "";
    public string QuestSelectCharaImage { get; private set; } = "";
    public string QuestSelectCharaMat { get; private set; } = "";
    public string Caption { get; private set; } = "";

    /// <summary>An index into the library's colour list.</summary>
    public int Color { get; private set; }

    /// <summary>Whether the character is listed in the library.</summary>
    public bool On { get; private set; }

    public static void InitData(LibraryParam?[]? rows) => MasterRows.Apply(rows, nameof(Library), UpdateParam);

    public static void UpdateParam(LibraryParam row)
    {
        var entry = table.Value.GetOrAdd(row.id, _ => new Library(), out bool created);
        // Only a new entry is filed by character, even when a later row moves it to another one.
        if (created) byCharacter.Value.Set(row.charactor_id, entry);
        entry.Id = row.id;
        entry.Name = row.name ?? "";
        entry.AbName = row.ab_name ?? "";
        entry.NickName = row.nick_name ?? "";
        entry.CharacterId = row.charactor_id;
        entry.Image = row.image ?? "";
        entry.Mat = row.mat ?? "";
        entry.QuestSelectCharaImage = row.quest_select_chara_image ?? "";
        entry.QuestSelectCharaMat = row.quest_select_chara_mat ?? "";
        entry.Caption = row.caption ?? "";
        entry.storyPrices[0] = row.story_1_cond ?? "";
        entry.storyPrices[1] = row.story_2_cond ?? "";
        entry.storyPrices[2] = row.story_3_cond ?? "";
        entry.storyPrices[3] = row.story_4_cond ?? "";
        entry.storyPrices[4] = row.story_5_cond ?? "";
        entry.storyIds[0] = row.story_1_id;
        entry.storyIds[1] = row.story_2_id;
        entry.storyIds[2] = row.story_3_id;
        entry.storyIds[3] = row.story_4_id;
        entry.storyIds[4] = row.story_5_id;
        entry.Color = row.color;
        entry.On = row.on;
    }

    /// <summary>The character's entry, else character 0's, else none.</summary>
    public static Library? CharaID(int characterId) => byCharacter.Value.FindOrZero(characterId);

    public static Library[] All() => table.Value.All();

    /// <summary>The character's sprite name in deck views.</summary>
    public string DeckImageName() => Image.Replace("ch", "", StringComparison.Ordinal);

    /// <summary>The story id of episode <paramref name="num"/> (1 to 5); 0 for any other number.</summary>
    public int GetStoryId(int num) => num is >= 1 and <= 5 ? storyIds[num - 1] : 0;

    /// <summary>The price text of episode <paramref name="num"/> (1 to 5); empty for any other number.</summary>
    public string GetPrice(int num) => num is >= 1 and <= 5 ? storyPrices[num - 1] : "";
}
