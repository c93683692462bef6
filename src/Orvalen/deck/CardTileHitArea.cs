using Orvalen.Engine;

namespace Orvalen.Deck;

/// <summary>One half of a tile that places the insert indicator while a card is held over it.</summary>
public abstract class CardTileHitArea : Component
{
#pragma warning disable IDE1006 // kept: the area's field name
    public CardTile? cardTile;
#pragma warning restore IDE1006
    public SceneObject? HitArea;

    /// <summary>The invisible image the pointer meets.</summary>
    internal Image? Face { get; private set; }

    /// <summary>Makes the tile's "TopHit" and "BottomHit" children its two areas: invisible but hit by the pointer.</summary>
    public static void Attach(CardTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        for (var i = 0; i < tile.Transform.ChildCount; i++)
        {
            var child = tile.Transform.GetChild(i).SceneObject;
            CardTileHitArea? area = child.Name switch
            {
                "TopHit" => child.AddComponent<CardTileHitTop>(),
                "BottomHit" => child.AddComponent<CardTileHitBottom>(),
                _ => null,
            };
            if (area is null) continue;
            var face = child.GetComponent<Image>() ?? child.AddComponent<Image>();
            face.Color = new Color(0, 0, 0, 0);
            area.cardTile = tile;
            area.HitArea = child;
            area.Face = face;
            tile.HitAreas.Add(area);
        }
    }

    protected override void OnUpdate()
    {
        if (!Input.GetMouseButton(0) || cardTile?.Builder?.Editor is not { } editor || HitArea is null) return;
        if (editor.AreasUnderPointer().Contains(this)) Enter(cardTile);
    }

    private protected abstract void Enter(CardTile tile);
}

/// <summary>The tile's upper half: the indicator above it.</summary>
public sealed class CardTileHitTop : CardTileHitArea
{
    private protected override void Enter(CardTile tile) => tile.OnMouseEnterTop();
}

/// <summary>The tile's lower half: the indicator below it.</summary>
public sealed class CardTileHitBottom : CardTileHitArea
{
    private protected override void Enter(CardTile tile) => tile.OnMouseEnterBottom();
}
