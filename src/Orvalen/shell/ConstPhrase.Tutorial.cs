/*
 * Turns a fixed tutorial script into lines handed out one at a time. Constructing a manager looks
 * up each script key once and groups the resulting lines by timing. A caller then picks a timing
 * with SetTiming and calls GetNextTutorialPhrase until it returns null, which marks the end of
 * that timing. The position belongs to the instance, while the starter-deck titles and texts go
 * into a context slot reached through static properties, so they are filled only once a manager
 * has been constructed. Texts keep the language of construction; another language needs a new
 * manager.
 */
using Orvalen.Models;

namespace Orvalen.Shell;

public static partial class ConstPhrase
{
    /// <summary>
    /// What the guide (speaker 0) and her sidekick (speaker 1) say in the tutorial duel, by the moment of the script
    /// (a timing), and the starter-deck texts. Every text is a phrase-table key looked up when the manager is made.
    /// </summary>
    public sealed class TutorialPhraseManager
    {
#pragma warning disable IDE1006 // kept: the script's timing names
        /// <summary>
        /// Values run without gaps from 0 to Count, in the order the script uses them. A trailing
        /// underscore marks a further step that directly follows its base timing and is selected
        /// separately: Timing1_2 is 2, Timing1_2_ is 3 and Timing1_2__ is 4, so finishing one does
        /// not lead into the next by itself.
        /// </summary>
        public enum Timing
        {
            /// <summary>
            /// The value a new manager's timing field starts with. The script holds no lines for
            /// it, so asking for a phrase before the first SetTiming gives null.
            /// </summary>
            Non = 0,
            Timing1_1 = 1,
            Timing1_2 = 2,
            Timing1_2_ = 3,
            Timing1_2__ = 4,
            Timing1_3 = 5,
            Timing1_4 = 6,
            Timing1_5 = 7,
            Timing1_6 = 8,
            Timing1_7 = 9,
            Timing1_8 = 10,
            Timing1_9 = 11,
            /// <summary>
            /// Has no lines in the script, like Timing2_8 to Timing2_10, Timing4_3 to Timing4_10
            /// and Timing5_7 to Timing5_10. Selecting one of these is valid, and the first request
            /// for a phrase then returns null.
            /// </summary>
            Timing1_10 = 12,
            Timing2_1 = 13,
            Timing2_2 = 14,
            Timing2_3 = 15,
            Timing2_4 = 16,
            Timing2_5 = 17,
            Timing2_6 = 18,
            Timing2_7 = 19,
            Timing2_7_ = 20,
            Timing2_8 = 21,
            Timing2_9 = 22,
            Timing2_10 = 23,
            Timing3_1 = 24,
            Timing3_2 = 25,
            Timing3_2_ = 26,
            Timing3_3 = 27,
            Timing3_4 = 28,
            Timing3_5 = 29,
            Timing3_6 = 30,
            Timing3_7 = 31,
            Timing3_8 = 32,
            Timing3_9 = 33,
            Timing3_10 = 34,
            Timing4_1 = 35,
            Timing4_2 = 36,
            Timing4_3 = 37,
            Timing4_4 = 38,
            Timing4_5 = 39,
            Timing4_6 = 40,
            Timing4_7 = 41,
            Timing4_8 = 42,
            Timing4_9 = 43,
            Timing4_10 = 44,
            Timing5_1 = 45,
            Timing5_2 = 46,
            Timing5_3 = 47,
            Timing5_4 = 48,
            Timing5_5 = 49,
            Timing5_6 = 50,
            Timing5_6_ = 51,
            Timing5_6__ = 52,
            Timing5_7 = 53,
            Timing5_8 = 54,
            Timing5_9 = 55,
            Timing5_10 = 56,
            /// <summary>
            /// Equals the number of timings before it, 0 to 56. It must stay last and rise with
            /// each timing added, or it stops matching that number.
            /// </summary>
            Count = 57,
        }
#pragma warning restore IDE1006

