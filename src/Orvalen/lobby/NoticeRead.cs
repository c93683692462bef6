using System.Collections;
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Lobby;

/// <summary>
/// The notice reader's picture and scroll view: downloads the notice's picture and shows it at its own size above
/// the body. The picture address is outside input: only absolute http or https, a bounded answer of a readable
/// image no side of which exceeds <see cref="MaxSide"/>; anything else leaves the picture hidden with a log line.
/// </summary>
public sealed class NoticeRead : Component
{
    public const int MaxSide = 2048;
    public const long MaxBytes = 4L * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

#pragma warning disable IDE1006 // kept: the reading panel's scene references
    public Image? NewsImage;
    public ScrollRect? scrollRect;
#pragma warning restore IDE1006

    /// <summary>The body under the picture and the scrolled page holding both; laid out again when the picture changes.</summary>
    internal RectTransform? BodyRect, PageRect;

    /// <summary>How long a download may take before the picture is given up.</summary>
    public TimeSpan TimeOut = DefaultTimeout;

    private Routine? loading;
    private Routine? scrolling;
    private HttpOperation? download;
    private Texture? shownTexture;

    /// <summary>The download in flight, none when nothing is loading.</summary>
    internal HttpOperation? Download => download;

    /// <summary>The picture's texture while one is shown.</summary>
    internal Texture? ShownTexture => shownTexture;

    /// <summary>Why the last picture was not shown, none after one was shown or while one loads.</summary>
    internal string? Refused { get; private set; }

    public void LoadWWWImage(string? url)
    {
        Drop();
        NewsImage?.SceneObject.SetActive(false);
        Refused = null;
        if (string.IsNullOrEmpty(url))
        {
            ScrollToTop();
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Refuse("not an http or https address: " + url);
            ScrollToTop();
            return;
        }
        download = Http.Get(url, TimeOut, MaxBytes);
        loading = StartRoutine(Load(download));
    }

    private IEnumerator Load(HttpOperation op)
    {
        while (!op.IsDone) yield return null;
        if (download != op) yield break;
        download = null;
        Show(op);
        ScrollToTop();
    }

    private void Show(HttpOperation op)
    {
        if (!op.Succeeded)
        {
            Refuse($"download failed ({op.ErrorKind}): {op.Error} - " + op.Requested);
            return;
        }
        if (op.StatusCode != 200)
        {
            Refuse($"answer {op.StatusCode} - " + op.Requested);
            return;
        }
        Texture texture;
        try
        {
            texture = Texture.Decode(op.Bytes, op.Requested);
        }
        catch (TextureDecodeException e)
        {
            Refuse("no picture: " + e.Message + " - " + op.Requested);
            return;
        }
        if (texture.Width > MaxSide || texture.Height > MaxSide)
        {
            Refuse($"picture of {texture.Width} x {texture.Height} is above {MaxSide} px - " + op.Requested);
            return;
        }
        if (NewsImage is null) return;
        // The replaced picture's texture is let go here; nothing else holds it.
        shownTexture = texture;
        NewsImage.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, name: op.Requested);
        NewsImage.SetNativeSize();
        NewsImage.SceneObject.SetActive(true);
        Logger.Log("NoticeRead: picture shown,", texture.Width, "x", texture.Height, op.Requested);
    }

    private void Refuse(string why)
    {
        Refused = why;
        ReleasePicture();
        Logger.Write(LogLevel.LogYellow, "NoticeRead: picture hidden,", why);
    }

    private void ReleasePicture()
    {
        shownTexture = null;
        if (NewsImage is not null) NewsImage.Sprite = null;
    }

    // Twice, a frame apart: the body's layout settles in the frame after it was filled.
    private void ScrollToTop()
    {
        StopRoutine(scrolling);
        scrolling = StartRoutine(ScrollTop());
    }

    private IEnumerator ScrollTop()
    {
        yield return null;
        Relayout();
        scrollRect?.VerticalNormalizedPosition = 1;
        yield return null;
        scrollRect?.VerticalNormalizedPosition = 1;
    }

    // The picture at its own size on top, the body below it; the page grows to hold both.
    private void Relayout()
    {
        if (BodyRect is null) return;
        var picture = NewsImage is { } shown && shown.SceneObject.ActiveSelf ? shown.SceneObject.GetComponent<RectTransform>()!.SizeDelta.Y + 20 : 0;
        BodyRect.AnchoredPosition = new Vector2(0, -10 - picture);
        var body = BodyRect.SceneObject.GetComponent<Label>()?.PreferredHeight ?? BodyRect.SizeDelta.Y;
        BodyRect.SizeDelta = new Vector2(BodyRect.SizeDelta.X, body);
        PageRect?.SizeDelta = new Vector2(PageRect.SizeDelta.X, 20 + picture + body);
    }

    // A download that ends after the reader closed or moved on is not shown.
    private void Drop()
    {
        StopRoutine(loading);
        loading = null;
        download?.Abort();
        download = null;
    }

    protected override void OnDisabled()
    {
        Drop();
        StopRoutine(scrolling);
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        Drop();
        ReleasePicture();
        base.OnDestroyed();
    }
}
