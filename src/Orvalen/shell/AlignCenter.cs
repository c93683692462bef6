namespace Orvalen.Shell;

/// <summary>Layout arithmetic for rows centred on 0 and for fans of angles (32-bit floats throughout).</summary>
public static class AlignCenter
{
    /// <summary><paramref name="size"/> positions for items of width <paramref name="w"/>, centred on 0.</summary>
    public static List<float> GetXSet(float w, int size)
    {
        var set = new List<float>(Math.Max(0, size));
        for (int i = 0; i < size; i++) set.Add(i * w - (size * w * 0.5f - w * 0.5f));
        return set;
    }

    /// <summary>The centres of items of widths <paramref name="ws"/> laid side by side, centred on 0.</summary>
    public static List<float> GetXSet(float[] ws)
    {
        ArgumentNullException.ThrowIfNull(ws);
        var set = new List<float>(ws.Length);
        float left = 0;
        foreach (var w in ws)
        {
            set.Add(left + w * 0.5f);
            left += w;
        }
        float half = left * 0.5f;
        for (int i = 0; i < set.Count; i++) set[i] -= half;
        return set;
    }

    /// <summary>Fan angles in degrees from half of <paramref name="maxAngle"/> down; negative ones wrap into [0, 360).</summary>
    public static List<float> GetRotate(int size, float maxAngle)
    {
        var set = new List<float>(Math.Max(0, size));
        if (size == 1)
        {
            set.Add(0f);
            return set;
        }
        for (int i = 0; i < size; i++)
        {
            float a = maxAngle * 0.5f - maxAngle / (size - 1) * i;
            set.Add(a < 0 ? a + 360f : a);
        }
        return set;
    }
}
