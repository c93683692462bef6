using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// The quest list: one panel per quest, the chosen quest's title and description, and the select button that leads
/// to the quest's characters. Back returns to the lobby and puts the deck screens back on battle decks.
/// </summary>
public class QuestController : BaseController
{
    private static readonly ContextSlot<QuestController?> instance = new((QuestController?)null);

#pragma warning disable IDE1006 // kept: the screen's scene references
    public QuestPanel? QuestPanel;
    public Label? QuestContent;
    public Label? QuestTitle;
    public SceneObject? SelectButton;
#pragma warning restore IDE1006

    /// <summary>The panels shown, the layout's first; in quest order.</summary>
    internal readonly List<QuestPanel> panels = [];

    /// <summary>The running quest list, from its start until it is destroyed.</summary>
    public static QuestController? Instance => instance.Value;

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        Sound.PlayBgm(Sound.BGM.Title);
        panels.Clear();
        if (QuestPanel is { } model)
        {
            var quests = Quest.All();
            for (var i = 0; i < quests.Length; i++)
            {
                var panel = i == 0 ? model : SceneObject.Instantiate(model, model.Transform.Parent);
                panel.SetQuestData(quests[i]);
                panels.Add(panel);
            }
            // No quest: the layout's panel would offer nothing.
            if (quests.Length == 0) model.SceneObject.SetActive(false);
        }
        QuestTitle?.Text = "";
        QuestContent?.Text = "";
    }

    /// <summary>A quest panel was chosen: it becomes the player's quest and the select button shows.</summary>
    internal void SelectQuest(Quest quest)
    {
        Player.Instance.Quest = quest;
        QuestTitle?.Text = quest.Title;
        QuestContent?.Text = quest.Content;
        SelectButton?.SetActive(true);
    }

    public void GoToQuestChara()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        MetaScreen.SwitchState(MainController.SceneState.QuestChara, true);
        Player.Instance.Avatar?.SetDeckEditorKind(Const.DeckKindQuest);
    }

    public void GoToLobby()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        MetaScreen.SwitchState(MainController.SceneState.Lobby, true);
        Player.Instance.Avatar?.SetDeckEditorKind(Const.DeckKindBattle);
    }

    protected override void OnDestroyed()
    {
        if (instance.Value == this) instance.Value = null;
        base.OnDestroyed();
    }
}

/// <summary>One quest of the quest list: its title and subtitle; a tap chooses it.</summary>
public sealed class QuestPanel : Component
{
#pragma warning disable IDE1006 // kept: the panel's field names
    public Label? Title;
    public Label? SubTitle;
    public Quest? quest;
#pragma warning restore IDE1006

    public void SetQuestData(Quest data)
    {
        quest = data;
        Title?.Text = data.Title;
        SubTitle?.Text = data.Subtitle;
    }

    public void SelectQuestPanel()
    {
        if (quest is { } chosen) QuestController.Instance?.SelectQuest(chosen);
    }
}
