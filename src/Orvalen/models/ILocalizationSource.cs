namespace Orvalen.Shell;

/// <summary>A pool of translated assets (fonts, pictures) that <see cref="Localization.LoadAsset{T}"/> asks by path.</summary>
public interface ILocalizationSource
{
    /// <summary>The asset of that kind under <paramref name="path"/>, or null.</summary>
    T? LoadFromBundle<T>(string? path) where T : class;
}
