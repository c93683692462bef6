/*
 * Shows the avatar's rank and a list of the characters it has used, each with a gauge. Open reads
 * everything from Player at that moment, makes one ProfileParts per character and stacks them;
 * Close destroys them again. Both gauges go through Gauge, which divides points by a table entry
 * picked by level, and PanelLook.SetGauge, which turns the fraction into a bar width. Open adds to
 * the rows already held, so Close has to run before the next Open.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The avatar's profile: name and rank with a gauge of the rank points gathered, and a row per character with its
/// level and a gauge of its points within the level. Built each time it opens, emptied when it closes.
/// </summary>
public sealed class ProfileManager : Component
{
    /// <summary>
    /// Rows are 56 high, so 8 is left between them, and the 320 high list view shows five before it
    /// scrolls.
    /// </summary>
    public const float RowPitch = 64;

#pragma warning disable IDE1006 // kept: the panel's scene references
    public Label? avatarName;
    public Label? rankNum;
    /// <summary>
    /// Used twice: Build makes the track this wide, and Open scales the bar against it. The two
    /// must agree, or a full gauge would not match its track.
    /// </summary>
    public float rankGaugeWidth = 417;
    public RectTransform? rankGauge;
    public Func<Transform, ProfileParts>? profilePartsPref;
    public RectTransform? partsBox;
#pragma warning restore IDE1006

    /// <summary>The panel shown and hidden by <see cref="Open"/> and <see cref="Close"/>.</summary>
    public SceneObject? panel;

    /// <summary>
    /// Holds the same rows as the children of partsBox; Open fills both and Close empties both.
    /// </summary>
    internal readonly List<ProfileParts> rows = [];

    /// <summary>
    /// Without an avatar the name is empty, the level is 0 and no character rows are made. The
    /// panel is activated last, once its contents are in place.
    /// </summary>
    public void Open()
    {
        MetaScreen.PlaySe(Sound.SE.Select4);
        var avatar = Player.Instance.Avatar;
        avatarName?.Text = avatar?.Name ?? "";
        var level = avatar?.Level ?? 0;
        rankNum?.Text = level.ToString(CultureInfo.InvariantCulture);
        // The level is the index into the table: at level 3 with 50 points and an entry of 200,
        // the fraction is 0.25 and the bar 104.25 of 417 wide.
        PanelLook.SetGauge(rankGauge, rankGaugeWidth, Gauge(avatar?.Exp ?? 0, Const.RankPointTable, level));
        foreach (var id in avatar?.GetUsedCharacterIDList() ?? [])
        {
            // With no box or no row factory there is nothing to build, but the name, rank and
            // panel still show.
            if (partsBox is null || profilePartsPref is null) break;
            var row = profilePartsPref(partsBox.Transform);
            row.SetChara(id);
            rows.Add(row);
        }
        // Stack also sets the content's height, so it has to run after the last row is added.
        if (partsBox is not null) PanelLook.Stack(partsBox, [.. rows.Select(r => r.SceneObject.GetComponent<RectTransform>()!)], RowPitch);
        panel?.SetActive(true);
    }

    public void Close()
    {
        MetaScreen.PlaySe(Sound.SE.Select3);
        // Destroys the row objects; the list is then cleared so that the next Open does not stack
        // dead rows.
        PanelLook.Clear(partsBox?.Transform);
        rows.Clear();
        panel?.SetActive(false);
    }

    /// <summary>Points over the table's entry at <paramref name="index"/>; an index outside the table gives a full gauge.</summary>
    internal static float Gauge(int points, IReadOnlyList<int> table, int index) =>
        PanelLook.Entry(table, index) is { } full ? PanelLook.Fraction(points, full) : 1f;

    public static ProfileManager Build(Transform screen)
    {
        var holder = LobbyPanelFrame.Holder(nameof(ProfileManager), screen);
        var profile = holder.AddComponent<ProfileManager>();
        // The frame's close button is wired to Close here, so closing by it also empties the list.
        var (root, body) = LobbyPanelFrame.Build("Profile", holder.Transform, Localization.Get("プロフィール"), profile.Close);
        profile.panel = root;
        profile.avatarName = Text("AvatarName", body, new Vector2(-200, 175), new Vector2(460, 44), 28, "", TextAnchor.MiddleLeft);
        profile.avatarName.Font = LobbyPanelFrame.BoldFont;
        Text("RankLabel", body, new Vector2(110, 175), new Vector2(100, 44), 22, Localization.Get("ランク"));
        profile.rankNum = Text("RankNum", body, new Vector2(190, 175), new Vector2(80, 44), 28);
        profile.rankGauge = GaugeBar("RankGauge", body, new Vector2(-5, 130), profile.rankGaugeWidth, LobbyPanelFrame.Gold);
        // The scroll view's content, not the view itself, becomes partsBox, since the rows are its
        // children and Stack resizes it.
        var (_, rows) = PanelLook.ScrollView("CharaList", body, new Vector2(0, -110), new Vector2(860, 320), LobbyPanelFrame.ListColor);
        profile.partsBox = rows;
        profile.profilePartsPref = ProfileParts.Build;
        return profile;
    }

    /// <summary>A gauge track of <paramref name="width"/> with its bar (returned) growing from the left.</summary>
    internal static RectTransform GaugeBar(string name, Transform parent, Vector2 at, float width, Color color)
    {
        var track = Panel(name + "Track", parent, at, new Vector2(width, 18), LobbyPanelFrame.TrackColor);
        track.IsRaycastTarget = false;
        var bar = Panel(name, track.Transform, Vector2.Zero, new Vector2(width, 18), color);
        bar.IsRaycastTarget = false;
        var rect = bar.SceneObject.GetComponent<RectTransform>()!;
        // Anchor and pivot both sit at the track's left edge, so changing only the width moves the
        // right end. With a centred pivot the bar would shrink from both sides.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }
}

/// <summary>One character of the profile: library name, level and the gauge of its points within the level.</summary>
public sealed class ProfileParts : Component
{
    public const string NoName = "----";

#pragma warning disable IDE1006 // kept: the row's scene references
    public Label? charaName;
    public Label? charaLv;
    public float gaugeWidth = 417;
    public RectTransform? gauge;
#pragma warning restore IDE1006

    /// <summary>
    /// Fills the row from the library and the avatar. Open calls it right after the factory has
    /// made the row, as the labels start without the character's data.
    /// </summary>
    public void SetChara(int id)
    {
        var entry = Library.CharaID(id);
        // The entry's own id is compared too, so an entry belonging to another character shows
        // "----" rather than a wrong name.
        charaName?.Text = entry is not null && entry.CharacterId == id ? entry.Name : NoName;
        var avatar = Player.Instance.Avatar;
        // Without an avatar the row falls back to level 1 and 0 points.
        var level = avatar?.GetCharacterLv(id) ?? 1;
        charaLv?.Text = level.ToString(CultureInfo.InvariantCulture);
        PanelLook.SetGauge(gauge, gaugeWidth, ProfileManager.Gauge(avatar?.GetCharacterPoint(id) ?? 0, Const.CharaLevelExpTable, level));
    }

    public static ProfileParts Build(Transform parent)
    {
        var face = Panel("ProfileParts", parent, Vector2.Zero, new Vector2(840, 56), LobbyPanelFrame.RowColor);
        face.IsRaycastTarget = false;
        var row = face.SceneObject.AddComponent<ProfileParts>();
        row.charaName = Text("CharaName", face.Transform, new Vector2(-290, 0), new Vector2(240, 40), 22, "", TextAnchor.MiddleLeft);
        Text("LvLabel", face.Transform, new Vector2(-120, 0), new Vector2(50, 40), 18, "Lv.");
        row.charaLv = Text("CharaLv", face.Transform, new Vector2(-80, 0), new Vector2(50, 40), 22);
        // Built at full width; SetChara then narrows it to the character's fraction.
        row.gauge = ProfileManager.GaugeBar("Gauge", face.Transform, new Vector2(180, 0), row.gaugeWidth, LobbyPanelFrame.BarColor);
        return row;
    }
}
