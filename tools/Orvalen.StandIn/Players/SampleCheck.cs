/*
 * Loads the sample tables into sets and maps once, in the constructor, and then compares fixtures,
 * avatars and duels with them in memory. Fixture, Avatar and Duel are the entry points: each
 * clears the shared problems list, lets the private helpers append to it and returns a copy, so
 * one instance runs one check at a time and earlier results stay as they were. Fixture and Avatar
 * share Player, and the deck rules for starter, avatar and duel decks all sit in Deck. Faults in
 * the checked data become lines and the check goes on, except that a duel whose script fails with
 * a FormatException returns that one line. A malformed table throws from the constructor instead.
 */
using System.Text.Json;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Lobby;

namespace Orvalen.StandIn.Players;

/// <summary>
/// Checks the stand-ins' fixture and sample duels against the sample master data: every id names a record,
/// decks are 24 positions in three segments, prices are the catalogue's. Each fault is one line naming where it is.
/// </summary>
public sealed class SampleCheck
{
    /// <summary>
    /// Max is the copy limit of a deck. It applies per Uid, not per card id, so cards with the same
    /// Uid count together.
    /// </summary>
    private sealed record CardInfo(int Chara, int Colour, int Max, int Uid, bool Craftable);

    private readonly Dictionary<int, CardInfo> cards;
    private readonly HashSet<int> parts, notices, achievements, items, characters;
    private readonly Dictionary<int, int> stageSeats;
    /// <summary>
    /// Keyed by shop item id. PartId is taken from the table's item_id column.
    /// </summary>
    private readonly Dictionary<int, (int Price, int PartId, int Currency)> shopItems;
    private readonly Dictionary<int, int> packPrices;
    /// <summary>
    /// Shared by the checks and their helpers, which is why the helpers return nothing. It holds
    /// only the faults of the check now running.
    /// </summary>
    private readonly List<string> problems = [];

    /// <summary>Reads the sample tables (Japanese folder) once.</summary>
    public SampleCheck()
    {
        // ToDictionary throws on a repeated id, so a card, stage, shop item or pack listed twice
        // stops construction; the sets built below just merge repeats.
        cards = Rows("card").ToDictionary(r => Int(r, "id"), r => new CardInfo(Int(r, "charactor_id"), Int(r, "color"), Int(r, "max"), Int(r, "card_uid"), r.GetProperty("craftable").GetBoolean()));
        parts = [.. Rows("avatar_part").Select(r => Int(r, "id"))];
        notices = [.. Rows("notice").Select(r => Int(r, "id"))];
        achievements = [.. Rows("achievement").Select(r => Int(r, "id"))];
        items = [.. Rows("item").Select(r => Int(r, "id"))];
        characters = [.. Rows("library").Select(r => Int(r, "charactor_id"))];
        stageSeats = Rows("stage").ToDictionary(r => Int(r, "id"), r => Int(r, "player_num"));
        shopItems = Rows("shop_item").ToDictionary(r => Int(r, "id"), r => (Int(r, "price"), Int(r, "item_id"), Int(r, "currency")));
        packPrices = Rows("real_money_item").ToDictionary(r => Int(r, "id"), r => Int(r, "price"));
    }

