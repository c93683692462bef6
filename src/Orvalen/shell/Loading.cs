using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine.Tweening;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The loading overlay: a loading page with a spinning indicator, a random tip and character picture that
/// change every ten seconds, and a download page with the bundle count, percentage, gauge and information
/// pages to leaf through. The last Show or Hide wins. Main thread only.
/// </summary>
public sealed class Loading : Component
{
    public Sprite[] CharaImageList = [];
    public string[] TipsTitleList = [];
    public string[] TipsList = [];

    public CanvasGroup? loadingCanvasGroup;
    public Label? TipsTitle;
    public Label? Tips;
    public Image? CharaImage;
    public SceneObject? downLoadIndicator;
    public Transform? loadingIndicator;
    public SceneObject? LoadBag;
    public SceneObject? DownLoadingBag;
    public SceneObject[] DownLoadingImages = [];
    public SceneObject[] DownLoadingOnCircles = [];
    public SceneObject[] DownLoadingTexts = [];
    public Label? DownLoadingRateText;
    public Label? DownLoadingCountText;
    public Image? DownLoadingGauge;

    public float loadingRot1RoundTime = 10f;
    public float tipsChangeTime = 10f;
    public float charaImageChangeTime = 10f;
    public float fadeTime = 1f;

    private float tipsChangeTimer;
    private float charaChangeTimer;
    private Routine? running;
    private Tween? fade;
    private Tween? turn;
    private Tween? tipsFade;
    private Tween? charaFade;

    public int DownLoadCountMax { get; private set; }
    public int DownLoadCount { get; private set; }
    public int DownLoadingInfoPage { get; private set; }

    public void Show(float time)
    {
        StopRoutine(running);
        fadeTime = time;
        SceneObject.SetActive(true);
        running = StartRoutine(ShowRoutine());
    }