        /// <summary>The keys of the starter-deck confirmations: attack, purchase, balanced.</summary>
        public static readonly string[] DeckSelectTitleKeys = ["攻撃タイプ", "購買タイプ", "バランスタイプ"];

        /// <summary>
        /// Runs parallel to DeckSelectTitleKeys: the entry at an index describes the deck titled at
        /// the same index, so both arrays must be reordered or extended together.
        /// </summary>
        public static readonly string[] DeckSelectInfoKeys =
        [
            "攻撃力を上げやすいデッキです。こちらを初期デッキとして選択しますか？",
            "購買力を上げやすいデッキです。こちらを初期デッキとして選択しますか？",
            "攻撃と購買のバランスがとれたデッキです。こちらを初期デッキとして選択しますか？",
        ];

        // The lines in the order they are said: timing, speaker, key.
        private static readonly (Timing Timing, int Idx, string Key)[] script =
        [
            (Timing.Timing1_1, 0, "ようこそ、オルヴァレン：ヴァントレルの世界へ！"),
            (Timing.Timing1_1, 0, "このゲームの目的は、<sprite index=31>シャードポイントを集めることです。"),
            (Timing.Timing1_1, 0, "シャードポイントを一番多く集めたプレイヤーが勝者になります。"),
            (Timing.Timing1_1, 0, "申し遅れました。わたしは案内役のリゼです。"),
            (Timing.Timing1_1, 1, "ボクもいるよ！よろしくね！"),
            (Timing.Timing1_2, 0, "<sprite index=31>シャードポイントは、モンスターを倒すと手に入ります。"),
            (Timing.Timing1_2, 0, "まずはゲームの流れを説明しますね。"),
            (Timing.Timing1_2_, 0, "このゲームは、遊びながらリアルタイムにデッキを作っていくゲームです。"),
            (Timing.Timing1_2__, 0, "カードを買ってデッキを強くし、モンスターを倒していきましょう。"),
            (Timing.Timing1_2__, 0, "それでは、始めましょう！"),
            (Timing.Timing1_3, 0, "ターンの始めに、ダイスが振られます。"),
            (Timing.Timing1_3, 0, "ダイスの色はそれぞれ、ゲームにいろいろな影響を与えます。"),
            (Timing.Timing1_3, 0, "次に、山札からカードを5枚引きます。"),
            (Timing.Timing1_3, 0, "引いたカードが、このターンの手札になります。"),
            (Timing.Timing1_3, 0, "手札は画面の下に並びます。"),
            (Timing.Timing1_4, 0, "ここからは攻撃と購買のフェイズです。"),
            (Timing.Timing1_4, 0, "まずは購買をしてみましょう。"),
            (Timing.Timing1_4, 0, "テーブルにあるロングソードを手に入れます。"),
            (Timing.Timing1_4, 0, "ロングソードの値段は<sprite index=32>3です。"),
            (Timing.Timing1_4, 0, "クリスタルを3枚、ロングソードにドロップしてください。"),
            (Timing.Timing1_5, 0, "次は攻撃です。"),
            (Timing.Timing1_5, 0, "<sprite index=33>攻撃カードをモンスターにドロップすると攻撃できます。"),
            (Timing.Timing1_5, 0, "ナイフを2枚、フォレストドワーフにドロップしてください。"),
            (Timing.Timing1_6, 0, "このターンにできることはもうありません。"),
            (Timing.Timing1_6, 0, "ターン終了ボタンを押してください。"),
            (Timing.Timing1_7, 0, "ターンが終わると、解決フェイズになります。"),
            (Timing.Timing1_7, 0, "まずは購買の解決からです。"),
            (Timing.Timing1_8, 0, "ロングソードを購入できました。"),
            (Timing.Timing1_8, 0, "手に入れたカードは、ターン終了時に捨て札に置かれます。"),
            (Timing.Timing1_8, 0, "次は攻撃の解決です。"),
            (Timing.Timing1_9, 0, "モンスターは攻撃力の分だけHPを失います。"),
            (Timing.Timing1_9, 0, "フォレストドワーフを倒して、<sprite index=31>シャードポイントを手に入れました！"),
            (Timing.Timing1_9, 0, "これでこのターンは終わりです。"),
            (Timing.Timing2_1, 0, "毎ターン、空いたテーブルに新しいモンスターやアーティファクトが現れます。"),
            (Timing.Timing2_2, 0, "黄色のダイスでウィル・オ・ウィスプの能力が発動し、毒カードが配られました。"),
            (Timing.Timing2_2, 0, "多くのモンスターはダイスによって能力が発動します。"),
            (Timing.Timing2_2, 1, "ダイスの色には気をつけてね！"),
            (Timing.Timing2_3, 0, "山札がなくなると、捨て札をシャッフルして山札にします。"),
            (Timing.Timing2_3, 0, "では購買フェイズです。"),
            (Timing.Timing2_3, 0, "サプライにあるアクションカード、バッシュを手に入れましょう。"),
            (Timing.Timing2_3, 0, "<sprite index=32>購買カードをバッシュにドロップしてください。"),
            (Timing.Timing2_4, 0, "ロングソードとナイフをコウモリにドロップしてください。"),
            (Timing.Timing2_4, 0, "これでコウモリを倒せます。"),
            (Timing.Timing2_5, 0, "ウィル・オ・ウィスプも放ってはおけません。"),
            (Timing.Timing2_5, 0, "最後のナイフをウィル・オ・ウィスプにドロップしてください。"),
            (Timing.Timing2_6, 0, "準備ができたら、ターン終了ボタンを押してください。"),
            (Timing.Timing2_7, 0, "コウモリを倒しました！"),
            (Timing.Timing2_7, 0, "このターンもこれで終わりです。"),
            (Timing.Timing2_7_, 0, "ここまでのまとめです。"),
            (Timing.Timing2_7_, 0, "毎ターン、カードを買い、モンスターを攻撃します。"),
            (Timing.Timing2_7_, 0, "購買でデッキが強くなり、モンスターを倒すと<sprite index=31>シャードポイントが手に入ります。"),
            (Timing.Timing2_7_, 0, "それでは続けましょう。"),
            (Timing.Timing3_1, 0, "ゴーストナイトを倒すと、<sprite index=31>シャードポイントをたくさん手に入れられます。"),
            (Timing.Timing3_2, 0, "シャードポイントを集めているのは、あなただけではありません。"),
            (Timing.Timing3_2, 0, "相手より先にゴーストナイトを倒して、<sprite index=31>シャードポイントを手に入れましょう。"),
            (Timing.Timing3_2, 1, "ここからは対戦のルールだよ！"),
            (Timing.Timing3_2_, 1, "右に出ているのが勝利条件だよ！"),
            (Timing.Timing3_2_, 0, "それでは、始めましょう。"),
            (Timing.Timing3_3, 0, "ロングソードとウィル・オ・ウィスプを狙いましょう。"),
            (Timing.Timing3_3, 0, "バッシュの攻撃力は、ダイスの色で変わります。"),
            (Timing.Timing3_3, 0, "白いダイスがないと攻撃力は0ですが、カードを引く効果は使えます。"),
            (Timing.Timing3_3, 0, "バッシュをウィル・オ・ウィスプにドロップして、カードを引きましょう。"),
            (Timing.Timing3_4, 0, "毒カードをドロップするとHPが1減りますが、一時カードなので消えてなくなります。"),
            (Timing.Timing3_4, 0, "毒カードをサプライにドロップしてください。"),
            (Timing.Timing3_5, 0, "残りの<sprite index=33>攻撃カードはウィル・オ・ウィスプに、<sprite index=32>購買カードはロングソードにドロップしてください。"),
            (Timing.Timing3_6, 0, "ターン終了ボタンを押して、解決に進みましょう。"),
            (Timing.Timing3_7, 0, "対戦での解決について説明します。"),
            (Timing.Timing3_7, 0, "アーティファクトは、値段以上を支払ったプレイヤーのうち、"),
            (Timing.Timing3_7, 0, "<sprite index=32>一番多く支払ったプレイヤーのものになります。"),
            (Timing.Timing3_8, 0, "相手もあなたと同じだけ支払いました。"),
            (Timing.Timing3_8, 0, "同じ場合は、<sprite index=31>シャードポイントの少ないプレイヤーが手に入れます。"),
            (Timing.Timing3_8, 1, "ロングソードは相手のものになっちゃった！"),
            (Timing.Timing3_9, 0, "購買に失敗したプレイヤーは、"),
            (Timing.Timing3_9, 0, "支払った<sprite index=32>購買カードの半分の価値のGEMカードを、次のターンに受け取ります。"),
            (Timing.Timing3_9, 0, "攻撃の解決では、"),
            (Timing.Timing3_9, 0, "モンスターのHPが0になったときに、"),
            (Timing.Timing3_9, 0, "一番多くダメージを与えたプレイヤーがモンスターを倒します。"),
            (Timing.Timing3_10, 0, "ウィル・オ・ウィスプは相手に倒されてしまいました。"),
            (Timing.Timing3_10, 0, "相手が<sprite index=31>シャードポイントを手に入れました。"),
            (Timing.Timing3_10, 1, "くやしいね……次はがんばろう！"),
            (Timing.Timing4_1, 0, "ダイスでゴーストナイトの攻撃力が上がりました。"),
            (Timing.Timing4_1, 0, "このターンはスーサイダルTを買って、ターンを終了しましょう。"),
            (Timing.Timing4_2, 0, "ターンで使わなかったカードは、すべて捨て札に置かれます。"),
            (Timing.Timing5_1, 0, "デッキがだんだん強くなってきましたね。"),
            (Timing.Timing5_1, 0, "スーサイダルTは、HPを払ってカードを引く能力を持っています。"),
            (Timing.Timing5_1, 0, "スーサイダルTをサプライにドロップして、能力を使いましょう。"),
            (Timing.Timing5_2, 0, "白いダイスで、バッシュの攻撃力が上がりました。"),
            (Timing.Timing5_2, 0, "バッシュをゴーストナイトにドロップしてください。"),
            (Timing.Timing5_3, 0, "今なら強い攻撃ができます。"),
            (Timing.Timing5_3, 0, "相手もゴーストナイトを攻撃しています。"),
            (Timing.Timing5_3, 0, "手札の<sprite index=33>攻撃カードを、すべてゴーストナイトにドロップしてください。"),
            (Timing.Timing5_4, 0, "もう買えるものはありません。ターン終了ボタンを押してください。"),
            (Timing.Timing5_5, 0, "おめでとうございます！ゴーストナイトを倒しました！"),
            (Timing.Timing5_5, 0, "チュートリアルのステージはここまでです。結果を見てみましょう。"),
            (Timing.Timing5_6, 0, "あなたが一番多く<sprite index=31>シャードポイントを集めました。"),
            (Timing.Timing5_6, 0, "あなたの勝利です！"),
            (Timing.Timing5_6_, 0, "ささやかですが、プレゼントがあります。"),
            (Timing.Timing5_6_, 0, "初期デッキを1つ選んでください。"),
            (Timing.Timing5_6__, 0, "わたしの案内はここまでです。"),
            (Timing.Timing5_6__, 0, "あなたの旅に幸運がありますように。"),
            (Timing.Timing5_6__, 1, "またね！バイバイ！"),
        ];

