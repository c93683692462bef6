/*
 * Builds the cameras, canvases, graphics, boxes and sprites that the drawing tests put into a
 * scene, and hooks a recording backend to a host. The builders go through Obj, which makes sure
 * the shared layer names are defined before it creates an object, and then add their own
 * components. They take no host, so the tests create their TestHost first.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

/// <summary>Small builders for headless scenes; layer names are process-wide, so every test uses the same ones.</summary>
internal static class DrawFixture
{
    public const int UiLayer = 5, Card = 8, Dice = 9;

    static DrawFixture()
    {
        Layers.Define(UiLayer, "UI");
        Layers.Define(Card, "Card");
        Layers.Define(Dice, "Dice");
        // The order of the names is the drawing order: Figure sprites come after Default ones
        // whatever their SortingOrder.
        SortingLayers.Define("Default", "Figure");
    }

    /// <summary>
    /// Calling this empty method makes the runtime run the static constructor first; reading the
    /// constants alone would not, as they are compiled into the caller.
    /// </summary>
    public static void Init() { }

    public static SceneObject Obj(string name, Transform? parent = null, Vector3? position = null, int layer = 0)
    {
        Init();
        var so = new SceneObject(name) { Layer = layer };
        if (parent is not null) so.Transform.SetParent(parent, keepWorldPose: false);
        // Set after the parent, so the position is relative to it.
        if (position is { } p) so.Transform.LocalPosition = p;
        return so;
    }

    public static Camera Camera(string name, float depth, Vector3 position, RenderTexture? target = null, int mask = Layers.Everything)
    {
        var cam = Obj(name, position: position).AddComponent<Camera>();
        cam.Depth = depth;
        cam.TargetTexture = target;
        cam.CullingMask = mask;
        return cam;
    }

    public static Canvas Overlay(string name, int order)
    {
        var canvas = Obj(name, layer: UiLayer).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.SceneObject.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static T Ui<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var so = Obj(name, parent, layer: UiLayer);
        // The RectTransform goes on before the graphic, so size and position are in place when T
        // is added.
        var rt = so.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return so.AddComponent<T>();
    }

    public static MeshRenderer Box(string name, Vector3 position, int layer = 0)
    {
        var so = Obj(name, position: position, layer: layer);
        so.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(Vector3.One);
        return so.AddComponent<MeshRenderer>();
    }

    public static SpriteRenderer Sprite(string name, Vector3 position, int order = 0, string layer = "Default")
    {
        var sr = Obj(name, position: position).AddComponent<SpriteRenderer>();
        sr.Sprite = Placeholders.Sprite(name, 10, 10);
        sr.SortingOrder = order;
        sr.SortingLayerName = layer;
        return sr;
    }

    public static RecordingBackend Record(GameHost host)
    {
        var backend = new RecordingBackend();
        RenderSystem.Install(host).Backend = backend;
        return backend;
    }
}
