using System.Collections;
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// Renders a copy of a UI subtree off-screen into a square texture and makes a sprite of it; the avatar
/// picture uses it to flatten its layers. One capture at a time (<see cref="IsBusy"/>); a capture that is
/// stopped part-way, for example because the picture that asked for it went away, still frees the service.
/// Lives on the persistent root; main thread only.
/// </summary>
public sealed class MergeUI : Component
{
    /// <summary>Layer of the capture camera and of the copies it draws, kept out of every other camera.</summary>
    public const int CaptureLayer = 30;

    private static readonly HostInstance<MergeUI> instance = new();

    public int TextureSize = 512;
    private Camera? cam;
    private Canvas? canvas;
    private SceneObject? targetSpace;
    private RenderTexture? rt;
    private Sprite? sprite;

    /// <summary>The service of the running host; none before one is created.</summary>
    public static MergeUI? Instance => instance.Alive;

    /// <summary>The service, made on first use when no scene placed one.</summary>
    public static MergeUI GetOrCreate() => Instance ?? new SceneObject("MergeUI").AddComponent<MergeUI>();

    public bool IsBusy { get; private set; }

    protected override void OnCreated()
    {
        instance.Set(this);
        DontDestroyObject.Set(SceneObject);
        // Far from every scene's content, so nothing else lands in the capture's view.
        Transform.Position = new Vector3(0, -10000, 0);
        if (Layers.LayerToName(CaptureLayer).Length == 0) Layers.Define(CaptureLayer, "Capture");
        rt = new RenderTexture(TextureSize, TextureSize, 24) { Name = "MergeUI" };

        var camObject = new SceneObject("RecderCam") { Layer = CaptureLayer };
        camObject.Transform.SetParent(Transform, keepWorldPose: false);
        cam = camObject.AddComponent<Camera>();
        cam.Depth = -100;
        cam.Orthographic = true;
        cam.OrthographicSize = 3;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // What the copy does not cover stays transparent: the picture is shown over other screens.
        cam.BackgroundColor = Color.Clear;
        cam.CullingMask = 1 << CaptureLayer;
        cam.TargetTexture = rt;

        var canvasObject = new SceneObject("RecderCanvas") { Layer = CaptureLayer };
        canvasObject.Transform.SetParent(Transform, keepWorldPose: false);
        canvasObject.AddComponent<RectTransform>();
        canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 10;
    }

    protected override void OnDestroyed()
    {
        instance.Clear(this);
    }

    public void SetTextureSize(int size)
    {
        TextureSize = size;
        rt = new RenderTexture(size, size, 24) { Name = "MergeUI" };
        if (cam != null) cam.TargetTexture = rt;
    }

    /// <summary>Copies, renders and removes; busy from the call until the end, or until the routine is stopped.</summary>
    public IEnumerator UICapture(SceneObject targetUI, float scale)
    {
        IsBusy = true;
        try
        {
            yield return Copy(targetUI, scale);
            yield return Render();
            yield return Del();
        }
        finally
        {
            if (targetSpace.IsAlive()) SceneObject.Destroy(targetSpace);
            targetSpace = null;
            IsBusy = false;
        }
    }

    public Sprite? GetSprite() => sprite;

    public IEnumerator Copy(SceneObject targetUI, float scale)
    {
        if (targetSpace.IsAlive()) SceneObject.Destroy(targetSpace);
        targetSpace = new SceneObject("targetSpace") { Layer = CaptureLayer };
        targetSpace.Transform.SetParent(canvas!.Transform, keepWorldPose: false);
        var copy = SceneObject.Instantiate(targetUI, targetSpace.Transform);
        copy.SetActive(true);
        copy.SetLayer(CaptureLayer, true);
        copy.Transform.LocalPosition = Vector3.Zero;
        if (scale != 1f) copy.Transform.LocalScale *= scale;
        yield return null;
    }

    public IEnumerator Render()
    {
        // A frame ended without its draw (the window catching up on updates) rendered nothing into the target.
        do yield return Wait.EndOfFrame;
        while (!Host.FrameRendered);
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        try
        {
            var texture = new Texture(rt!.Width, rt.Height) { Name = "MergeUI" };
            texture.ReadPixels(new RectInt(0, 0, rt.Width, rt.Height), 0, 0);
            texture.Apply();
            yield return null;
            sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, "MergeUI");
            yield return null;
        }
        finally
        {
            RenderTexture.Active = previous;
        }
        yield return null;
    }

    public IEnumerator Del()
    {
        if (targetSpace.IsAlive()) SceneObject.Destroy(targetSpace);
        targetSpace = null;
        yield return null;
    }
}
