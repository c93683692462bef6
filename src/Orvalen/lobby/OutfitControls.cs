using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Lobby;

/// <summary>What the tabs and tiles of an outfit editor call on their screen.</summary>
public interface IOutfitEditor
{
    void OnTouchContents(int kind);

    void OnPartInfo(int id);

    void OffPartInfo(int id);

    /// <summary>Draws the tiles' wobble.</summary>
    Random Wobble { get; }
}

/// <summary>A kind tab: what it shows while selected and while not; a touch goes to its screen.</summary>
public class OutfitTab : Component
{
#pragma warning disable IDE1006 // kept: the tab's fields
    public SceneObject?[] onItems = [];
    public SceneObject?[] offItems = [];
    public int kind;
    public bool onActive;
#pragma warning restore IDE1006

    internal IOutfitEditor? editor;

    public void SetActive(bool b)
    {
        onActive = b;
        foreach (var item in onItems) item?.SetActive(b);
        foreach (var item in offItems) item?.SetActive(!b);
    }

    public virtual void OnTouch() => editor?.OnTouchContents(kind);
}

/// <summary>
/// A part tile: icon, new mark and wear mark; a press held past <see cref="LongTap"/> names the part once, a
/// shorter one is a tap; every release ends in a small wobble. The screens' tiles add the fill and the tap.
/// </summary>
public abstract class OutfitTile : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float LongTapSeconds = 0.4f;

    /// <summary>The wobble: a tilt of up to 10° each way, out over 0.15 − t s and back over 0.15 + t s, t below 0.05 s.</summary>
    public const float WobbleDegrees = 10f, WobbleSeconds = 0.15f, WobbleSpread = 0.05f;

#pragma warning disable IDE1006 // kept: the tile's fields
    public Image? icon;
    public Image? newMark;
    public Image? wearMark;
    public bool onInfo;
    public bool onTouch;
    public float touchTime;
    public float LongTap = LongTapSeconds;
#pragma warning restore IDE1006

    internal IOutfitEditor? editor;

    private Sequence? wobble;

    /// <summary>The last wobble's angle and its two times, for a look from outside.</summary>
    internal (float Angle, float Out, float Back) LastWobble { get; private set; }

    /// <summary>The id the long press names (an inventory id).</summary>
    protected abstract int InfoId { get; }

    /// <summary>Runs first on every release; false ends the release there (no tap, name or wobble).</summary>
    protected abstract bool OnRelease();

    protected abstract void Tap();

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public virtual void SetWearMark(bool b) => wearMark?.SceneObject.SetActive(b);

    public void SetNewMark(bool b) => newMark?.SceneObject.SetActive(b);

    public void InAnim()
    {
        var random = editor?.Wobble ?? Random.Shared;
        var t = (float)random.NextDouble() * WobbleSpread;
        var angle = (float)random.NextDouble() * 2 * WobbleDegrees - WobbleDegrees;
        wobble?.Kill();
        Transform.LocalEulerAngles = Vector3.Zero;
        LastWobble = (angle, WobbleSeconds - t, WobbleSeconds + t);
        wobble = new Sequence()
            .Append(Transform.RotateTo(new Vector3(0, 0, angle), WobbleSeconds - t, RotateMode.Fast, local: true).WithEase(Ease.InCirc))
            .Append(Transform.RotateTo(Vector3.Zero, WobbleSeconds + t, RotateMode.Fast, local: true).WithEase(Ease.OutCirc))
            .BindTo(SceneObject);
    }

    public void OnTouchParts()
    {
        touchTime = 0;
        onInfo = false;
        onTouch = true;
    }

    public void OffTouchParts()
    {
        onInfo = false;
        onTouch = false;
        if (!OnRelease()) return;
        if (touchTime < LongTap) Tap();
        else editor?.OffPartInfo(InfoId);
        InAnim();
    }

    /// <summary>The per-frame step of a press.</summary>
    public void StepTouch(float seconds)
    {
        if (!onTouch) return;
        touchTime += seconds;
        if (onInfo || touchTime <= LongTap) return;
        onInfo = true;
        editor?.OnPartInfo(InfoId);
    }

    public void OnPointerDown(PointerEventData e) => OnTouchParts();

    public void OnPointerUp(PointerEventData e)
    {
        if (onTouch) OffTouchParts();
    }

    protected override void OnUpdate() => StepTouch(Host.Time.DeltaTime);
}