        /// <summary>
        /// Lines by timing, each list in script order. A timing without lines has no entry at all,
        /// so readers must use TryGetValue instead of the indexer.
        /// </summary>
        private readonly Dictionary<Timing, List<TutorialPhrase>> tutorialPhraseSets = [];
        /// <summary>
        /// Index of the line the next request reads. It keeps rising after the last line and
        /// returns to 0 only in SetTiming.
        /// </summary>
        private int counter;
        private Timing timing;

        /// <summary>
        /// Element 0 holds the titles and element 1 the texts. The setters replace elements inside
        /// the held array and never assign the slot, so the factory builds a fresh outer array on
        /// each run; a single shared one would let one context overwrite another's texts.
        /// </summary>
        private static readonly ContextSlot<string[][]> deckTexts = new(static _ => [[], []]);

        /// <summary>Looks every line and the starter-deck texts up in the current language.</summary>
        public TutorialPhraseManager()
        {
            // ConvertAll keeps length and order, so index i of the result is still the deck of key
            // i. These two assignments go through static properties and therefore replace what an
            // earlier manager in the same context stored.
            DeckSelectTitle = Array.ConvertAll(DeckSelectTitleKeys, Localization.Get);
            DeckSelectInfo = Array.ConvertAll(DeckSelectInfoKeys, Localization.Get);
            // Script order matters here only within one timing, because SetTutorialPhrase appends
            // to that timing's list.
            foreach (var (t, idx, key) in script)
                SetTutorialPhrase(t, idx, Localization.Get(key));
        }

