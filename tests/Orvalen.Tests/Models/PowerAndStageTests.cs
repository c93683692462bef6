/*
 * Checks how the power and stage tables turn parsed rows into records looked up by id. InitData
 * files the rows and ID finds a record, giving the blank record of id 0 when the id is unknown.
 * Each test runs in a client context bound when the class is built and released in Dispose, and
 * calls InitData before it looks anything up.
 */
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public class PowerAndStageTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    [Fact]
    public void LaterRowWithTheSameIdWinsInOneRecord()
    {
        // The second row sets neither effect_image nor effect_other, and the record ends with ""
        // and false. A later row thus replaces the whole record; nothing of the first is merged
        // in.
        Power.InitData([
            new PowerParam { id = 9101, caption = "first", effect_image = "fx_a", effect_other = true },
            new PowerParam { id = 9101, caption = "second" },
        ]);
        var power = Power.ID(9101);
        Assert.Equal((9101, "second", "", false), (power.Id, power.Caption, power.EffectImage, power.EffectOther));
    }

    [Fact]
    public void UnknownIdsGiveTheBlankRecord()
    {
        Power.InitData([new PowerParam { id = 9102, caption = "c" }]);
        Stage.InitData([new StageParam { id = 9102, name = "n", bgm = "tune" }]);
        var power = Power.ID(999_999);
        Assert.Same(Power.ID(0), power);
        Assert.Equal((0, "", "", false), (power.Id, power.Caption, power.EffectImage, power.EffectOther));
        var stage = Stage.ID(999);
        Assert.Same(Stage.ID(0), stage);
        // Bgm stays null in the blank stage while Name is an empty string, so callers have to
        // allow for a null tune.
        Assert.Null(stage.Bgm);
        Assert.Equal("", stage.Name);
        Assert.Equal((0, 0, 0, 0), (stage.MaxTurn, stage.WinCond, stage.LoseCond, stage.PlayerNum));
        Assert.Equal("tune", Stage.ID(9102).Bgm);
    }

    [Fact]
    public void ReloadReplacesOnlyTheBlankRecordAndUpdatesOthersInPlace()
    {
        Stage.InitData([new StageParam { id = 9103, name = "old", max_turn = 10 }]);
        // Both references are taken before the reload. The known record must be the same object
        // afterwards, so that holders see the new values; the blank one is a new object, so a
        // blank kept from before no longer equals Stage.ID(0) by reference.
        var blank = Stage.ID(0);
        var held = Stage.ID(9103);
        Stage.InitData([new StageParam { id = 9103, name = "new", max_turn = 12, win_cond_text = "win" }]);
        Assert.NotSame(blank, Stage.ID(0));
        Assert.Same(held, Stage.ID(9103));
        Assert.Equal(("new", 12, "win"), (held.Name, held.MaxTurn, held.WinCondText));
    }

    [Fact]
    public void EmptyRowsAreSkippedWithALogLine()
    {
        using var log = Logger.Capture();
        // A null row is skipped and the rows after it still load; a null table is logged as having
        // no rows and does not throw.
        Stage.InitData([null, new StageParam { id = 9104, name = "kept" }]);
        Power.InitData(null);
        Assert.Equal("kept", Stage.ID(9104).Name);
        Assert.True(log.Contains("Stage: skipped empty row"));
        Assert.True(log.Contains("Power: no rows"));
    }

    [Fact]
    public void RowsReadTheirExactKeys()
    {
        // The values differ within the row, so two keys mapped to each other's property would fail
        // the comparison.
        var stages = EngineJson.Deserialize<StageParamSet>("""
            {"Version":3,"Array":[{"id":9105,"name":"N","ab_name":"AB","stage_image":"img","caption":"cap","max_turn":20,
             "win_cond":1,"win_cond_text":"wt","lose_cond":2,"lose_cond_text":"lt","player_num":4,"tips":"tp","bgm":"b"}]}
            """)!;
        Assert.Equal(3, stages.Version);
        Stage.InitData(stages.Array!);
        var s = Stage.ID(9105);
        Assert.Equal(("N", "AB", "img", "cap", 20, 1, "wt", 2, "lt", 4, "tp", "b"),
            (s.Name, s.AbName, s.StageImage, s.Caption, s.MaxTurn, s.WinCond, s.WinCondText, s.LoseCond, s.LoseCondText, s.PlayerNum, s.Tips, s.Bgm));

        var powers = EngineJson.Deserialize<PowerParamSet>("""
            {"Version":3,"Array":[{"id":9106,"effect_image":"e","caption":"c","effect_other":true}]}
            """)!;
        Power.InitData(powers.Array!);
        var p = Power.ID(9106);
        Assert.Equal(("e", "c", true), (p.EffectImage, p.Caption, p.EffectOther));
    }
}
