/*
 * Composes an avatar picture in the scene from template copies. Setting an avatar first clears the
 * old picture and makes an empty view, then hangs copies of the part templates under it, then
 * turns their sprite renderers into UI images. With merging on, a routine waits for the shared
 * capture, renders the view into one sprite, puts it on the merged image and destroys the view.
 * Clearing must come before adding parts or converting, since both work on the current view and a
 * finished merge leaves none.
 */
using System.Collections;
using System.Numerics;
using Orvalen.Engine.Tweening;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// An avatar picture built from its parts: copies of each part's templates, tinted and stacked as UI
/// images by sorting order, then optionally flattened into one 600 × 600 sprite by the off-screen capture.
/// Main thread only.
/// </summary>
public sealed class AvatarImage : Component
{
    /// <summary>
    /// Read once per conversion, so a new value shows only on avatars composed after it is set.
    /// </summary>
    public static float ImageScale
    {
        get => imageScale.Value;
        set => imageScale.Value = value;
    }

    private static readonly ContextSlot<float> imageScale = new(100f);

    internal const int MergeSize = 600;

    public Transform? avatarView;
    public Image? avatarMergeImage;
    public Vector3 avatarOffset;
    public bool UI = true;

    /// <summary>
    /// Goes false when a conversion starts and true when its picture is in place; a merge that
    /// stops early leaves it false.
    /// </summary>
    private bool ok;
    /// <summary>
    /// The running merge, kept so that clearing or destroying the component can stop it.
    /// </summary>
    private Routine? merging;

    public bool OK => ok;

    private bool ViewAlive => avatarView != null && avatarView.SceneObject.IsAlive();

    public Sprite? AvatarSprite => avatarMergeImage.IsAlive() ? avatarMergeImage!.Sprite : null;


    /// <summary>The template names of an image text: the piece after "|" when there is one, cut at "+".</summary>
    internal static string[] TemplateNames(string? image)
    {
        // "a|b+c" gives "b" and "c", and so does "b+c"; a third piece after another "|" is
        // ignored. Null or empty text gives one empty name, not an empty array.
        var pieces = (image ?? "").Split('|');
        var named = pieces.Length >= 2 ? pieces[1] : pieces[0];
        return named.Split('+');
    }

    public void SetAvatar(IAvatarParts? avatar)
    {
        ClearAvatar();
        if (avatar != null) AddParts(avatar.GetEquipedParts());
        SpriteRendererToImage(true);
    }

    /// <summary>
    /// A null set counts as an empty one, and an id without a part is logged and skipped while the
    /// rest are still added.
    /// </summary>
    public void SetAvatar(int[] idSet)
    {
        ClearAvatar();
        foreach (var id in idSet ?? []) AddParts(id);
        SpriteRendererToImage(true);
    }

    /// <summary>
    /// The parts stay separate images, so OK is true on return and AvatarSprite is null.
    /// </summary>
    public void SetAvatarNoMerge(IAvatarParts? avatar)
    {
        ClearAvatar();
        if (avatar != null) AddParts(avatar.GetEquipedParts());
        SpriteRendererToImage(false);
    }

    /// <summary>Shows a sprite made earlier as the merged picture at its native size.</summary>
    public void SetAvatar(Sprite avatarSprite)
    {
        ClearAvatar();
        CreateAvatarMergeImage();
        avatarMergeImage!.Sprite = avatarSprite;
        avatarMergeImage.SetNativeSize();
    }

    public void ClearAvatar()
    {
        // Stopped before anything is destroyed, so that the old merge cannot go on to work with
        // the new view or image.
        merging?.Stop();
        merging = null;
        if (ViewAlive) SceneObject.Destroy(avatarView!.SceneObject);
        if (avatarMergeImage.IsAlive()) SceneObject.Destroy(avatarMergeImage!.SceneObject);
        avatarMergeImage = null;
        var view = new SceneObject("avatarView") { Layer = SceneObject.Layer };
        view.Transform.SetParent(Transform, keepWorldPose: false);
        view.AddComponent<RectTransform>();
        view.Transform.LocalPosition = avatarOffset;
        avatarView = view.Transform;
    }

    public void AddParts(IEnumerable<AvatarPart>? parts)
    {
        foreach (var part in parts ?? []) AddParts(part);
    }

    public void AddParts(int id)
    {
        if (AvatarPart.ID(id) is { } part) AddParts(part);
        else Debugger.LogFatal("AvatarImage: no avatar part", id);
    }

    public void AddParts(AvatarPart? part)
    {
        // After a finished merge there is no view, so parts added then are dropped without a log
        // line until ClearAvatar makes a new one.
        if (part == null || !ViewAlive) return;
        foreach (var name in TemplateNames(part.Image))
        {
            var copy = AvatarPartsManager.Instance?.CreateAvatarParts(name);
            if (copy == null)
            {
                Debugger.LogFatal(name + " don't exist!!");
                continue;
            }
            copy.Transform.SetParent(avatarView, keepWorldPose: false);
            copy.Color = Color.FromVector4(part.Color);
            // The renderer only carries sprite, colour and order until SpriteRendererToImage reads
            // them; disabled, it does not draw meanwhile.
            copy.Enabled = false;
        }
    }

