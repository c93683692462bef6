/*
 * Builds the duel scene from BattleScene.Parts on a host without a window and checks what the
 * parts leave behind. Some tests read the layout straight after the build, one runs frames to let
 * the controller start, and others compute projections or a render list from the cameras. The last
 * two cover the stages: templates for the sample stage tables, and the generated stage used when a
 * picture has no template. The host is made anew for each test and is shared by the build, the
 * name lookups and the resources.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn.Assets;

namespace Orvalen.Tests.Battle;

/// <summary>The duel scene as built: its layout, its cameras and the stage templates, on a headless host.</summary>
public sealed class BattleSceneTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameHost host;

    public BattleSceneTests()
    {
        host = new GameHost(clock, clock);
        ClientScreens.Register(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Runs the parts in their listed order over one shared layout, which collects the references,
    /// while the objects themselves land in the host. Call it once per test: a second build would
    /// leave two objects under the same name for FindByName to choose from.
    /// </summary>
    private BattleLayout BuildLayout()
    {
        var layout = new BattleLayout();
        foreach (var part in BattleScene.Parts) part(layout);
        return layout;
    }

    [Fact]
    public void The_scene_sets_every_layout_field_and_the_names_the_start_step_looks_up()
    {
        Assert.True(ScreenRegistry.IsRegistered(host, MainController.SceneState.Battle));
        var layout = BuildLayout();
        var c = layout.Controller!;

        Assert.All(new object?[]
        {
            c.playerUIBar, c.UIEffectCamera, c.DiceCamera, c.stage, c.battleUICardText, c.battleUICardName, c.battleUICardPanel,
            c.deckCountInfo, c.discardCountInfo, c.graveCountInfo, c.sunMoonMark.SunImage, c.sunMoonMark.MoonImage,
            layout.UICanvas, layout.MainCamera, layout.UICamera, layout.PowerOn,
        }, Assert.NotNull);
        // Y grows upwards, so a raised mark needs a larger value than a lowered one; equal values
        // would leave the mark without any movement.
        Assert.True(c.sunMoonMark.SunUpY > c.sunMoonMark.SunDownY && c.sunMoonMark.MoonUpY > c.sunMoonMark.MoonDownY);

        var canvas = host.FindByName("BattleUICanvas")!;
        Assert.Same(layout.UICanvas, canvas.Transform);
        Assert.Equal("UI", Layers.LayerToName(canvas.Layer));
        Assert.Same(layout.UICamera, canvas.GetComponent<Canvas>()!.WorldCamera);
        Assert.Equal(1280, canvas.GetComponent<CanvasScaler>()!.ReferenceWidth);
        var playerUI = host.FindByName("PlayerUI")!;
        Assert.Same(canvas.Transform, playerUI.Transform.Parent);

        // The text panel starts hidden and fades through its canvas group.
        Assert.Equal(0, c.battleUICardPanel!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(c.battleUICardName!.FontSize >= 20 && c.battleUICardText!.FontSize >= 16);

        // The bar, the dice and effect cameras already sit where the start step puts them.
        var main = Camera.Main!;
        Assert.Same(layout.MainCamera, main);
        // With the main camera as parent, the bar and both extra cameras follow it when it moves,
        // which keeps them lined up with the table view.
        Assert.Equal([main.Transform, main.Transform, main.Transform], new[] { c.playerUIBar!.Parent, c.DiceCamera!.Transform.Parent, c.UIEffectCamera!.Transform.Parent });
        Assert.Equal(new Vector3(0, -0.67f, 0), c.playerUIBar.LocalPosition);

        var banners = layout.PowerOn!;
        // The order is player, monster, other player, so the flag may be set on the middle banner
        // alone.
        Assert.Equal([false, true, false], new[] { banners.PlayerObj, banners.MonsterObj, banners.OtherPlayerObj }.Select(b => b.IsMonster));
        Assert.All(new[] { banners.PlayerObj, banners.MonsterObj, banners.OtherPlayerObj }, b => Assert.Same(canvas.Transform, b.Obj!.Transform.Parent));
    }

    [Fact]
    public void The_start_step_finds_the_panel_and_leaves_the_bar_and_the_cameras_where_the_scene_put_them()
    {
        var (battle, _) = RecordingBattleServer.Create();
        var (tutorial, _) = RecordingBattleServer.Create();
        // Both branches are replaced, so nothing the controller sends while starting or closing
        // reaches a real session. The override ends when the method returns.
        using var routes = BattleServerSwitcher.Override(battle, tutorial);
        // The tutorial branch starts without any connection and waits for its scripted room.
        Player.Instance.SetState(PlayerState.Tutorial);
        var layout = BuildLayout();
        var c = layout.Controller!;
        // Poses are taken before the first frame, when the start step has not run yet. They are
        // world poses, so a change of parent that keeps an object in place still passes.
        var poses = new[] { c.playerUIBar!, c.DiceCamera!.Transform, c.UIEffectCamera!.Transform }.Select(t => (t, t.Position, t.Rotation)).ToList();

        host.RunFrame();

        Assert.Same(BattleController.Instance, c);
        Assert.Same(host.FindByName("PlayerUI")!.Transform, c.playerUI);
        // The start step must store the panel's resting position; a stale value would differ from
        // where the panel now is.
        Assert.Equal(c.playerUI!.LocalPosition, c.playerUIStartLocalPosision);
        foreach (var (t, position, rotation) in poses)
        {
            Assert.True(Vector3.Distance(position, t.Position) < 1e-4f, t.SceneObject.Name);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.9999 allows a turn of about 1.6 degrees. A quaternion with all signs
            // flipped is the same rotation but would fail here.
            Assert.True(Quaternion.Dot(rotation, t.Rotation) > 0.9999f, t.SceneObject.Name);
        }
        Assert.Equal("0", c.deckCountInfo!.Text);
        // Closed while the recording servers still stand in, so its log-out goes to them.
        SceneObject.Destroy(c.SceneObject);
        // Gives the teardown a frame to run in before the override is disposed at the end of the
        // method.
        host.RunFrame();
    }

    [Fact]
    public void A_card_lifted_ten_in_front_of_the_duel_cameras_is_at_least_130_pixels_tall_at_720()
    {
        var layout = BuildLayout();
        foreach (var camera in new[] { layout.MainCamera!, layout.Controller!.DiceCamera! })
        {
            var t = camera.Transform;
            // Projects by calculation from the camera's pose and lens at 1280 by 720, so no
            // picture has to be drawn.
            var p = new CameraProjection(t.Position, t.Rotation, camera.Orthographic, camera.FieldOfView, camera.OrthographicSize,
                camera.NearClipPlane, camera.FarClipPlane, 1280, 720);
            var centre = t.Position + t.Forward * 10;
            // The card's ends are placed along the camera's own up axis, so it is measured face on
            // and the camera's tilt does not shorten it.
            float half = BattleControllerPart.CardHeight / 2;
            // Top minus bottom, which relies on screen Y growing upwards. The limit of 130 pixels
            // is about 18 percent of the 720 pixel height.
            float pixels = p.WorldToScreen(centre + t.Up * half).Y - p.WorldToScreen(centre - t.Up * half).Y;
            Assert.True(pixels >= 130, $"{camera.Name}: {pixels} px");
        }
    }

    [Fact]
    public void The_dice_camera_clears_only_depth_and_draws_only_the_dice_over_the_table()
    {
        var layout = BuildLayout();
        var main = layout.MainCamera!;
        var dice = layout.Controller!.DiceCamera!;
        var die = Cube("die", StandardLayers.Dice);
        var card = Cube("card", StandardLayers.Card);

        var list = RenderSystem.Of(host).Build();
        var passes = list.Passes.ToList();
        var mainPass = passes.Single(p => p.Source == main);
        var dicePass = passes.Single(p => p.Source == dice);
        Assert.Equal(CameraClearFlags.SolidColor, mainPass.Clear);
        Assert.Equal(CameraClearFlags.DepthOnly, dicePass.Clear);
        // Order matters because the main pass clears to a solid colour: run second, it would wipe
        // the dice. The dice pass clears depth alone, so it keeps the table's colours and its dice
        // are not hidden behind nearer cards.
        Assert.True(passes.IndexOf(dicePass) > passes.IndexOf(mainPass));
        // A culling mask has one bit per layer, so equality means the dice bit is set and no
        // other.
        Assert.Equal(1 << Layers.NameToLayer("Dice"), dice.CullingMask);
        // The dice camera draws the die and the scene's own dice tray, nothing of another layer; the main camera no die.
        Assert.Contains(die, dicePass.Items.Select(i => i.Source));
        Assert.Contains(layout.DiceManager!.Transform.Find("Plate")!.SceneObject.GetComponent<MeshRenderer>(), dicePass.Items.Select(i => i.Source));
        Assert.All(dicePass.Items, i => Assert.Equal(StandardLayers.Dice, ((Component)i.Source!).SceneObject.Layer));
        Assert.Contains(card, mainPass.Items.Select(i => i.Source));
        Assert.DoesNotContain(mainPass.Items, i => i.Source is Component { SceneObject.Layer: StandardLayers.Dice });
    }

    /// <summary>
    /// Makes a small box on the given layer and returns its renderer, the object that render items
    /// name as their source.
    /// </summary>
    private MeshRenderer Cube(string name, int layer)
    {
        var so = new SceneObject(name) { Layer = layer };
        // Six units along the main camera's line of sight, so that a box missing from a pass is
        // missing because of its layer and not because it is out of view.
        so.Transform.Position = BattleControllerPart.MainCameraPosition + Vector3.Transform(Vector3.UnitZ, BattleControllerPart.MainCameraRotation) * 6;
        so.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(0.5f));
        return so.AddComponent<MeshRenderer>();
    }

    public static TheoryData<string> Languages => new() { "", "tcn/" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_sample_stage_has_a_template_with_a_table_and_its_name(string language)
    {
        // Stage data is reached through static calls, so the host's context is bound for the
        // length of the test.
        using var world = ClientContext.Bind(ClientContext.For(host));
        var stages = EngineJson.Deserialize<StageParamSet>(SampleMasterData.ReadTable(language, "stage"))!.Array!;
        Stage.InitData(stages);
        // Without this, an empty table would skip the loop and pass with nothing checked.
        Assert.NotEmpty(stages);
        foreach (var row in stages)
        {
            var copy = host.Resources.Instantiate(BattleStageTemplates.PathPrefix + row!.stage_image);
            Assert.True(copy is not null, row.stage_image);
            Assert.NotNull(FindIn(copy, "Table"));
            Assert.NotNull(FindIn(copy, "Backdrop"));
            // A missing object, a missing label and an empty text all end as null or empty here,
            // and the message names the picture concerned.
            Assert.False(string.IsNullOrEmpty(FindIn(copy, "Name")?.GetComponent<Label>()?.Text), row.stage_image);
        }
    }

    [Fact]
    public void A_stage_picture_without_a_template_gets_the_generated_default_stage_with_the_stage_name()
    {
        using var world = ClientContext.Bind(ClientContext.For(host));
        Stage.InitData([new StageParam { id = 7, name = "未知の間", ab_name = "Unknown Hall", stage_image = "stage_unknown" }]);
        var controller = BuildLayout().Controller!;
        // Guards the premise: if a template with this name is ever added, the test stops here
        // instead of passing for the wrong reason.
        Assert.False(host.Resources.HasTemplate(BattleStageTemplates.PathOf("stage_unknown")));

        // The builder is called directly, so this covers what it builds and not the choice between
        // a template and the default.
        var stage = controller.DefaultStageBuilder(Stage.ID(7));
        Assert.NotNull(FindIn(stage, "Table"));
        Assert.Equal("未知の間", FindIn(stage, "Name")!.GetComponent<Label>()!.Text);
        // The blank stage of an unknown id has no name to show.
        Assert.Null(FindIn(controller.DefaultStageBuilder(Stage.ID(99)), "StageName"));
    }

    /// <summary>
    /// Searches depth first, the root before its children, and returns the first match in child
    /// order, or null when there is none.
    /// </summary>
    private static SceneObject? FindIn(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (FindIn(child.SceneObject, name) is { } found) return found;
        return null;
    }
}
