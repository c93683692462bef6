/*
 * Shows one episode of a character's story and lets the player set its text size. LoadStart comes
 * first: it blanks the page, records which story is wanted and requests a missing text; OpenStory
 * then shows the story or starts a spinner and a routine that checks for it. The wanted story and
 * the option record sit in static context slots, so they outlast a single reader. Show and
 * OnDisabled both end a wait through StopWaiting.
 */
using System.Collections;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The story reader: title, subtitle and the episode's rich text at the player's stored font size (20 to 48). A
/// story not received yet is asked of the data server once; a spinner shows until it is there.
/// </summary>
public class StoryPanel : BaseController
{
    public const float MinFontSize = 20;
    public const float MaxFontSize = 48;
    public const float SpinSeconds = 10;
    public const string Placeholder = "....";

    private static readonly ContextSlot<PanelOptionInfo?> options = new(static _ => null);
    /// <summary>
    /// Written by LoadStart alone and read through the three properties below; the id is 0 until a
    /// story has been chosen.
    /// </summary>
    private static readonly ContextSlot<(int StoryId, int StoryNum, Library? CharaLib)> last = new(static _ => (0, 0, null));

#pragma warning disable IDE1006 // kept: the reader's scene references
    public Label? StoryText;
    public Label? StoryTitle;
    public Label? StorySubTitle;
    public SceneObject? LoadingIndicator;
    public SceneObject? DontTouch;
    public SceneObject? StoryContent;
    public Slider? FontSlider;
#pragma warning restore IDE1006

    /// <summary>
    /// Set only while a wait runs, since Waiting reads it; the routine itself and StopWaiting both
    /// clear it.
    /// </summary>
    private Routine? waiting;
    private Tween? spin;

    /// <summary>The scrolled page holding the text; grows with it.</summary>
    internal RectTransform? Page;

    /// <summary>The stored option record, read once per client.</summary>
    public static PanelOptionInfo PanelOptionInfo => options.Value ??= new PanelOptionInfo().Init();

#pragma warning disable IDE1006 // kept: the reader's class-wide names
    public static int storyId => last.Value.StoryId;
    public static int storyNum => last.Value.StoryNum;
    public static Library? charaLib => last.Value.CharaLib;
#pragma warning restore IDE1006

    /// <summary>True while the reader waits for its story's text.</summary>
    public bool Waiting => waiting is not null;

    public void LoadStart(int num)
    {
        StoryTitle?.Text = Placeholder;
        StorySubTitle?.Text = "";
        StoryText?.Text = "";
        StoryContent?.SetActive(false);
        var lib = Library.CharaID(Player.Instance.StoryCharaID);
        // Without a library for the character the id is 0 and no request is sent.
        var id = lib?.GetStoryId(num) ?? 0;
        last.Value = (id, num, lib);
        // No relayout is needed here, as the text is still empty; Show measures the page once the
        // content is in.
        SetFontSize(PanelOptionInfo.FontSize);
        if (lib is not null && !Story.IsLoaded(id)) PanelRequests.GetStory(lib.Id, num, Player.Instance.Lang);
    }

    public void OpenStory()
    {
        if (Story.IsLoaded(storyId))
        {
            Show();
            return;
        }
        LoadingIndicator?.SetActive(true);
        // A second call during a wait would otherwise leave the earlier turn running beside the
        // new one, with no reference left to kill it. The same goes for the routine stopped below.
        spin?.Kill();
        // A full turn in 10 seconds is 36 degrees a second; the linear ease keeps the speed even
        // where one loop meets the next.
        if (LoadingIndicator is { } spinner)
            spin = spinner.Transform.RotateBy(new Vector3(0, 0, -360), SpinSeconds).WithEase(Ease.Linear).WithLoops(-1).BindTo(spinner);
        StopRoutine(waiting);
        waiting = StartRoutine(WaitForStory(storyId));
    }

    /// <summary>
    /// Checks once a second, so a text may appear up to a second after it arrives. The id is fixed
    /// at the start: if LoadStart has since chosen another story, the old one's arrival shows
    /// nothing.
    /// </summary>
    private IEnumerator WaitForStory(int id)
    {
        while (!Story.IsLoaded(id)) yield return Wait.Seconds(1);
        // Cleared before Show, whose StopWaiting would otherwise stop this routine from inside
        // itself.
        waiting = null;
        if (id == storyId) Show();
    }

    private void Show()
    {
        StopWaiting();
        StoryContent?.SetActive(true);
        var story = Story.ID(storyId);
        StoryTitle?.Text = story?.Title ?? "";
        StorySubTitle?.Text = story?.Subtitle ?? "";
        StoryText?.Text = story?.Content ?? "";
        // Comes after the texts are set, because the height is measured from the content.
        Relayout();
    }

    // The page is as tall as the text at its size, so the scroll view reaches its end.
    private void Relayout()
    {
        if (StoryText is null || Page is null) return;
        var rect = StoryText.SceneObject.GetComponent<RectTransform>()!;
        var height = StoryText.PreferredHeight;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        // The extra 20 leaves 10 above the text, where Build places it, and 10 below: a text 900
        // high gives a page of 920.
        Page.SizeDelta = new Vector2(Page.SizeDelta.X, height + 20);
    }