    public void SpriteRendererToImage(bool bMerge)
    {
        var renderers = avatarView!.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        ok = false;
        // A stable sort, then each moves to the front: siblings end in ascending order, and among equal
        // orders the template added later stands behind.
        foreach (var renderer in renderers.OrderByDescending(r => r.SortingOrder).ToList())
        {
            var image = renderer.SceneObject.AddComponent<Image>();
            image.Sprite = renderer.Sprite;
            image.Color = renderer.Color;
            if (renderer.SharedMaterial is { } material) image.Material = material.Copy();
            image.IsRaycastTarget = false;
            if (renderer.Sprite is { } sprite)
            {
                image.RectTransform.Pivot = sprite.Pivot;
                // The size is in sprite units and the view's scale enlarges it below: 2 units at
                // the default scale of 100 span 200 in the parent's space.
                image.RectTransform.SizeDelta = sprite.UnitSize;
            }
            renderer.Enabled = false;
            renderer.Transform.SetAsFirstSibling();
        }
        avatarView.LocalScale = new Vector3(ImageScale);
        if (bMerge)
        {
            merging = SteadBehaviour.StartSteadRoutine(UImerge());
        }
        else
        {
            ok = true;
        }
    }

    /// <summary>The copies are in place: a new hidden merged image under the component.</summary>
    public void CreateAvatarMergeImage()
    {
        var merged = new SceneObject("RenderAvatarImage") { Layer = SceneObject.Layer };
        merged.Transform.SetParent(Transform, keepWorldPose: false);
        merged.AddComponent<RectTransform>();
        merged.Transform.LocalPosition = Vector3.Zero;
        merged.Transform.LocalScale = Vector3.One;
        // Takes the view's place, so the flattened picture appears where the parts were laid out.
        if (ViewAlive) merged.Transform.LocalPosition = avatarView!.LocalPosition;
        avatarMergeImage = merged.AddComponent<Image>();
        avatarMergeImage.IsRaycastTarget = false;
    }

    private IEnumerator UImerge()
    {
        avatarView!.SceneObject.SetActive(false);
        CreateAvatarMergeImage();
        // Zero alpha, not a disabled image, hides the picture until the fade at the end.
        avatarMergeImage!.Color = avatarMergeImage.Color with { A = 0 };
        yield return null;
        var capture = MergeUI.GetOrCreate();
        while (capture.IsBusy) yield return null;
        // Frames have passed while waiting, so the component or its view may be gone by now.
        if (!this.IsAlive() || !ViewAlive) yield break;

        // Read now because the view is destroyed before the image is placed.
        var position = avatarView!.LocalPosition;
        capture.SetTextureSize(MergeSize);
        yield return capture.UICapture(avatarView.SceneObject, 1f);
        var sprite = capture.GetSprite();
        yield return null;
        if (!this.IsAlive()) yield break;

        if (ViewAlive) SceneObject.Destroy(avatarView!.SceneObject);
        avatarView = null;
        var image = avatarMergeImage;
        if (!image.IsAlive()) yield break;
        image!.Sprite = sprite;
        image.SetNativeSize();
        image.Transform.LocalPosition = position;
        image.Transform.LocalScale = Vector3.One;
        // As UI the image itself fades in. Otherwise a sprite renderer shows the picture and the
        // image stays on, disabled, still holding the sprite that AvatarSprite returns.
        if (UI)
        {
            Tweens.Alpha(() => image.Color, c => image.Color = c, 1f, 0.2f).BindTo(image.SceneObject);
        }
        else
        {
            var renderer = image.SceneObject.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingLayerName = "Figure";
            renderer.Color = image.Color;
            image.Enabled = false;
            Tweens.To(() => renderer.Color, c => renderer.Color = c, image.Color with { A = 1 }, 0.2f).BindTo(image.SceneObject);
        }
        // Set as the 0.2 fade begins, not when it ends.
        ok = true;
        merging = null;
    }

    public void ImageEnable(bool b)
    {
        if (avatarMergeImage.IsAlive()) avatarMergeImage!.Enabled = b;
    }

    public void SetDeadFace()
    {
        // Replaces the whole colour, alpha included, so an earlier tint is lost.
        if (avatarMergeImage.IsAlive()) avatarMergeImage!.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    /// <summary>The face cut from the merged picture: the square at (235, 330) of side 134 at scale 1.</summary>
    public Sprite? GetFaceIcon(float sf2)
    {
        if (AvatarSprite is not { } merged) return null;
        var texture = merged.Texture;
        // Texture and rectangle are scaled by the same factor, so the crop stays on the same part
        // of the picture.
        if (sf2 != 1f) texture = texture.Resized(sf2);
        var rect = FaceRect(sf2);
        var face = texture.Crop(rect);
        face.Apply();
        return Sprite.Create(face, new Rect(0, 0, face.Width, face.Height), new Vector2(0.5f, 0.5f), 100f, "face");
    }

    internal static RectInt FaceRect(float sf2)
    {
        // The casts cut fractions off: at 0.5 the side is 67 and the corner (117, 165), from 117.5
        // and 165. At 1 the square ends at (369, 464), inside the 600 picture.
        int side = (int)(134 * sf2);
        return new RectInt((int)(235 * sf2), (int)(330 * sf2), side, side);
    }

    protected override void OnDestroyed()
    {
        // Stopping the merge stops its capture too, which frees the capture service for the next picture.
        merging?.Stop();
        merging = null;
    }
}
