using System.Text.RegularExpressions;
using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>
/// One card kind's master data. On load its effect text becomes rich text (dice and point icons) and
/// is split by the moment each part works, so a view can highlight the working part.
/// </summary>
public class Card
{
    public const string BP_STR = "<sprite index=33>";
    public const string GP_STR = "<sprite index=32>";
    public const string SP_STR = "<sprite index=31>";

    /// <summary>Number of caption parts: the cost prefix, the seven power timings, four spare.</summary>
    public const int CaptionPartCount = 12;

    /// <summary>The largest colour number of the colour set.</summary>
    public const int MaxColor = 5;

    private const string ColorToken = "__COLOR__";
    private const string DieTag = "<sprite index=1 color=__COLOR__>";
    private const string RunTag = "<sprite index=28>";

    // Part 2 (in battle) keeps the text before its tag in part 1; the others take the whole text.
    private static readonly (string Tag, int Part)[] timingTags =
    [
        ("[戦闘時]", Const.PowerTimingBattle), ("[ターン開始時]", Const.PowerTimingTurnStart),
        ("[戦闘終了時]", Const.PowerTimingBattleEnd), ("[撃破時]", Const.PowerTimingDefeat),
        ("[獲得時]", Const.PowerTimingBuying), ("[購入成功時]", Const.PowerTimingBuySucc),
    ];

    private static readonly ContextSlot<MasterTable<Card>> table = new(static _ => new MasterTable<Card>());
    private static readonly ContextSlot<MasterTable<string>> figureImages = new(static _ => new MasterTable<string>());
    private static readonly ContextSlot<MasterTable<string>> figureMaterials = new(static _ => new MasterTable<string>());

    private static readonly ContextSlot<CaptionTexts> captionTexts = new(static _ => new CaptionTexts());

    private readonly string[] captionParts = new string[CaptionPartCount];

    public Card(int id)
    {
        Id = id;
        Array.Fill(captionParts, "");
    }

    /// <summary>
    /// The localised look-up (key: the Japanese text) and the colour set's hex writing that captions use.
    /// The shell installs its phrase tables here; until then the Japanese words and white are used.
    /// The words are read again on every <see cref="InitData"/>.
    /// </summary>
    internal static void UseCaptionTexts(Func<string, string> localized, Func<int, string> colorHexOf)
    {
        Volatile.Write(ref Texts.Localize, localized);
        Volatile.Write(ref Texts.ColorHex, colorHexOf);
        Volatile.Write(ref Texts.Words, null);
    }

    public int Id { get; private set; }
    public string Name { get; private set; } = "";
    public string AbName { get; private set; } = "";

    /// <summary>The dice colour, 1 white to 5 yellow; 0 none.</summary>
    public int Color { get; private set; }
    public int Affiliation { get; private set; }
    public int ColorCondition { get; private set; }
    public int Price { get; private set; }
    public int HP { get; private set; }
    public int CharacterID { get; private set; }
    public int Kind { get; private set; }
    public int Max { get; private set; }
    public int Point { get; private set; }
    public int Rarity { get; private set; }
    public int PowerID { get; private set; }
    public string CardImage { get; private set; } = "monster_001_0";
    public string CardMaterial { get; private set; } = "artifact_card_1";
    public string FaceMaterial { get; private set; } = "deck_cardartifact_1";
    public string FigureImage { get; private set; } = "battle_piece_monster_001_0";
    public string FigureMaterial { get; private set; } = "monster_piece_match_01";
    public string Caption { get; private set; } = "Blank";
    public bool Tmp { get; private set; }
    public int DropType { get; private set; }
    public int BP { get; private set; }
    public int GP { get; private set; }
    public int Rev { get; private set; }
    public int Speed { get; private set; }
    public int BaseSize { get; private set; }
    public int CardUniqueId { get; private set; }
    public bool IsRare { get; private set; }
    public bool Craftable { get; private set; }
    public bool Decomposable { get; private set; }

    /// <summary>The caption split by timing: 0 the cost prefix, 1 to 7 the power timings, 8 to 11 empty.</summary>
    public IReadOnlyList<string> CaptionParts => captionParts;

    public Power PowerData => Power.ID(PowerID);

    public string CharacterName => Library.CharaID(CharacterID)?.Name ?? "";

    public static void InitData(CardParam?[]? rows)
    {
        // Built once per load, from the language current now.
        Volatile.Write(ref Texts.Words, CaptionWords.Build(Volatile.Read(ref Texts.Localize)));
        table.Value.Set(0, new Card(0));
        MasterRows.Apply(rows, nameof(Card), UpdateParam);
    }