        /// <summary>The starter-deck confirmations' titles, as the last manager made looked them up.</summary>
        public static string[] DeckSelectTitle
        {
            // Gives an empty array until a manager has been constructed in the context, so
            // indexing it by deck number before then throws.
            get => deckTexts.Value[0];
            set => deckTexts.Value[0] = value;
        }

        /// <summary>The starter-deck confirmations' texts, as the last manager made looked them up.</summary>
        public static string[] DeckSelectInfo
        {
            // Shares the slot with DeckSelectTitle and is likewise empty before the first manager.
            get => deckTexts.Value[1];
            set => deckTexts.Value[1] = value;
        }

        /// <summary>Every line's key with its timing and speaker, in the order they are said.</summary>
        public static IReadOnlyList<(Timing Timing, int Idx, string Key)> Script => script;

        /// <summary>
        /// Appends, never replaces: a second call with the same timing adds another line after the
        /// existing ones. The parameter hides the field of the same name, so the selected timing
        /// and the position stay as they are. A line added to the selected timing after its end was
        /// reported is skipped, since the counter has already passed that index.
        /// </summary>
        public void SetTutorialPhrase(Timing timing, int idx, string msg)
        {
            // The first line of a timing creates its list and stores it; later ones find that list
            // and extend it.
            if (!tutorialPhraseSets.TryGetValue(timing, out var lines))
                tutorialPhraseSets[timing] = lines = [];
            lines.Add(new TutorialPhrase(idx, msg));
        }

