using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The duel controller's two tutorial markers, the tap marker and the card pointer: effect players of their own in
/// layer "UI", which the effect camera draws over the table, the cards and the dice.
/// </summary>
internal static class TutorialEffectsPart
{
    public const string TapName = "TutorialTapEffect";
    public const string CardName = "TutorialCardEffect";

    public static void Build(BattleLayout layout)
    {
        if (layout.Controller is not { } controller) return;
        StandardLayers.Define();
        controller.tutorialTapEffect = Player(TapName);
        controller.tutorialCardEffect = Player(CardName);
    }

    private static BattleEffectPlayer Player(string name) =>
        new SceneObject(name) { Layer = StandardLayers.UI }.AddComponent<BattleEffectPlayer>();
}