    public static void UpdateParam(CardParam row)
    {
        if (row.color is < 0 or > MaxColor)
            throw new FormatException($"card {row.id} has colour {row.color}, outside the colour set");
        var card = table.Value.GetOrAdd(row.id, id => new Card(id));
        card.Name = row.name ?? "";
        card.AbName = row.abName ?? "";
        card.Color = row.color;
        card.Affiliation = row.affiliation;
        card.ColorCondition = row.color_condition;
        card.Price = row.price;
        card.HP = row.hp;
        card.CharacterID = row.charactor_id;
        card.Kind = row.kind;
        card.Max = row.max;
        card.Point = row.point;
        card.Rarity = row.rarity;
        card.PowerID = row.power_id;
        card.CardImage = row.card_image ?? "";
        card.CardMaterial = row.card_material ?? "";
        card.FaceMaterial = row.face_material ?? "";
        card.FigureImage = row.figure_image ?? "";
        card.FigureMaterial = row.figure_material ?? "";
        card.Caption = row.caption ?? "";
        card.Tmp = row.tmp;
        card.DropType = row.drop_type;
        card.BP = row.bp;
        card.GP = row.gp;
        card.Rev = row.rev;
        card.Speed = row.speed;
        card.BaseSize = row.base_size;
        card.CardUniqueId = row.card_uid;
        card.IsRare = row.is_rare;
        card.Craftable = row.craftable;
        card.Decomposable = row.decomposable;
        card.SplitCaption();
        // The first row of a character names its figure.
        figureImages.Value.GetOrAdd(row.charactor_id, _ => card.FigureImage);
        figureMaterials.Value.GetOrAdd(row.charactor_id, _ => card.FigureMaterial);
    }

    /// <summary>The card of <paramref name="id"/>, else the blank card; none before the table is loaded.</summary>
    public static Card? ID(int id) => table.Value.FindOrZero(id);

    /// <summary>The character's figure sprite, or none for a character no card names.</summary>
    public static string? GetFigureImage(int characterId) => figureImages.Value.Find(characterId);

    /// <summary>The character's figure material, or none for a character no card names.</summary>
    public static string? GetFigureMaterial(int characterId) => figureMaterials.Value.Find(characterId);

    /// <summary>The ids of the craftable cards, in registration order.</summary>
    public static List<int> GetCraftableCardsId() => [.. table.Value.All().Where(c => c.Craftable).Select(c => c.Id)];

    /// <summary>The caption with the part of <paramref name="timing"/> highlighted.</summary>
    public string GetOnCaption(int timing)
    {
        var parts = captionParts.ToArray();
        if (timing is >= 0 and < CaptionPartCount)
            parts[timing] = "<color=yellow><u>" + parts[timing].TrimEnd(',') + "</u></color>";
        else
            Logger.Write(LogLevel.LogYellow, "Card: no caption part", timing, "on card", Id);
        var text = string.Join(",", parts);
        for (int pass = 0; pass < 3; pass++)
            text = text.Replace(",,", ",", StringComparison.Ordinal);
        if (text.StartsWith(',')) text = text[1..];
        return text.TrimEnd(',');
    }

    /// <summary>Turns runs of "X" into die icons in the card's colour and point words into point icons.</summary>
    public string ReplaceXPoint(string text)
    {
        var w = Words();
        string colorValue = "#" + Volatile.Read(ref Texts.ColorHex)(Color) + "FF";
        for (int run = 9; run >= 2; run--)
            text = text.Replace(new string('X', run), DieTag + RunTag + run, StringComparison.Ordinal);
        text = text.Replace("X", DieTag, StringComparison.Ordinal);
        text = text.Replace(ColorToken, colorValue, StringComparison.Ordinal);
        text = text.Replace(w.Attack + ":", BP_STR + ":", StringComparison.Ordinal);
        text = text.Replace(w.Purchase + ":", GP_STR + ":", StringComparison.Ordinal);
        return text.Replace(w.Victory, SP_STR, StringComparison.Ordinal);
    }

    private void SplitCaption()
    {
        Array.Fill(captionParts, "");
        var match = Words().Split.Match(Caption);
        captionParts[0] = ReplaceXPoint(match.Groups[2].Value);
        captionParts[1] = ReplaceXPoint(match.Groups[5].Value);
        if (match.Groups[6].Value.Length > 0)
            captionParts[1] = ReplaceXPoint(match.Groups[6].Value);
        var effect = captionParts[1];
        if (effect.Length > 0)
        {
            foreach (var (tag, part) in timingTags)
            {
                int at = effect.IndexOf(tag, StringComparison.Ordinal);
                if (at < 0) continue;
                if (part == Const.PowerTimingBattle && at >= 3)
                {
                    captionParts[1] = effect[..at];
                    captionParts[part] = effect[at..];
                }
                else
                {
                    captionParts[part] = effect;
                    captionParts[1] = "";
                }
                break;
            }
        }
        Caption = ReplaceXPoint(Caption);
    }

    private static CaptionTexts Texts => captionTexts.Value;

    private static CaptionWords Words() => Volatile.Read(ref Texts.Words) ?? InitWords();

    private static CaptionWords InitWords()
    {
        var built = CaptionWords.Build(Volatile.Read(ref Texts.Localize));
        Volatile.Write(ref Texts.Words, built);
        return built;
    }

    // The look-ups the shell installed in this context and the words built from them.
    private sealed class CaptionTexts
    {
        public Func<string, string> Localize = key => key;
        public Func<int, string> ColorHex = _ => "FFFFFF";
        public CaptionWords? Words;
    }

    private sealed record CaptionWords(string Attack, string Purchase, string Victory, Regex Split)
    {
        public static CaptionWords Build(Func<string, string> localized)
        {
            string attack = localized("攻撃"), purchase = localized("購買"), victory = localized("勝利点");
            var pattern = "(((^" + Regex.Escape(attack) + ":|^" + Regex.Escape(purchase) + @":)(\d+|X+),?)(.+))|(.+)";
            return new CaptionWords(attack, purchase, victory, new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.Multiline));
        }
    }
}
