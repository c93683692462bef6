using Orvalen.Engine.Tweening;

namespace Orvalen.Engine;

/// <summary>Tween shortcuts for audio sources.</summary>
public static class AudioTweens
{
    /// <summary>Fades the source's volume to <paramref name="end"/>; the tween has the source as target and dies with its object.</summary>
    public static FloatTween FadeVolumeTo(this AudioSource source, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        var tween = new FloatTween(() => source.Volume, v => source.Volume = v, end, duration) { Target = source };
        return tween.BindTo(source.SceneObject);
    }
}