    /// <summary>
    /// Also runs when nothing is waiting, as when Show is called straight from OpenStory, so the
    /// routine and the tween may be null here.
    /// </summary>
    private void StopWaiting()
    {
        StopRoutine(waiting);
        waiting = null;
        spin?.Kill();
        spin = null;
        LoadingIndicator?.SetActive(false);
    }

    public void CloseStory()
    {
        // The cover belongs to the caller of Build; this class only switches it off. A running
        // wait is not ended here but in OnDisabled.
        DontTouch?.SetActive(false);
        PanelLook.ScaleOut(SceneObject);
    }

    /// <summary>The slider's change: the text and the stored size take its value.</summary>
    public void ChangeFontSize()
    {
        if (FontSlider is null) return;
        // Maps the slider's 0 to 1 onto 20 to 48 in whole sizes: 0.5 gives 34, and 0.3 gives 28.4,
        // rounded to 28.
        var size = MathF.Round(MinFontSize + FontSlider.Value * (MaxFontSize - MinFontSize));
        if (StoryText is not null) StoryText.FontSize = size;
        Relayout();
        PanelOptionInfo.FontSize = size;
        PanelOptionInfo.ChangeSave();
    }

    private void SetFontSize(float size)
    {
        // A stored size outside the range is limited for display only; the record keeps its value
        // until the slider moves.
        size = Math.Clamp(size, MinFontSize, MaxFontSize);
        if (StoryText is not null) StoryText.FontSize = size;
        // The inverse of ChangeFontSize: size 34 puts the slider at 14 / 28 = 0.5. Setting it
        // without notice keeps ChangeFontSize from running and saving during a load.
        FontSlider?.SetValueWithoutNotify((size - MinFontSize) / (MaxFontSize - MinFontSize));
    }

    // Closing ends the wait.
    protected override void OnDisabled()
    {
        StopWaiting();
        base.OnDisabled();
    }

    /// <summary>Forgets the option record read, so that the next reader reads the stored one again (a restart).</summary>
    internal static void ForgetOptions() => options.Value = null;

    public static StoryPanel Build(Transform parent, SceneObject dontTouch)
    {
        var body = Panel("StoryPanel", parent, Vector2.Zero, new Vector2(1040, 640), LobbyPanelFrame.PanelColor);
        var reader = body.SceneObject.AddComponent<StoryPanel>();
        reader.DontTouch = dontTouch;
        reader.StoryTitle = Text("StoryTitle", body.Transform, new Vector2(-150, 280), new Vector2(700, 50), 30, "", TextAnchor.MiddleLeft);
        reader.StoryTitle.Font = LobbyPanelFrame.BoldFont;
        reader.StorySubTitle = Text("StorySubTitle", body.Transform, new Vector2(-150, 238), new Vector2(700, 34), 22, "", TextAnchor.MiddleLeft);
        reader.StorySubTitle.Color = LobbyPanelFrame.CaptionInk;
        Button("StoryClose", body.Transform, new Vector2(440, 280), new Vector2(120, 50), Localization.Get("閉じる"), reader.CloseStory, QuietButtonColor);
        var (scroll, page) = PanelLook.ScrollView("StoryScroll", body.Transform, new Vector2(0, -20), new Vector2(1000, 480), LobbyPanelFrame.ListColor);
        reader.StoryContent = scroll.SceneObject;
        reader.Page = page;
        reader.StoryText = Text("StoryText", page.Transform, Vector2.Zero, new Vector2(960, 460), 32, "", TextAnchor.UpperLeft);
        var textRect = reader.StoryText.SceneObject.GetComponent<RectTransform>()!;
        // Anchored and pivoted at the top, the text keeps its first line in place and grows
        // downwards when Relayout changes its height.
        textRect.AnchorMin = textRect.AnchorMax = new Vector2(0.5f, 1f);
        textRect.Pivot = new Vector2(0.5f, 1f);
        textRect.AnchoredPosition = new Vector2(0, -10);
        reader.StoryText.SupportRichText = true;
        reader.StoryText.VerticalOverflow = VerticalWrapMode.Overflow;
        Text("FontSmall", body.Transform, new Vector2(-240, -290), new Vector2(40, 40), 20, "A");
        reader.FontSlider = Slider("FontSlider", body.Transform, new Vector2(0, -290), new Vector2(420, 16), reader.ChangeFontSize);
        Text("FontLarge", body.Transform, new Vector2(240, -290), new Vector2(50, 50), 36, "A");
        var spinner = Panel("LoadingIndicator", body.Transform, new Vector2(0, -20), new Vector2(80, 80), Color.White);
        spinner.Sprite = Frame("spinner", new Color(1, 1, 1, 0), Color.White, 64, 8);
        spinner.IsRaycastTarget = false;
        Panel("Notch", spinner.Transform, new Vector2(0, 34), new Vector2(16, 16), LobbyPanelFrame.Gold).IsRaycastTarget = false;
        spinner.SceneObject.SetActive(false);
        reader.LoadingIndicator = spinner.SceneObject;
        // The reader is returned inactive, so whoever opens it must activate it as well as call
        // LoadStart and OpenStory.
        body.SceneObject.SetActive(false);
        return reader;
    }
}
