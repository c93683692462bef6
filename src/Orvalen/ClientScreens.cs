using Orvalen.Battle;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Shell;

namespace Orvalen;

/// <summary>
/// The screens that live above the shell, registered with the screen registry of a host; a new screen adds
/// its builder here. <see cref="Boot"/> is the client's start with every screen in place.
/// </summary>
public static class ClientScreens
{
    /// <summary>Registers the shell's scenes and every screen above it on <paramref name="host"/>.</summary>
    public static void Register(GameHost host, bool silenceLog = true)
    {
        ClientScenes.Register(host, silenceLog);
        ScreenRegistry.Register(host, MainController.SceneState.Lobby, static () => LobbyScene.Build());
        ScreenRegistry.Register(host, MainController.SceneState.Battle, static () => BattleScene.Build());
        ScreenRegistry.Register(host, MainController.SceneState.Match, static () => MatchScene.Build());
        ScreenRegistry.Register(host, MainController.SceneState.DeckSelect, static () => DeckSelectScene.Build());
        ScreenRegistry.Register(host, MainController.SceneState.Quest, static () => QuestScene.BuildQuest());
        ScreenRegistry.Register(host, MainController.SceneState.QuestChara, static () => QuestScene.BuildQuestChara());
        ScreenRegistry.Register(host, MainController.SceneState.DeckEdit, static () => DeckEditScene.Build());
        ScreenRegistry.Register(host, MainController.SceneState.AvatarCloset, static () => AvatarClosetScene.Build());
        ScreenRegistry.Register(host, MainController.SceneState.Shop, static () => ShopScene.Build());
        ScreenRegistry.Register(host, MainController.SceneState.Darkroom, static () => DarkroomScene.Build());
        ScreenRegistry.Register(host, MainController.SceneState.CharaLibrary, static () => CharaLibraryController.Build());
        ScreenRegistry.Register(host, MainController.SceneState.CharaStory, static () => CharaStoryController.Build());
        BattleStageTemplates.Register(host.Resources);
        FigureTemplates.Register(host.Resources);
    }

    /// <summary>Registers every screen and asks for the boot scene; the client starts in the next frame.</summary>
    public static void Boot(GameHost host, bool silenceLog = true)
    {
        Register(host, silenceLog);
        host.Scenes.LoadAdditive(ClientScenes.BootScene);
    }
}