        /// <summary>Selects <paramref name="timing"/> and starts it from its first line.</summary>
        public void SetTiming(Timing timing)
        {
            // Any value is accepted, including one without lines. Selecting the current timing
            // again replays it from the start.
            this.timing = timing;
            counter = 0;
        }

        /// <summary>The selected timing's next line; none past its last line (or for a timing without lines).</summary>
        public TutorialPhrase? GetNextTutorialPhrase()
        {
            // The counter advances on every call, even one that returns null. Timing1_1 has five
            // lines, so calls one to five read indexes 0 to 4, and the sixth reads 5, gets null
            // and leaves the counter at 6.
            var at = counter++;
            // The lower bound matters only if the counter overflows and wraps to a negative
            // number; the result is then null instead of an index exception.
            return tutorialPhraseSets.TryGetValue(timing, out var lines) && at >= 0 && at < lines.Count ? lines[at] : null;
        }

        /// <summary>One line: its speaker (0 the guide, 1 the sidekick) and its text.</summary>
        public sealed class TutorialPhrase(int idx, string msg)
        {
            public int Idx { get; } = idx;

            /// <summary>
            /// The text as looked up at construction. Some script keys carry inline sprite tags,
            /// which are not interpreted here, so whatever displays the text has to handle them.
            /// </summary>
            public string Msg { get; } = msg;
        }
    }
}