    /// <summary>Every fault of the fixture.</summary>
    public IReadOnlyList<string> Fixture(LobbyFixture f)
    {
        // Without this, the faults of an earlier check on the same instance would be reported
        // again.
        problems.Clear();
        Player("player", f.Player);
        var s = f.Starter;
        Characters("starter", s.Characters);
        // Starter decks are held to the full rules of a verified deck with segments fixed at 0-8,
        // 8-16 and 16-24. Passing null for the owned copies skips the ownership rule.
        for (var i = 0; i < s.Decks.Count; i++)
            Deck($"starter deck {i}", 8, 16, s.Decks[i], verified: true, owned: null);
        // The loop above reports nothing for an empty list, so a missing starter deck needs a line
        // of its own.
        if (s.Decks.Count == 0)
            problems.Add("starter: no starter deck");
        Notices("starter", s.Notices);
        foreach (var m in s.Missions)
            Known(achievements, m.AchievementId, $"starter mission {m.InvId}: achievement");
        foreach (var i in s.Items)
            Known(items, i.ItemId, $"starter item {i.InvId}: item");
        // The index runs on across the flattened sets: if the first set holds three outfits, the
        // first outfit of the second set is reported as number 3.
        foreach (var (outfit, n) in f.RegistrationOutfits.SelectMany(set => set).Select((o, n) => (o, n)))
            foreach (var piece in outfit.Split(','))
                if (!int.TryParse(piece, out var part) || !parts.Contains(part))
                    problems.Add($"registration outfit {n}: part {piece} is not in the master data");
        foreach (var rule in f.Crafting)
        {
            // An unknown card has no record to compare with, so the rule gets this one line and
            // its other tests are skipped.
            if (!cards.TryGetValue(rule.CardId, out var card))
            {
                problems.Add($"crafting: card {rule.CardId} is not in the master data");
                continue;
            }
            if (rule.Colour != card.Colour)
                problems.Add($"crafting: card {rule.CardId} is colour {card.Colour}, not {rule.Colour}");
            // A compose cost of 0 passes for a card that is not craftable; only a positive cost
            // needs the craftable flag.
            if (rule.ComposeCost > 0 && !card.Craftable)
                problems.Add($"crafting: card {rule.CardId} cannot be composed");
            // A gold version is recognised by a Uid that differs from its own card id. Rules
            // without the gold flag are not tested for the opposite.
            if (rule.Gold && card.Uid == rule.CardId)
                problems.Add($"crafting: card {rule.CardId} is not a gold version");
        }
        // The branches are exclusive, so an item yields at most one line: unknown id first, then
        // price or part, and currency only when those two agree.
        foreach (var item in f.Shop)
            if (!shopItems.TryGetValue(item.ShopItemId, out var sold))
                problems.Add($"shop: item {item.ShopItemId} is not in the master data");
            else if ((sold.Price, sold.PartId) != (item.Price, item.PartId))
                problems.Add($"shop: item {item.ShopItemId} is part {sold.PartId} for {sold.Price}, not part {item.PartId} for {item.Price}");
            else if (sold.Currency != item.Currency)
                problems.Add($"shop: item {item.ShopItemId} is paid in currency {sold.Currency}, not {item.Currency}");
        foreach (var pack in f.CardPacks)
        {
            if (!packPrices.TryGetValue(pack.ItemId, out var price))
                problems.Add($"card pack {pack.ItemId} is not in the master data");
            else if (price != pack.Price)
                problems.Add($"card pack {pack.ItemId} costs {price}, not {pack.Price}");
            // The cards are checked even when the pack's own id or price was faulty.
            foreach (var card in pack.Cards)
                Known(cards.Keys, card, $"card pack {pack.ItemId}: card");
        }
        // A copy, because the next check clears the list.
        return [.. problems];
    }

    /// <summary>Every fault of one avatar as the stand-ins keep it (a new one, or one read back from a state file).</summary>
    public IReadOnlyList<string> Avatar(PlayerData avatar)
    {
        problems.Clear();
        Player("avatar", avatar);
        return [.. problems];
    }

