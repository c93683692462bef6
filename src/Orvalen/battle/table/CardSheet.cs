using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// A sheet of pooled card views in every frame, holder and look: the four frames on action, artifact and monster
/// cards, the boxes of each holder, the grey and old-blue pictures, a hand card with its glow, a face-down card and a
/// damage number. The duel-frame budget scene shows it, and so does the duel sandbox.
/// </summary>
public static class CardSheet
{
    /// <summary>The sheet's own card records, registered when the master data lacks them.</summary>
    public const int FirstId = 99001;

    private const float Step = 1.15f;
    private const float Row = 1.6f;

    private static readonly CardParam[] rows =
    [
        new() { id = FirstId, name = "Lancer of the Gate", caption = "攻撃:3,[戦闘時]敵に2ダメージ", kind = 1, price = 3, point = 1, bp = 3, gp = 1, speed = 2, color = 1, rarity = 1, drop_type = 1, color_condition = 1, max = 3 },
        new() { id = FirstId + 1, name = "Gilded Relic", caption = "購買:2,[獲得時]勝利点+1", kind = 2, price = 5, point = 2, gp = 2, color = 5, rarity = 3, drop_type = 2, is_rare = true },
        new() { id = FirstId + 2, name = "Paper Charm", caption = "ダイスXXを振る", kind = 1, price = 1, bp = -1, color = 4, tmp = true, drop_type = 1, color_condition = 2 },
        new() { id = FirstId + 3, name = "Old Lantern", caption = "[ターン開始時]HP+1", kind = 2, price = 4, point = 3, gp = 3, color = 3, rarity = 2, drop_type = 2 },
        new() { id = FirstId + 4, name = "Moor Wolf", caption = "[撃破時]勝利点+2", kind = 4, price = 6, point = 4, hp = 5, color = 2, rarity = 2, speed = 3 },
        new() { id = FirstId + 5, name = "Twin Blades", caption = "攻撃:2,購買:2", kind = 1, price = 2, bp = 2, gp = 2, color = 2, speed = 1, drop_type = 3, color_condition = 3 },
    ];

    private static readonly (int Card, Card.CardHolder Holder, Card.CardTouchMode Mode)[] layout =
    [
        (FirstId, Card.CardHolder.Table, Card.CardTouchMode.Figure),
        (FirstId + 1, Card.CardHolder.Table, Card.CardTouchMode.Figure),
        (FirstId + 2, Card.CardHolder.Supply, Card.CardTouchMode.SpecialFeature),
        (FirstId + 3, Card.CardHolder.Supply, Card.CardTouchMode.SpecialFeature),
        (FirstId + 4, Card.CardHolder.Table, Card.CardTouchMode.Figure),
        (FirstId + 5, Card.CardHolder.Select, Card.CardTouchMode.Ignore),
        (FirstId, Card.CardHolder.Hand, Card.CardTouchMode.Pickup),
        (FirstId + 4, Card.CardHolder.Select, Card.CardTouchMode.Ignore),
        (FirstId + 1, Card.CardHolder.Binder, Card.CardTouchMode.Pickup),
        (FirstId + 3, Card.CardHolder.CardInfo, Card.CardTouchMode.Ignore),
        (FirstId + 5, Card.CardHolder.DarkRoom, Card.CardTouchMode.Ignore),
        (FirstId + 2, Card.CardHolder.Trash, Card.CardTouchMode.ListUp),
    ];

    /// <summary>How many cards the sheet lays out (the card to hold, in the sheet facing a camera, comes after them).</summary>
    public static int LayoutCount => layout.Length;

    /// <summary>Registers the sheet's records in the current context's master data unless they are there.</summary>
    public static void EnsureCards()
    {
        if (Orvalen.Models.Card.ID(0) is null)
        {
            Orvalen.Models.Card.InitData(rows);
            return;
        }
        foreach (var row in rows)
            if (Orvalen.Models.Card.ID(row.id) is not { Id: not 0 }) Orvalen.Models.Card.UpdateParam(row);
    }

    /// <summary>
    /// Lays the sheet out in two rows of six around <paramref name="origin"/>, the cards' faces along the pose's +Y and
    /// their tops along its −Z; returns its views in the order of the layout.
    /// </summary>
    public static List<Card> Build(Vector3 origin, Quaternion pose)
    {
        EnsureCards();
        var pool = CardPoolManager.Instance;
        var root = new SceneObject("CardSheet");
        root.Transform.Position = origin;
        root.Transform.Rotation = pose;
        var cards = new List<Card>();
        for (int i = 0; i < layout.Length; i++)
        {
            var (id, holder, mode) = layout[i];
            var card = pool.GetFreeCard(false);
            card.Transform.SetParent(root.Transform, keepWorldPose: false);
            // Left to right as seen: the face's right is the card's −X.
            card.Transform.LocalPosition = new Vector3((2.5f - i % 6) * Step, 0, (i / 6 - 0.5f) * Row);
            card.SetCard(id);
            card.Holder = holder;
            card.HolderIndex = i;
            card.TouchMode = mode;
            card.SetBasePosition();
            card.SceneObject.Name = "Card " + holder + " " + id;
            Badges(card, holder);
            cards.Add(card);
        }
        cards[9].CardShader?.SetShader(CardShader.Type.GrayScale);
        cards[10].CardShader?.SetShader(CardShader.Type.OldBlue);
        cards[8].NumText?.Text = "x3";
        cards[8].NewMark?.SceneObject.SetActive(true);
        // The last of the second row lies face down.
        cards[11].Transform.LocalRotation = Rotation.AngleAxis(180, Vector3.UnitZ);
        return cards;
    }

