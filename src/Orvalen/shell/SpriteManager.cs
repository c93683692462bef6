using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The pool of the sprite bundles' sprites, filled once by the asset update. A lookup answers the
/// earliest sprite of a name in pool order; names are compared exactly. A component of the
/// persistent root; main thread only.
/// </summary>
public sealed class SpriteManager : Component, ISpritePool
{
    private static readonly HostInstance<SpriteManager> instance = new();

    private Sprite[]? sprites;
    private Dictionary<string, Sprite> firstByName = new(StringComparer.Ordinal);

    /// <summary>The pool, recorded when the component starts; none before.</summary>
    public static SpriteManager? Instance => instance.Raw;

    protected override void OnStart()
    {
        instance.Set(this);
        SpritePool.Current = this;
    }

    /// <summary>The pool becomes a copy of the list, in list order.</summary>
    public void SetSpriteAll(IEnumerable<Sprite> list)
    {
        sprites = [.. list];
        var index = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in sprites)
            if (sprite != null)
                index.TryAdd(sprite.Name, sprite);
        firstByName = index;
    }

    /// <summary>The earliest pooled sprite of the name, or none (also before the pool was filled).</summary>
    public Sprite? GetSprite(string? spriteName) =>
        spriteName != null && firstByName.TryGetValue(spriteName, out var sprite) ? sprite : null;
}