    /// <summary>Every fault of a sample duel: stage, seats, card ids, the powers' seats and timings, the opponent's seat and the result record.</summary>
    public IReadOnlyList<string> Duel(BattleScenarios.SampleDuel duel)
    {
        problems.Clear();
        var name = $"duel {duel.Name}";
        BattleScenario scenario;
        try
        {
            // Everything below reads the parsed scenario, so text that cannot be parsed ends the
            // check here with the parser's message as the only fault.
            scenario = BattleScenarios.Scenario(duel);
        }
        catch (FormatException e)
        {
            return [$"{name}: {e.Message}"];
        }
        // The room line is parsed again for values taken by position: 0 is the seat count, 18 the
        // own seat and 13 onwards one deck per seat. Trimming also removes a carriage return left
        // by the split, and the range drops the "room " prefix before parsing.
        var room = BattleScriptLine.Parse(duel.Text.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("room ", StringComparison.Ordinal))["room ".Length..]).Values;
        int seats = (int)room[0], own = (int)room[18];
        if (!stageSeats.TryGetValue(scenario.StageId, out var stageSeatCount))
            problems.Add($"{name}: stage {scenario.StageId} is not in the master data");
        else if (seats > stageSeatCount)
            problems.Add($"{name}: {seats} seats on stage {scenario.StageId}, which takes {stageSeatCount}");
        // Seats count from 0, so with 2 seats the own seat must be 0 or 1.
        if (scenario.AvatarIds.Count != seats || own < 0 || own >= seats)
            problems.Add($"{name}: {scenario.AvatarIds.Count} avatars for {seats} seats, own seat {own}");
        // The own seat is left out first, so an opponent id found only there is still reported.
        if (scenario.AvatarIds.Select((id, seat) => (id, seat)).Where(x => x.seat != own).All(x => x.id != duel.OpponentId))
            problems.Add($"{name}: the opponent {duel.OpponentId} has no seat");
        foreach (var card in scenario.RoomCardIds)
            Known(cards.Keys, card, $"{name}: room card");
        // The length is tested here first, so a wrong one gets a single line in terms of cards and
        // Deck is called only with 24 positions.
        for (var seat = 0; seat < seats; seat++)
            if (((int[])room[13 + seat]).Length != 24)
                problems.Add($"{name}: seat {seat}'s deck has {((int[])room[13 + seat]).Length} cards, not 24");
            else
                Deck($"{name}: seat {seat}'s deck", 8, 16, (int[])room[13 + seat], verified: true, owned: null);
        // A stage id of 0 counts as not set and is skipped; any other must be in the stage table.
        // One line covers all three ids.
        if (duel.Stages.Rank != 0 && !stageSeats.ContainsKey(duel.Stages.Rank) || duel.Stages.Casual != 0 && !stageSeats.ContainsKey(duel.Stages.Casual)
            || duel.Stages.Event != 0 && !stageSeats.ContainsKey(duel.Stages.Event))
            problems.Add($"{name}: stage ids {duel.Stages} are not all in the master data");
        foreach (var p in duel.OpponentParts.Split(','))
            if (!int.TryParse(p, out var part) || !parts.Contains(part))
                problems.Add($"{name}: opponent part {p} is not in the master data");
        // Only the send steps are parsed, in script order; the test for the last message further
        // down relies on that order.
        var sends = scenario.Steps.Where(s => s.Kind == BattleScenario.StepKind.Send).Select(s => BattleScriptLine.Parse(s.Text)).ToList();
        foreach (var (message, values) in sends.Where(s => s.Name is "ScEntrantDrawCardEvent"))
            foreach (var card in (int[])values[0])
                Known(cards.Keys, card, $"{name}: drawn card");
        foreach (var (message, values) in sends.Where(s => s.Name is "ScEntrantCardPowerOnEvent" or "ScTableCardPowerOnEvent"))
        {
            bool table = message == "ScTableCardPowerOnEvent";
            // A table power carries no seat, so its values sit one place earlier: card and timing
            // are values 0 and 1, against seat, card and timing at 0, 1 and 2. The seat of -1 only
            // fills the variable and is not tested.
            int seat = table ? -1 : (int)values[0], card = (int)values[table ? 0 : 1], timing = (int)values[table ? 1 : 2];
            var whose = table ? "the table's power" : $"seat {seat}'s power";
            if (!table && seat >= seats)
                problems.Add($"{name}: a power of seat {seat}, there are {seats} seats");
            Known(cards.Keys, card, $"{name}: {whose}: card");
            if (timing is < 1 or > 7)
                problems.Add($"{name}: {whose} of card {card} has timing {timing}, not 1 to 7");
        }
        var finish = sends.Where(s => s.Name == "ScGameFinish").Select(s => (int[])s.Values[0]).ToList();
        // The count is tested first, so the last element is read only when at least one message
        // was sent.
        if (finish.Count != 1 || sends[^1].Name != "ScGameFinish")
            problems.Add($"{name}: the last message sent is not the one result record");
        foreach (var result in finish)
        {
            // One leading value and then nine per seat: two seats need 1 + 9 * 2 = 19 values. A
            // wrong length must stop here, since the slices below would cut rows in the wrong
            // places or run past the end.
            if (result.Length != 1 + 9 * seats)
            {
                problems.Add($"{name}: a result of {result.Length} values for {seats} seats");
                continue;
            }
            // Row 0 is values 1 to 9 and row 1 is values 10 to 18; the leading value is not
            // checked.
            var rows = Enumerable.Range(0, seats).Select(r => result[(1 + 9 * r)..(10 + 9 * r)]).ToList();
            // The first value of a row is its seat. Rows may come in any order, but sorted they
            // must give 0, 1 and so on, which catches both a repeated and a missing seat.
            if (!rows.Select(r => r[0]).Order().SequenceEqual(Enumerable.Range(0, seats)))
                problems.Add($"{name}: the result's rows do not name every seat once");
            foreach (var chara in rows.SelectMany(r => r[3..6]))
                Known(characters, chara, $"{name}: result character");
        }
        return [.. problems];
    }

    private void Player(string where, PlayerData p)
    {
        Characters(where, p.Characters);
        foreach (var c in p.Cards)
            Known(cards.Keys, c.CardId, $"{where} card copy {c.InvId}: card");
        // Copies held per card id, for example 3 for a card with three inventory entries. Deck
        // compares its own counts with these.
        var owned = p.Cards.GroupBy(c => c.CardId).ToDictionary(g => g.Key, g => g.Count());
        foreach (var d in p.Decks)
            Deck($"{where} deck {d.Id}", d.NextIdxTwo, d.NextIdxThree, d.Cards, d.Verified, owned);
        foreach (var part in p.Parts)
            Known(parts, part.PartId, $"{where} part {part.InvId}: part");
        Notices(where, p.Notices);
        foreach (var m in p.Missions)
            Known(achievements, m.AchievementId, $"{where} mission {m.InvId}: achievement");
        foreach (var i in p.Items)
            Known(items, i.ItemId, $"{where} item {i.InvId}: item");
        // Cards, decks, parts, notices, missions and items draw on one id sequence, so an id may
        // not repeat even between different lists.
        var ids = p.Cards.Select(c => c.InvId).Concat(p.Decks.Select(d => d.Id)).Concat(p.Parts.Select(x => x.InvId))
            .Concat(p.Notices.Select(n => n.InvId)).Concat(p.Missions.Select(m => m.InvId)).Concat(p.Items.Select(i => i.InvId)).ToList();
        if (ids.Count != ids.Distinct().Count())
            problems.Add($"{where}: an inventory or deck id is used twice");
        // TakeId hands out NextId itself and then raises it, so NextId must be greater than the
        // highest id held: with 20004 held, 20005 passes and 20004 is a fault. Max throws on an
        // empty list, hence the count test.
        if (ids.Count > 0 && ids.Max() >= p.NextId)
            problems.Add($"{where}: the next id {p.NextId} is not above every id held");
    }

    private void Characters(string where, IEnumerable<PlayerData.CharacterLevel> list)
    {
        foreach (var c in list)
            Known(characters, c.CharaId, $"{where}: character");
    }

    private void Notices(string where, IEnumerable<PlayerData.Notice> list)
    {
        foreach (var n in list)
        {
            Known(notices, n.NoticeId, $"{where} notice {n.InvId}: notice");
            foreach (var card in n.RewardCards)
                Known(cards.Keys, card, $"{where} notice {n.InvId}: reward card");
        }
    }

    // A deck: 24 positions, ordered segment starts, known cards. A verified deck is full, keeps each segment to one
    // character, stays within each card's copy limit and (when the owner's copies are given) uses only owned copies.
    private void Deck(string where, int two, int three, int[] deck, bool verified, Dictionary<int, int>? owned)
    {
        // The rules below slice up to position 24, so a deck of another length is reported and
        // left.
        if (deck.Length != 24)
        {
            problems.Add($"{where}: {deck.Length} positions, not 24");
            return;
        }
        // Ordered starts keep the slices below valid. Equal starts pass here, but in a verified
        // deck the empty segment they make is reported as not one character's.
        if (!(0 <= two && two <= three && three <= 24))
        {
            problems.Add($"{where}: segment starts {two} and {three} are out of order");
            return;
        }
        // 0 marks an empty position, not a card.
        foreach (var card in deck.Where(c => c != 0))
            Known(cards.Keys, card, $"{where}: card");
        // An unverified deck may have gaps, mixed characters or too many copies; only its shape
        // and card ids matter.
        if (!verified)
            return;
        if (deck.Contains(0))
            problems.Add($"{where}: verified with an empty position");
        foreach (var (from, to) in new[] { (0, two), (two, three), (three, 24) })
        {
            // Unknown cards were reported above and are left out, as looking them up would throw.
            // A segment with no known card gives a count of 0, which fails before the first
            // character is read.
            var charas = deck[from..to].Where(cards.ContainsKey).Select(c => cards[c].Chara).Distinct().ToList();
            if (charas.Count != 1 || !characters.Contains(charas[0]))
                problems.Add($"{where}: segment {from}-{to} is not one character's");
        }
        // Counted by Uid: two copies each of two cards with the same Uid make 4, a fault when the
        // limit is 3. The limit comes from the group's first card in the deck.
        foreach (var g in deck.Where(cards.ContainsKey).GroupBy(c => cards[c].Uid))
            if (g.Count() > cards[g.First()].Max)
                problems.Add($"{where}: {g.Count()} copies of card {g.Key}, the limit is {cards[g.First()].Max}");
        // Ownership is counted by exact card id, unlike the limit above, so owning one version
        // does not cover another with the same Uid. A card not owned counts as 0.
        if (owned is not null)
            foreach (var g in deck.Where(c => c != 0).GroupBy(c => c))
                if (owned.GetValueOrDefault(g.Key) < g.Count())
                    problems.Add($"{where}: {g.Count()} copies of card {g.Key}, {owned.GetValueOrDefault(g.Key)} owned");
    }

    private void Known(IEnumerable<int> table, int id, string what)
    {
        // The tables passed in are hash sets or dictionary keys, so Contains uses their own lookup
        // and does not scan.
        if (!table.Contains(id))
            problems.Add($"{what} {id} is not in the master data");
    }

    private static IEnumerable<JsonElement> Rows(string table)
    {
        using var doc = JsonDocument.Parse(SampleMasterData.ReadTable("", table));
        // The document is disposed on return, so each element is cloned to stay readable, and the
        // list is filled before that happens.
        return [.. doc.RootElement.GetProperty("Array").EnumerateArray().Select(e => e.Clone())];
    }

    /// <summary>
    /// Throws when the column is missing or is not a 32-bit integer; nothing is replaced by a
    /// default.
    /// </summary>
    private static int Int(JsonElement row, string name) => row.GetProperty(name).GetInt32();
}
