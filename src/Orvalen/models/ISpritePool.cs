using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>The pooled sprites as the models see them; the pool above fills <see cref="SpritePool.Current"/> when it starts.</summary>
public interface ISpritePool
{
    /// <summary>The earliest pooled sprite of the name, or none.</summary>
    Sprite? GetSprite(string? spriteName);
}

/// <summary>The sprite pool of the current context, or none before the pool has started.</summary>
public static class SpritePool
{
    private static readonly ContextSlot<ISpritePool?> current = new(static _ => null);

    public static ISpritePool? Current
    {
        get => current.Value;
        set => current.Value = value;
    }
}
