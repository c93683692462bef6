/*
 * Prepares one zlib-compressed JSON table in Setup, then times the way back from bytes to objects:
 * inflate, deserialize and return the row count. Serializing and compressing are not timed.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Benchmarks;

/// <summary>Inflating and parsing a downloaded card table of 5,000 rows, as the master-data loader does per table.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MasterDataBenchmarks
{
    private byte[] body = [];

    [GlobalSetup]
    public void Setup()
    {
        var rows = new CardParam[5000];
        for (int i = 0; i < rows.Length; i++)
        {
            // Modulo values vary the rows within small ranges, while id and card_uid start at 1
            // and stay unique.
            rows[i] = new CardParam
            {
                id = i + 1, name = "カード" + i, abName = "Card " + i, color = i % 6, charactor_id = i % 40, kind = 4, max = 3,
                rarity = i % 9, power_id = i % 50, card_image = "monster_" + i + "_0", card_material = "monster_card_1",
                face_material = "deck_cardmonster_1", figure_image = "battle_piece_monster_" + i, figure_material = "monster_piece_match_01",
                caption = "攻撃:3,[戦闘時]相手にXXダメージ", drop_type = 1, bp = 3, card_uid = i + 1, craftable = true, decomposable = true,
            };
        }
        var json = EngineJson.Serialize(new CardParamSet { Version = 1, Array = rows });
        using var output = new MemoryStream();
        // The inner using must close the zlib stream before ToArray, because closing writes the
        // last compressed data; leaveOpen keeps that from closing output too.
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(Encoding.UTF8.GetBytes(json));
        body = output.ToArray();
    }

    [Benchmark]
    public int InflateAndParse5000Cards() => EngineJson.Deserialize<CardParamSet>(ConstLoader.Inflate(body))!.Array!.Length;
}