    private static void Badges(Card card, Card.CardHolder holder)
    {
        switch (holder)
        {
            case Card.CardHolder.Table when card.IsArtifact: card.SetShowParamArtifact(); break;
            case Card.CardHolder.Table: card.SetShowParamMonster(); break;
            case Card.CardHolder.Supply: card.SetShowParamSupply(); break;
            case Card.CardHolder.Hand: card.SetShowParamHand(); break;
            case Card.CardHolder.Select: card.SetShowParamSelect(); break;
            case Card.CardHolder.DarkRoom: card.SetShowParamGet(); break;
            default: card.SetShowParamCheck(); break;
        }
    }

    /// <summary>
    /// The sheet in the duel-frame budget scene: the views laid out on the table, and the hand card following a
    /// pointer that circles over them every frame (drag, drop-place cast, chase move), as a held card does.
    /// </summary>
    public static void BuildForBench(GameHost host)
    {
        // The card quad's top is its −Z: turned round, the lying cards read from a camera on the −Z side.
        var cards = Build(new Vector3(0, 0.02f, -5.5f), Rotation.AngleAxis(180, Vector3.UnitY));
        var held = cards[6];
        held.TmpPickUpOn();
        int frame = 0;
        Card.ScreenState = static () => MainController.SceneState.Battle;
        host.AddPhaseHandler(FramePhase.Update, () =>
        {
            if (!held.IsAlive() || Camera.Main is not { } camera) return;
            frame++;
            float a = frame * 0.05f;
            var centre = camera.WorldToScreenPoint(new Vector3(0, 0.02f, -5.5f));
            held.TmpPickUpDrag(new Vector3(centre.X + 220 * MathF.Cos(a), centre.Y + 60 + 40 * MathF.Sin(a), 0));
        });
    }

    /// <summary>Name of the sheet's card for a script to hold up: a table card in the feature touch mode.</summary>
    public const string HeldCardName = "HeldCard";

    /// <summary>How far from the camera the card to hold lies before it is held.</summary>
    public const float HeldCardDepth = 25;

    /// <summary>A card's width on screen in the sheet facing a camera, in pixels (the card to hold excepted).</summary>
    public const float ViewCardPixels = 150;

    /// <summary>Where the sheet facing a camera puts card <paramref name="index"/>'s centre on screen: two rows of six, the held card right of the second row.</summary>
    public static Vector2 ViewSlot(int index) =>
        index >= layout.Length ? new Vector2(1170, 250) : new Vector2(150 + index % 6 * 170, index < 6 ? 520 : 250);

    /// <summary>
    /// The sheet facing <paramref name="camera"/>, each card 150 pixels wide at its <see cref="ViewSlot"/>, with one more card
    /// to hold up (<see cref="HeldCardName"/>) and damage numbers sliding between the rows under the monster, one always showing.
    /// </summary>
    public static List<Card> BuildInView(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var view = camera.Transform;
        var facing = Card.FacingCamera(camera);
        // The depth at which a card of width 1 spans the wanted pixels.
        float depth = camera.Orthographic ? 10f : camera.PixelHeight / (ViewCardPixels * 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var cards = Build(view.Position + view.Forward * depth, facing);
        var held = CardPoolManager.Instance.GetFreeCard(false);
        held.Transform.SetParent(cards[0].Transform.Parent, keepWorldPose: false);
        held.SetCard(FirstId + 4);
        held.Holder = Card.CardHolder.Table;
        held.TouchMode = Card.CardTouchMode.Feature;
        held.SetShowParamMonster();
        held.SceneObject.Name = HeldCardName;
        cards.Add(held);
        for (int i = 0; i < cards.Count; i++)
        {
            var slot = ViewSlot(i);
            // The card to hold lies as far as a table card does, so holding it lifts it nearer (to depth 10).
            cards[i].Transform.Position = camera.ScreenToWorldPoint(new Vector3(slot, cards[i] == held ? HeldCardDepth : depth));
            cards[i].SetBasePosition();
        }
        // A number floats at depth 15, behind the sheet: it slides in the gap between the rows, under the monster.
        var runner = cards[0].Transform.Parent!.SceneObject.AddComponent<DamageLoop>();
        runner.At = camera.ScreenToWorldPoint(new Vector3(ViewSlot(4).X, (ViewSlot(0).Y + ViewSlot(6).Y) / 2, depth));
        return cards;
    }

    // Starts a damage number every 0.4 s over the same place: each is more than half opaque for about 0.44 s of its
    // 1.01 s, so one always shows.
    private sealed class DamageLoop : Component
    {
        private const float Every = 0.4f;
        private float wait;
        private int hits;

        public Vector3 At { get; set; }

        protected override void OnUpdate()
        {
            wait -= Host.Time.DeltaTime;
            if (wait > 0) return;
            wait = Every;
            hits++;
            CardPoolManager.Instance.GetFreeDamage().Damage(At, 3 + hits % 5);
        }
    }
}
