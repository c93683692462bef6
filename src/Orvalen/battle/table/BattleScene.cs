using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The duel scene "Battle", built from parts in the order <see cref="Parts"/> lists them; a duel view that lands
/// adds its part there. The first part makes the controller and the interface canvas the later parts build under.
/// </summary>
public static class BattleScene
{
    public const string Name = "Battle";

    /// <summary>The duel's parts in build order; each builds its objects into the layout.</summary>
    public static IReadOnlyList<Action<BattleLayout>> Parts { get; } =
    [
        BattleControllerPart.Build,
    ];

    public static BattleController Build()
    {
        var layout = new BattleLayout();
        foreach (var part in Parts) part(layout);
        return layout.Controller ?? throw new InvalidOperationException("the duel scene's first part makes its controller");
    }
}

/// <summary>What the duel scene's parts share while it is built: the controller and the anchors the later parts use.</summary>
public sealed class BattleLayout
{
    public BattleController? Controller { get; set; }

    /// <summary>"BattleUICanvas": the interface canvas (1280 wide, layer "UI").</summary>
    public Transform? UICanvas { get; set; }

    /// <summary>The three skill banners.</summary>
    public PowerOn? PowerOn { get; set; }
}

/// <summary>The controller's part of the duel scene: the controller, the cameras, the interface canvas, the HUD and the banners.</summary>
internal static class BattleControllerPart
{
    public static void Build(BattleLayout layout)
    {
        layout.Controller = new SceneObject(nameof(BattleController)).AddComponent<BattleController>();
    }
}
