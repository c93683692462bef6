/*
 * Puts a deck's character sprites on the face images of a slot, matched by position, and masks
 * each face that is shown.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>The three character faces of a deck slot: a face whose sprite the pool lacks stays off.</summary>
internal static class DeckSlotFaces
{
    public const string FaceMaterial = "deck_charafacemat";

    public const string FaceMask = "deck_charafaceAlpha";

    public static void Show(Image?[] faces, SupplyCardDeck deck)
    {
        var names = deck.GetCharacterImgName();
        for (var i = 0; i < faces.Length; i++)
        {
            if (faces[i] is not { } face) continue;
            // A missing or empty name gives null, just as a sprite the pool lacks does; the face
            // then goes off and drops the sprite of the deck shown before.
            var sprite = i < names.Length && names[i].Length > 0 ? SpriteManager.Instance?.GetSprite(names[i]) : null;
            face.Enabled = sprite is not null;
            face.Sprite = sprite;
            if (sprite is null) continue;
            face.SetNativeSize();
            var pool = OVMaterial.GetInstance();
            // Each shown face gets a Material of its own, and the mask is set on that one.
            var material = new Material(pool.GetData(FaceMaterial));
            material.SetTexture(Material.MaskTextureProperty, pool.GetMask(FaceMask));
            face.Material = material;
        }
    }
}
