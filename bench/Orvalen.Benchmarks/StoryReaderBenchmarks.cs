using System.Text;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Lobby;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// The story reader laying out a 10,000-character Japanese episode with colour and bold markup again after a
/// font-size change, measured with the window's fonts: each call moves the size one step (32 and 33 in turn), as
/// the reader's slider does, and reads the text's new height for the page.
/// </summary>
[MemoryDiagnoser]
public class StoryReaderBenchmarks
{
    private GameHost? host;
    private FontLibrary? fonts;
    private ITextMeasurer? previous;
    private Label? text;
    private bool larger;

    [GlobalSetup]
    public void Setup()
    {
        fonts = FontLibrary.Load();
        previous = Label.Measurer;
        Label.Measurer = fonts;
        host = BenchHost.Create();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var dontTouch = new SceneObject("DontTouch");
        var reader = StoryPanel.Build(canvas.Transform, dontTouch);
        reader.SceneObject.SetActive(true);
        text = reader.StoryText!;
        text.Text = Episode(10_000);
        _ = text.PreferredHeight;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Label.Measurer = previous ?? FixedAdvanceTextMeasurer.Instance;
        fonts?.Dispose();
    }

    [Benchmark]
    public float RelayoutAfterFontSizeChange()
    {
        larger = !larger;
        text!.FontSize = larger ? 33 : 32;
        return text.PreferredHeight;
    }

    // Japanese prose with a coloured phrase, a bold word and a line break in every sentence.
    private static string Episode(int characters)
    {
        var body = new StringBuilder();
        var shown = 0;
        while (shown < characters)
        {
            body.Append("灰色の空の下、<color=#F0C040>古い鐘</color>が三度鳴った。リゼットは<b>剣</b>を握りしめ、静かに門をくぐった。\n");
            shown += 46;
        }
        return body.ToString();
    }
}
