namespace Orvalen.Engine;

/// <summary>
/// A backend that draws nothing and keeps what it was given: one line per pass and per item, for
/// headless tests and benchmarks. Read-backs are transparent.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    /// <summary>Whether to keep text lines of every frame (tests) or only count (benchmarks).</summary>
    public bool Record { get; set; } = true;

    public int Frames { get; private set; }
    public int DrawCalls { get; private set; }
    public List<string> LastFrame { get; } = [];

    public void Submit(DrawList list)
    {
        Frames++;
        DrawCalls = 0;
        if (Record) LastFrame.Clear();
        for (int p = 0; p < list.Count; p++)
        {
            var pass = list[p];
            DrawCalls += pass.Items.Count;
            if (!Record) continue;
            LastFrame.Add($"pass {pass.Name} -> {pass.Target?.Name ?? "window"} clear {pass.Clear}");
            foreach (var item in pass.Items) LastFrame.Add("  " + Describe(item));
        }
    }

    public static string Describe(in DrawItem item)
    {
        string source = item.Source switch
        {
            Component c => c.SceneObject.Name,
            null => "?",
            var o => o.ToString() ?? "?",
        };
        return $"{item.Kind} {source} {item.Depth}";
    }

    /// <summary>The item lines of one pass (without the pass line), by pass name.</summary>
    public List<string> ItemsOf(string passName)
    {
        var result = new List<string>();
        bool inside = false;
        foreach (var line in LastFrame)
        {
            if (line.StartsWith("pass ", StringComparison.Ordinal)) inside = line.StartsWith("pass " + passName + " ", StringComparison.Ordinal);
            else if (inside) result.Add(line.Trim());
        }
        return result;
    }

    public Color32[] ReadPixels(RenderTexture? target, RectInt rect) => new Color32[rect.Width * rect.Height];
}
