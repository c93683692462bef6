using System.Globalization;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// The quest's character and chapter screen. In CharaSelect it shows the quest's characters and the quest deck
/// (the arrows step through the quest decks; only the deck's characters can be chosen); choosing a character
/// slides the chapter list in (StageSelect), and choosing a chapter shows its details.
/// </summary>
public class QuestCharaController : BaseController
{
#pragma warning disable IDE1006 // kept: the screen's names
    public enum SceneState
    {
        CharaSelect = 0,
        StageSelect = 1,
    }

    public const string StageSelectTitle = "STAGE SELECT";
    public const string CharaSelectTitle = "CHARACTER SELECT";

    /// <summary>How long a view change slides.</summary>
    public const float SlideSeconds = 0.5f;

    public QuestCharaPanel? QuestCharaPanel;
    public Label? QuestTitle;
    public DeckSelectDeck? CurrentDeck;
    public Label? ChapterTitleText;
    public Label? ChapterTitleContent;
    public Label? NoticeContent;
    public Label? NeedEnergy;
    public SceneObject? CharaSelectView;
    public SceneObject? CharaSelectCaption;
    public SceneObject? StageCaption;
    public SceneObject? StageView;
    public QuestStagePanel? StagePanel;
    public List<QuestStagePanel> StagePanelSet = [];
    public Label? Title;
    public int currentSupplyDeckIndex;
    public float CharaSelectY;
    public float CharaSelectCaptionY;
    public float StageSelectX;
    public float StageSelectCaptionX;
    public CurrentSelectDeck? currentSelectDeck;
    public QuestCharaPanel[] CharaPanelSet = [];
    public SceneState state;
#pragma warning restore IDE1006

    private static readonly ContextSlot<QuestCharaController?> instance = new((QuestCharaController?)null);

    /// <summary>The running character screen, from its start until it is destroyed.</summary>
    public static QuestCharaController? Instance => instance.Value;

    private int QuestId => Player.Instance.Quest?.Id ?? 0;

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        state = SceneState.CharaSelect;
        CharaSelectY = CharaSelectView?.Transform.Position.Y ?? 0;
        CharaSelectCaptionY = CharaSelectCaption?.Transform.Position.Y ?? 0;
        StageSelectX = StageView?.Transform.Position.X ?? 0;
        StageSelectCaptionX = StageCaption?.Transform.Position.X ?? 0;
        Sound.PlayBgm(Sound.BGM.Title);

        if (Player.Instance.Quest is null) Debugger.LogRed("QuestCharaController: started with no quest chosen");
        var charas = QuestChapter.GetQuestCharas(QuestId);
        QuestTitle?.Text = Player.Instance.Quest?.Title ?? "";
        currentSelectDeck = new CurrentSelectDeck().Init();
        MakeCharaPanels(charas);
        CurrentDeck?.SetEmpty();

