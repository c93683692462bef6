using Orvalen.Engine;

namespace Orvalen.Lobby;

/// <summary>
/// The help panel's contents, one entry per language (0 Japanese, 1 Traditional Chinese): the FAQ, the rules
/// above and below the rules picture, and the rules picture itself, drawn here.
/// </summary>
internal static class LobbyHelp
{
    public static readonly string[] FAQText =
    [
        "<b>Q. デッキはいくつ作れますか?</b>\n最初は6つまで作れます。\n\n" +
        "<b>Q. プレゼントはどこで受け取れますか?</b>\nロビーのプレゼントから受け取れます。受け取っていないプレゼントの数が赤い印に出ます。\n\n" +
        "<b>Q. 対戦が始まりません。</b>\n対戦相手を探している間は待機画面が出ます。しばらく待ってもつながらないときは、いったんロビーに戻ってからもう一度試してください。\n\n" +
        "<b>Q. クエストのデッキはどこで作りますか?</b>\nクエスト画面のデッキボタンから、クエスト用のデッキを選んだり作ったりできます。",
        "<b>Q. 可以建立幾副牌組?</b>\n一開始最多可以建立6副。\n\n" +
        "<b>Q. 在哪裡領取禮物?</b>\n從大廳的禮物領取。尚未領取的禮物數量會顯示在紅色標記上。\n\n" +
        "<b>Q. 對戰一直沒有開始。</b>\n尋找對手時會顯示等待畫面。等了一陣子仍無法連線時,請先回到大廳再試一次。\n\n" +
        "<b>Q. 任務用的牌組在哪裡建立?</b>\n從任務畫面的牌組按鈕,可以選擇或建立任務用的牌組。",
    ];

    public static readonly string[] RuleText =
    [
        "<b>ゲームの流れ</b>\nデッキは24枚、8枚ずつ3つのキャラクターの束でできています。ターンごとにカードを引き、出し、勝利点を集めます。",
        "<b>遊戲流程</b>\n牌組共24張,由3個角色各8張組成。每回合抽牌、出牌,收集勝利點數。",
    ];

    public static readonly string[] RuleText2 =
    [
        "<b>勝ち負け</b>\nステージの勝利条件を先に満たしたプレイヤーの勝ちです。最大ターンを過ぎたときは、勝利点の多いプレイヤーが勝ちます。",
        "<b>勝負</b>\n先達成關卡勝利條件的玩家獲勝。超過最大回合時,由勝利點數較多的玩家獲勝。",
    ];

    public const int PictureWidth = 640, PictureHeight = 240;

    // Each language's picture carries its own accent, so a wrong pick shows at a glance.
    private static readonly Color32[] accents = [new(230, 90, 80, 255), new(90, 170, 230, 255)];

    private static readonly Color32[] segments = [new(200, 80, 70, 255), new(220, 170, 60, 255), new(80, 150, 90, 255)];

    /// <summary>The rules pictures, one per language: the deck as three segments of eight cards and the turn's three steps.</summary>
    public static Sprite[] RulePictures() => [.. accents.Select((accent, lang) => RulePicture(accent, "rules_picture_" + lang))];

    /// <summary>The picture the scene starts with, for a language that has none of its own.</summary>
    public static Sprite ScenePicture() => RulePicture(new Color32(150, 150, 150, 255), "rules_picture");

    private static Sprite RulePicture(Color32 accent, string name)
    {
        var texture = new Texture(PictureWidth, PictureHeight) { Name = name };
        texture.Fill(new Color32(34, 40, 52, 255));
        Box(texture, 0, PictureHeight - 12, PictureWidth, 12, accent);
        // Three segments of eight cards.
        for (var s = 0; s < 3; s++)
            for (var c = 0; c < 8; c++)
                Box(texture, 24 + s * 204 + c * 24, 120, 20, 80, segments[s]);
        // The turn: draw, play, score, joined by arrows.
        for (var step = 0; step < 3; step++)
        {
            Box(texture, 60 + step * 210, 30, 100, 56, step == 2 ? accent : new Color32(200, 205, 215, 255));
            if (step < 2) Box(texture, 170 + step * 210, 54, 80, 8, new Color32(200, 205, 215, 255));
        }
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    private static void Box(Texture texture, int x, int y, int width, int height, Color32 colour)
    {
        for (var row = y; row < y + height; row++)
            for (var col = x; col < x + width; col++)
                texture.SetPixel(col, row, colour);
    }
}
