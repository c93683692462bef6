/*
 * Guards the JSON key spelling of the table row types. Each case pairs a set type with one row as
 * text; the test wraps the row in the Version and Array envelope, reads it into the set type,
 * writes it back and compares the two JSON trees. A new table is covered by adding a line to Rows.
 */
using System.Text.Json.Nodes;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Models;

/// <summary>
/// Spellings such as charactor_id, progressDefalt and readed belong to the keys: correcting one in
/// a row type without changing the table would lose its value on reading.
/// </summary>
public class RowJsonTests
{
    // One row per table, every key in the table's own spelling.
    public static TheoryData<Type, string> Rows => new()
    {
        { typeof(CardParamSet), """{"id":1,"name":"n","abName":"a","color":2,"affiliation":3,"color_condition":4,"price":5,"hp":6,"charactor_id":7,"kind":4,"max":3,"point":1,"rarity":5,"power_id":8,"card_image":"ci","card_material":"cm","face_material":"fm","figure_image":"fi","figure_material":"fmat","caption":"c","tmp":true,"drop_type":2,"bp":9,"gp":10,"rev":11,"speed":12,"base_size":1,"card_uid":13,"is_rare":true,"craftable":true,"decomposable":false}""" },
        { typeof(PowerParamSet), """{"id":1,"effect_image":"e","caption":"c","effect_other":true}""" },
        { typeof(AvatarPartParamSet), """{"id":1,"name":"n","offset_x":-2,"offset_y":3,"offset_scale":1.5,"image":"a_p1","parts_type":3,"color":255000255,"power_type":1,"power":2,"duration":3,"caption":"c","material":"m.mat"}""" },
        { typeof(NoticeParamSet), """{"id":1,"inv_id":2,"title":"t","img":"i","html":"h","kind":1,"args":"1+2+3","publish_date":"2018/07/01 12:00:00 UTC","expire_date":"2018/08/01 12:00:00 UTC","readed":0}""" },
        { typeof(ItemParamSet), """{"id":1,"inv_id":2,"name":"n","caption":"c","kind":1,"effect_no":3,"args":"a","expire_date":"2018/07/01 12:00:00 UTC","used":2}""" },
        { typeof(StageParamSet), """{"id":1,"name":"n","ab_name":"a","stage_image":"s","caption":"c","max_turn":20,"win_cond":1,"win_cond_text":"w","lose_cond":2,"lose_cond_text":"l","player_num":4,"tips":"t","bgm":"b"}""" },
        { typeof(RealMoneyItemParamSet), """{"id":1,"name":"n","price":2,"apple_price":3,"rm_item_type":2,"item_id":4,"num":5,"tab":1,"order":6,"state":7,"image_url":"u","description":"d"}""" },
        { typeof(AchievementParamSet), """{"id":1,"kind":2,"group":3,"progress":4,"progressDefalt":5,"isAlways":true,"name":"n","caption":"c","appearCond":"a","finishCond":"f","vanishCond":"v","treasure":"4+0+100","nextIdSet":"2,3"}""" },
        { typeof(ShopItemParamSet), """{"id":1,"is_new":true,"name":"n","description":"d","currency":2,"price":3,"charactor_id":4,"level_limit":5,"item_kind":3,"item_id":6,"num":1,"order":7,"state":8,"tab":9,"image_url":"u"}""" },
        { typeof(LibraryParamSet), """{"id":1,"name":"n","ab_name":"a","nick_name":"k","charactor_id":2,"image":"i","mat":"m","quest_select_chara_image":"qi","quest_select_chara_mat":"qm","caption":"c","story_1_cond":"1","story_2_cond":"2","story_3_cond":"3","story_4_cond":"4","story_5_cond":"5","story_1_id":11,"story_2_id":12,"story_3_id":13,"story_4_id":14,"story_5_id":15,"color":3,"on":true}""" },
        { typeof(QuestParamSet), """{"id":1,"title":"t","subtitle":"s","content":"c"}""" },
        { typeof(QuestChapterParamSet), """{"id":1,"quest_id":2,"charactor_id":3,"stage_id":4,"notice_id":5,"need_energy":6,"order":7,"title":"t","subtitle":"s","content":"c"}""" },
    };

    /// <summary>
    /// The set type is known only at run time, so the serializer overloads that take a Type are
    /// used.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void RowTypesRoundTripTheirExactKeys(Type setType, string row)
    {
        var table = JsonNode.Parse("""{"Version":7,"Array":[""" + row + "]}")!;
        // Reading and writing share EngineJson.Options, so a naming or omission rule changed there
        // shows up for the tables listed.
        var parsed = System.Text.Json.JsonSerializer.Deserialize(table.ToJsonString(), setType, EngineJson.Options);
        var written = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(parsed, setType, EngineJson.Options))!;
        // DeepEquals ignores the order of properties but not a missing or extra one. A key the
        // type does not know vanishes from the written tree, and a property without a key in the
        // row adds one. Values such as "readed":0 and "decomposable":false also require that
        // defaults are written and not left out. The message shows the written JSON, to be held
        // against the row.
        Assert.True(JsonNode.DeepEquals(table, written), written.ToJsonString());
    }
}