        if (currentSelectDeck.DeckID <= 0) return;
        var decks = QuestDecks();
        var found = decks.FindIndex(d => d.ID == currentSelectDeck.DeckID);
        if (found >= 0)
        {
            currentSupplyDeckIndex = found;
            CurrentDeck?.SetDeck(found, decks[found], null);
        }
        UpdateDeck();
    }

    // Every copy is made before any panel is filled, so each starts from the layout's title.
    private void MakeCharaPanels(int[] charas)
    {
        if (QuestCharaPanel is not { } model)
        {
            CharaPanelSet = [];
            return;
        }
        var made = new QuestCharaPanel[charas.Length];
        for (var i = 0; i < charas.Length; i++)
            made[i] = i == 0 ? model : SceneObject.Instantiate(model, model.Transform.Parent);
        if (charas.Length == 0) model.SceneObject.SetActive(false);
        for (var i = 0; i < charas.Length; i++)
            made[i].SetCharaData(charas[i]);
        CharaPanelSet = made;
    }

    private static List<SupplyCardDeck> QuestDecks() => Player.Instance.Avatar?.SupplyCardDecks ?? [];

    /// <summary>Only the characters of the current deck's three segments can be chosen; none without quest decks.</summary>
    public void UpdateDeck()
    {
        var decks = QuestDecks();
        var inDeck = currentSupplyDeckIndex >= 0 && currentSupplyDeckIndex < decks.Count ? decks[currentSupplyDeckIndex].GetCharacterID() : [];
        foreach (var panel in CharaPanelSet)
        {
            var live = panel.CharaId != 0 && inDeck.Contains(panel.CharaId);
            panel.CharaButton?.Interactable = live;
            panel.CharaImageButton?.Interactable = live;
        }
    }

    /// <summary>The deck arrows: the next (+1) or previous (-1) quest deck, wrapping round; nothing without quest decks.</summary>
    public void ChangeDeck(int i)
    {
        var decks = QuestDecks();
        if (decks.Count == 0) return;
        currentSupplyDeckIndex += i;
        if (currentSupplyDeckIndex >= decks.Count) currentSupplyDeckIndex = 0;
        if (currentSupplyDeckIndex < 0) currentSupplyDeckIndex = decks.Count - 1;
        var deck = decks[currentSupplyDeckIndex];
        CurrentDeck?.SetDeck(currentSupplyDeckIndex, deck, null);
        (currentSelectDeck ??= new CurrentSelectDeck().Init()).SetDeck(deck);
        UpdateDeck();
    }

    /// <summary>A character was chosen: its chapters are listed and the chapter view slides in.</summary>
    internal void SelectChara(int charaId)
    {
        Player.Instance.QuestCharaID = charaId;
        UpdateStagePanelList();
        state = SceneState.StageSelect;
        UpdateStage();
    }

    /// <summary>One panel per chapter of the chosen character; panels made for an earlier character are used again.</summary>
    public void UpdateStagePanelList()
    {
        var chapters = QuestChapter.GetQuestChapters(QuestId, Player.Instance.QuestCharaID);
        foreach (var panel in StagePanelSet)
            panel.SceneObject.SetActive(false);
        if (StagePanel is not { } model) return;
        for (var k = 0; k < chapters.Length; k++)
        {
            if (k >= StagePanelSet.Count)
                StagePanelSet.Add(k == 0 ? model : SceneObject.Instantiate(model, model.Transform.Parent));
            var panel = StagePanelSet[k];
            panel.SceneObject.SetActive(true);
            panel.SetQuestData(chapters[k]);
        }
    }

    /// <summary>A chapter was chosen: only its panel is marked and its details show (a chapter without a notice has no description).</summary>
    internal void SelectChapter(QuestStagePanel chosen, QuestChapter chapter)
    {
        Player.Instance.QuestChapter = chapter;
        foreach (var panel in StagePanelSet)
            panel.Selected?.SetActive(false);
        ChapterTitleText?.Text = chapter.Title;
        ChapterTitleContent?.Text = chapter.Content;
        NoticeContent?.Text = chapter.Notice?.Html ?? "";
        NeedEnergy?.Text = chapter.NeedEnergy.ToString(CultureInfo.InvariantCulture);
        chosen.Selected?.SetActive(true);
    }

    /// <summary>Slides the views to the current state's places.</summary>
    public void UpdateStage()
    {
        var stage = state == SceneState.StageSelect;
        Title?.Text = stage ? StageSelectTitle : CharaSelectTitle;
        StageView?.SetActive(true);
        StageCaption?.SetActive(true);
        MetaScreen.PlaySe(Sound.SE.Button1);
        if (stage)
        {
            Slide(CharaSelectView, 1, 650, local: true);
            Slide(CharaSelectCaption, 1, -550, local: true);
            Slide(StageView, 0, -213, local: true);
            Slide(StageCaption, 0, -55, local: true);
        }
        else
        {
            Slide(CharaSelectView, 1, CharaSelectY, local: false);
            Slide(CharaSelectCaption, 1, CharaSelectCaptionY, local: false);
            Slide(StageView, 0, StageSelectX, local: false);
            Slide(StageCaption, 0, StageSelectCaptionX, local: false);
        }
    }

    private void Slide(SceneObject? view, int axis, float to, bool local)
    {
        if (view is null) return;
        view.Transform.KillTweens();
        view.Transform.MoveAxisTo(axis, to, SlideSeconds, local).WithEase(Ease.OutExpo).BindTo(SceneObject);
    }

    public void GoToQuestDeckEditor()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        MetaScreen.SwitchState(MainController.SceneState.DeckSelect, true);
    }

    /// <summary>Back: from the chapters to the characters, from the characters to the quest list.</summary>
    public void BackButton()
    {
        if (state == SceneState.StageSelect)
        {
            state = SceneState.CharaSelect;
            UpdateStage();
            return;
        }
        MetaScreen.SwitchState(MainController.SceneState.Quest, true);
    }

    protected override void OnDestroyed()
    {
        if (instance.Value == this) instance.Value = null;
        base.OnDestroyed();
    }
}

/// <summary>One character of a quest: name, picture and the two buttons that choose it.</summary>
public sealed class QuestCharaPanel : Component
{
    public const string NamePlaceholder = "__NAME__";

#pragma warning disable IDE1006 // kept: the panel's field names
    public Label? Title;
    public Image? Chara;
    public Button? CharaButton;
    public Button? CharaImageButton;
    public Library? library;
#pragma warning restore IDE1006

    /// <summary>The character shown; 0 before the panel is filled.</summary>
    public int CharaId { get; private set; }

    /// <summary>
    /// Fills the panel from the character's library entry. A character without one is named by its id (logged);
    /// a picture the pool lacks leaves the layout's.
    /// </summary>
    public void SetCharaData(int charaId)
    {
        CharaId = charaId;
        library = Library.CharaID(charaId);
        var name = library?.Name ?? charaId.ToString(CultureInfo.InvariantCulture);
        if (library is null) Debugger.LogRed("QuestCharaPanel: no library entry for character", charaId);
        Title?.Text = (Title.Text ?? "").Replace(NamePlaceholder, name, StringComparison.Ordinal);
        if (Chara is not { } image || library is null) return;
        if (SpriteManager.Instance?.GetSprite(library.QuestSelectCharaImage) is not { } sprite) return;
        image.Sprite = sprite;
        image.Color = Color.White;
        var pool = OVMaterial.GetInstance();
        var material = new Material(pool.GetData(library.QuestSelectCharaMat));
        material.SetTexture(Material.MaskTextureProperty, pool.GetMask(library.QuestSelectCharaMat + "Alpha"));
        image.Material = material;
    }

    public void SelectQuestPanel()
    {
        if (CharaId != 0) QuestCharaController.Instance?.SelectChara(CharaId);
    }
}

/// <summary>One chapter of the chosen character: title and subtitle, the cleared and selected marks.</summary>
public sealed class QuestStagePanel : Component
{
#pragma warning disable IDE1006 // kept: the panel's field names
    public Label? Title;
    public Label? SubTitle;
    public SceneObject? Clear;
    public SceneObject? Selected;
    public QuestChapter? questChapter;
#pragma warning restore IDE1006

    public void SetQuestData(QuestChapter chapter)
    {
        questChapter = chapter;
        Title?.Text = chapter.Title;
        SubTitle?.Text = chapter.Subtitle;
        Clear?.SetActive(false);
    }

    public void SelectQuestStagePanel()
    {
        if (questChapter is { } chapter) QuestCharaController.Instance?.SelectChapter(this, chapter);
    }
}