    public void Hide(float time)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StopRoutine(running);
        fadeTime = time;
        running = StartRoutine(HideRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        InitRandomData();
        if (loadingCanvasGroup is { } group)
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
            Fade(group, 1f);
        }
        if (loadingIndicator is { } indicator)
        {
            turn?.Kill();
            indicator.LocalRotation = Quaternion.Identity;
            float angle = 0;
            turn = Tweens.To(() => angle, a =>
                {
                    angle = a;
                    indicator.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f);
                }, -360f, loadingRot1RoundTime)
                .WithEase(Ease.Linear).WithLoops(-1).OnLoopEnd(() => angle = 0).BindTo(indicator.SceneObject);
        }
        while (true)
        {
            yield return null;
            float dt = Host.Time.DeltaTime;
            tipsChangeTimer += dt;
            charaChangeTimer += dt;
            if (tipsChangeTimer > tipsChangeTime) ChangeTips();
            if (charaChangeTimer > charaImageChangeTime) ChangeCharaImage();
        }
    }

    private IEnumerator HideRoutine()
    {
        if (loadingCanvasGroup is { } group) Fade(group, 0f);
        yield return Wait.Seconds(fadeTime);
        if (loadingCanvasGroup is { } g)
        {
            g.Interactable = false;
            g.BlocksRaycasts = false;
        }
        turn?.Kill();
        turn = null;
        yield return null;
        running = null;
        SceneObject.SetActive(false);
    }

    private void Fade(CanvasGroup group, float alpha)
    {
        fade?.Kill();
        fade = Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, fadeTime).BindTo(SceneObject);
    }

    /// <summary>Hides the tip and picture, then picks the first of each.</summary>
    public void InitRandomData()
    {
        if (Tips != null) Tips.Color = Tips.Color with { A = 0 };
        if (TipsTitle != null) TipsTitle.Color = TipsTitle.Color with { A = 0 };
        if (CharaImage != null) CharaImage.Color = CharaImage.Color with { A = 0 };
        ChangeTips();
        ChangeCharaImage();
        downLoadIndicator?.SetActive(false);
    }

    public void ChangeTips()
    {
        tipsChangeTimer = 0;
        if (TipsList is not { Length: > 0 }) return;
        int index = Host.Random.Next(TipsList.Length);
        void Set()
        {
            if (Tips != null) Tips.Text = TipsList[index];
            if (TipsTitle != null) TipsTitle.Text = index < TipsTitleList.Length ? TipsTitleList[index] : "";
        }
        tipsFade?.Kill();
        tipsFade = Swap(Tips != null && Tips.Color.A != 0, Set, Tips, TipsTitle);
    }

    public void ChangeCharaImage()
    {
        charaChangeTimer = 0;
        if (CharaImageList is not { Length: > 0 }) return;
        int index = Host.Random.Next(CharaImageList.Length);
        charaFade?.Kill();
        charaFade = Swap(CharaImage != null && CharaImage.Color.A != 0, () =>
        {
            if (CharaImage != null) CharaImage.Sprite = CharaImageList[index];
        }, CharaImage);
    }

    // Visible: fade out over 1 s, swap, fade in over 1 s; hidden: swap and show almost at once.
    private Sequence Swap(bool visible, Action set, params Graphic?[] graphics)
    {
        var shown = graphics.OfType<Graphic>().ToList();
        var sequence = Tweens.Sequence();
        void Together(Func<Graphic, Tween> make)
        {
            for (int i = 0; i < shown.Count; i++)
            {
                if (i == 0) sequence.Append(make(shown[i]));
                else sequence.Join(make(shown[i]));
            }
        }
        if (visible)
        {
            Together(g => Tweens.Alpha(() => g.Color, c => g.Color = c, 0f, 1f));
            sequence.AppendCallback(set);
            Together(g => Tweens.Alpha(() => g.Color, c => g.Color = c, 1f, 1f).WithEase(Ease.InQuad));
        }
        else
        {
            set();
            Together(g => Tweens.Alpha(() => g.Color, c => g.Color = c, 1f, 0.01f));
        }
        return sequence.BindTo(SceneObject);
    }

    public void InitDownLoadInfo(int countMax)
    {
        DownLoadCountMax = countMax;
        SetCount(0);
    }

    public void IncCount() => SetCount(DownLoadCount + 1);

    public void SetCount(int count)
    {
        if (DownLoadCountMax == 0) return;
        DownLoadCount = Math.Clamp(count, 0, DownLoadCountMax);
        var (countText, rateText, rate) = Progress(DownLoadCount, DownLoadCountMax);
        if (DownLoadingCountText != null) DownLoadingCountText.Text = countText;
        if (DownLoadingRateText != null) DownLoadingRateText.Text = rateText;
        if (DownLoadingGauge != null) DownLoadingGauge.Transform.LocalScale = new Vector3(rate, 1, 0);
    }

    /// <summary>"3/ 10", the percent (at least 1 once begun, 100 only when all are done) and the gauge's fraction.</summary>
    internal static (string Count, string Rate, float Fraction) Progress(int count, int max)
    {
        float r = (float)count / max;
        int p = (int)(r * 100);
        if (p == 0 && count != 0) p = 1;
        if (count < max && p >= 100) p = 99;
        return (count.ToString(CultureInfo.InvariantCulture) + "/ " + max.ToString(CultureInfo.InvariantCulture),
            p.ToString(CultureInfo.InvariantCulture) + "%", r);
    }

    public void ViewLoading()
    {
        LoadBag?.SetActive(true);
        DownLoadingBag?.SetActive(false);
    }

    public void ViewDownLoading()
    {
        DownLoadingBag?.SetActive(true);
        LoadBag?.SetActive(false);
    }

    public void SetViewPage(int page)
    {
        int pages = DownLoadingImages.Length;
        if (pages == 0) return;
        DownLoadingInfoPage = WrapPage(page, pages);
        for (int i = 0; i < pages; i++)
        {
            bool on = i == DownLoadingInfoPage;
            DownLoadingImages[i]?.SetActive(on);
            if (i < DownLoadingOnCircles.Length) DownLoadingOnCircles[i]?.SetActive(on);
            if (i < DownLoadingTexts.Length) DownLoadingTexts[i]?.SetActive(on);
        }
    }

    /// <summary>A modulo that is never negative: −1 is the last page, <paramref name="pages"/> the first.</summary>
    internal static int WrapPage(int page, int pages) => (int)(page - pages * Math.Floor((double)page / pages));

    public void OnDownLoadingRightButton() => SetViewPage(DownLoadingInfoPage + 1);

    public void OnDownLoadingLeftButton() => SetViewPage(DownLoadingInfoPage - 1);

#if DEBUG
    // Developer preview: Space counts up, A shows the download page with 185 bundles.
    protected override void OnUpdate()
    {
        if (Input.GetKey(Key.Space)) SetCount(DownLoadCount + 1);
        if (Input.GetKey(Key.A))
        {
            SetViewPage(0);
            DownLoadCountMax = 185;
            SetCount(0);
            ViewDownLoading();
        }
    }
#endif
}
