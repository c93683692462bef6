/*
 * Exercises the Loading screen built by LoadingLayout: the download counter, the three info pages,
 * the fades and the changing tips. The constructor builds the screen on a canvas and runs one
 * frame, after which tests call its methods directly. Anything that takes time is moved on by Run,
 * which advances a manual clock in small steps and runs a frame for each, so fades and the
 * ten-second tip change happen without real waiting.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Tests.Shell;

public sealed class LoadingTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly Loading loading;

    public LoadingTests()
    {
        // A fixed seed makes random picks the same on every run.
        host = new GameHost(clock, clock) { Random = new Random(7) };
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        loading = LoadingLayout.Build(canvas.Transform, [Placeholders.Sprite("a", 4, 4), Placeholders.Sprite("b", 4, 4)]);
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    private void Run(double seconds, double step = 0.1)
    {
        // Adding 0.1 repeatedly leaves t slightly off, so the small margin stops an extra frame
        // from running when t ends just below the target: Run(1.2) is 12 frames.
        for (double t = 0; t < seconds - 1e-9; t += step)
        {
            clock.Advance(step);
            host.RunFrame();
        }
    }

    /// <summary>
    /// Counts are clamped to 0..max, so 12 of 10 shows as 10 and -3 as 0. The percentage is kept
    /// off its ends until they are true: 1 of 200 is 0.5% but shows 1%, and 199 of 200 is 99.5% but
    /// shows 99%. The gauge uses the exact fraction as its X scale.
    /// </summary>
    [Theory]
    [InlineData(0, 7, "0/ 7", "0%", 0f)]
    [InlineData(1, 200, "1/ 200", "1%", 0.005f)]
    [InlineData(199, 200, "199/ 200", "99%", 0.995f)]
    [InlineData(7, 7, "7/ 7", "100%", 1f)]
    [InlineData(3, 10, "3/ 10", "30%", 0.3f)]
    [InlineData(12, 10, "10/ 10", "100%", 1f)]
    [InlineData(-3, 10, "0/ 10", "0%", 0f)]
    public void TheCounterShowsCountPercentAndGauge(int count, int max, string countText, string rateText, float gauge)
    {
        loading.InitDownLoadInfo(max);
        loading.SetCount(count);
        Assert.Equal(countText, loading.DownLoadingCountText!.Text);
        Assert.Equal(rateText, loading.DownLoadingRateText!.Text);
        Assert.Equal(new Vector3(gauge, 1, 0), loading.DownLoadingGauge!.Transform.LocalScale);
    }

    /// <summary>
    /// Until InitDownLoadInfo has set a maximum, both SetCount and IncCount are ignored, so the
    /// earlier 5 leaves no trace. Two of three is then cut down to 66%, not rounded to 67%.
    /// </summary>
    [Fact]
    public void TheCounterWaitsForItsMaximumAndCountsUpFromIt()
    {
        loading.SetCount(5);
        loading.IncCount();
        Assert.Equal(0, loading.DownLoadCount);
        Assert.Equal("", loading.DownLoadingCountText!.Text);
        loading.InitDownLoadInfo(3);
        loading.IncCount();
        loading.IncCount();
        Assert.Equal(("2/ 3", "66%"), (loading.DownLoadingCountText.Text, loading.DownLoadingRateText!.Text));
    }

    /// <summary>
    /// Pages are taken modulo 3 with a result that is not negative: -4 gives 2, where C#'s %
    /// operator alone would give -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 2)]
    [InlineData(-4, 2)]
    [InlineData(7, 1)]
    public void PagesWrapBothWays(int page, int shown)
    {
        loading.SetViewPage(page);
        Assert.Equal(shown, loading.DownLoadingInfoPage);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == shown, loading.DownLoadingImages[i].ActiveSelf);
            Assert.Equal(i == shown, loading.DownLoadingOnCircles[i].ActiveSelf);
            Assert.Equal(i == shown, loading.DownLoadingTexts[i].ActiveSelf);
        }
    }

    [Fact]
    public void TheArrowsLeafAroundThePages()
    {
        loading.OnDownLoadingLeftButton();
        Assert.Equal(2, loading.DownLoadingInfoPage);
        loading.OnDownLoadingRightButton();
        Assert.Equal(0, loading.DownLoadingInfoPage);
    }

    [Fact]
    public void ShowFadesInWithATipAndPictureAndTurnsTheIndicator()
    {
        loading.Show(1f);
        Assert.True(loading.SceneObject.ActiveSelf);
        Run(1.2);
        Assert.Equal(1f, loading.loadingCanvasGroup!.Alpha);
        Assert.True(loading.loadingCanvasGroup.BlocksRaycasts);
        Assert.Contains(loading.Tips!.Text, LoadingLayout.Tips);
        // Title and tip must come from the same index, so a tip is shown with its own title.
        Assert.Equal(LoadingLayout.TipTitles[Array.IndexOf(LoadingLayout.Tips, loading.Tips.Text)], loading.TipsTitle!.Text);
        Assert.Equal(1f, loading.Tips.Color.A);
        Assert.NotNull(loading.CharaImage!.Sprite);
        Assert.False(loading.downLoadIndicator!.ActiveSelf);

        Run(1.3);
        // After 2.5 s in total the X axis points along -Y, a quarter turn clockwise, give or take
        // about three degrees.
        var turned = Vector3.Transform(Vector3.UnitX, loading.loadingIndicator!.LocalRotation);
        Assert.Equal(0f, turned.X, 0.05f);
        Assert.Equal(-1f, turned.Y, 0.05f);

        // Every ten seconds the tip fades out, changes and fades back in.
        var seen = new HashSet<string> { loading.Tips.Text };
        for (int i = 0; i < 8; i++)
        {
            // 10.5 s is longer than one tip period, so each pass includes a change. A random pick
            // may repeat, hence the test only asks for more than one distinct tip.
            Run(10.5);
            seen.Add(loading.Tips.Text);
        }
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void WithoutTipsOrPicturesNothingShows()
    {
        loading.TipsList = [];
        loading.CharaImageList = [];
        loading.Show(0.5f);
        // Twelve seconds reach past the first tip change, so the change too is run with empty
        // lists.
        Run(12);
        Assert.Equal(0f, loading.Tips!.Color.A);
        Assert.Equal(0f, loading.TipsTitle!.Color.A);
        Assert.Equal(0f, loading.CharaImage!.Color.A);
        Assert.Null(loading.CharaImage.Sprite);
    }

    [Fact]
    public void HideFadesOutThenDeactivatesAndTheLastCallWins()
    {
        loading.Show(0.5f);
        Run(1);
        loading.Hide(0.5f);
        Run(0.3);
        // 0.3 s into a fade of 0.5 s the alpha must lie strictly between the ends, which shows
        // that it fades and does not jump.
        Assert.InRange(loading.loadingCanvasGroup!.Alpha, 0.01f, 0.99f);
        Run(0.5);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.False(loading.loadingCanvasGroup.BlocksRaycasts);

        // Hiding a screen that is already inactive must leave it inactive.
        loading.Hide(0.5f);
        Run(1);
        Assert.False(loading.SceneObject.ActiveSelf);

        loading.Show(0.5f);
        Run(1);
        loading.Hide(1f);
        Run(0.3);
        loading.Show(0.5f);
        // Two seconds outlast the interrupted one-second hide, so if that hide were still running
        // it would have switched the screen off by now.
        Run(2);
        Assert.True(loading.SceneObject.ActiveSelf);
        Assert.Equal(1f, loading.loadingCanvasGroup.Alpha);
    }

    [Fact]
    public void ThePagesSwitchOnlyWhenAsked()
    {
        Assert.True(loading.LoadBag!.ActiveSelf);
        Assert.False(loading.DownLoadingBag!.ActiveSelf);
        loading.ViewDownLoading();
        Assert.False(loading.LoadBag.ActiveSelf);
        Assert.True(loading.DownLoadingBag.ActiveSelf);
        // Show fades the screen in without touching the choice of page; only ViewLoading and
        // ViewDownLoading change it here.
        loading.Show(0.1f);
        Run(0.5);
        Assert.True(loading.DownLoadingBag.ActiveSelf);
        loading.ViewLoading();
        Assert.True(loading.LoadBag.ActiveSelf);
    }
}
