/*
 * Checks that the tween shortcuts for graphics, groups, layout elements, sprites, materials and
 * labels reach their end values and then stop. The tweens are only created by the shortcuts;
 * stepping the host moves them on, so the tests read values after enough steps. A label's reveal
 * counts shown characters, not the markup around them.
 */
using System.Numerics;
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Draw;

public class DrawTweenTests
{
    [Fact]
    public void ShortcutsLandOnTheirEndValuesAndTargetTheirComponent()
    {
        using var rig = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var image = DrawFixture.Ui<Image>("image", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        image.Color = new Color(1, 0, 0, 1);
        var label = DrawFixture.Ui<Label>("label", canvas.Transform, Vector2.Zero, new Vector2(500, 40));
        // Six characters show; the colour tags are not among them.
        label.Text = "<color=red>abc</color>def";
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        var element = image.SceneObject.AddComponent<LayoutElement>();
        var sprite = DrawFixture.Sprite("sprite", Vector3.Zero);
        var material = new Material(Looks.Default);

        Tween[] tweens =
        [
            image.FadeTo(0.25f, 0.5f), label.ColorTo(Color.Green, 0.5f), group.FadeTo(0, 0.5f), element.PreferredWidthTo(140, 0.5f),
            sprite.FadeTo(0.5f, 0.5f), material.ColorTo(Color.Blue, 0.5f), image.RectTransform.SizeTo(new Vector2(30, 40), 0.5f),
            label.RectTransform.WidthTo(200, 0.5f), label.VisibleCharactersTo(2, 0.5f),
        ];
        // The target is the component itself, while the tween is bound to the scene object that
        // carries it.
        Assert.Same(image, tweens[0].Target);
        Assert.Same(image.SceneObject, tweens[0].BoundObject);
        // Long enough to pass the 0.5 seconds of the tweens, so exact end values can be expected.
        rig.Step(8);

        Assert.Equal(new Color(1, 0, 0, 0.25f), image.Color); // colour kept, alpha faded
        Assert.Equal(Color.Green, label.Color);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(140, element.PreferredWidth);
        Assert.Equal(0.5f, sprite.Color.A);
        Assert.Equal(Color.Blue, material.Color);
        Assert.Equal(new Vector2(30, 40), image.RectTransform.Size);
        Assert.Equal(200, label.RectTransform.Width);
        Assert.Equal(2, label.VisibleCharacters); // from the full count of 6 down to 2
        // A tween that has reached its end must no longer be active.
        Assert.All(tweens, t => Assert.False(t.IsActive));
    }

    [Fact]
    public void RevealCountsMarkupAsNothing()
    {
        using var rig = new TestHost();
        var canvas = DrawFixture.Overlay("screen", 0);
        var label = DrawFixture.Ui<Label>("caption", canvas.Transform, Vector2.Zero, new Vector2(500, 40));
        label.Text = "<b>ab</b>cd";
        label.VisibleCharacters = 0;
        rig.Step();
        // A reveal to the length with markup (11) ends as soon as the 4 shown characters are out.
        label.VisibleCharactersTo(label.Text.Length, 2).WithEase(Ease.Linear);
        // 0.8 of 2 seconds at a linear pace is 40 percent of 11, or 4.4, which already covers the
        // 4 characters. Counted towards 4 instead, the reveal would only have reached 1.6.
        rig.Step(8, 0.1);
        Assert.Equal(4, label.Layout.Glyphs.Count(g => g.Item < label.VisibleCharacters));
    }
}
