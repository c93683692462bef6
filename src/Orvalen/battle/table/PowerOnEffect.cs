using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>One skill banner: the card's picture and name and its caption typed in with the triggering part highlighted.</summary>
public sealed class PowerOnEffect
{
    /// <summary>The banner panel, shown while a banner plays.</summary>
    public SceneObject? Obj;

    public Label? Name;

    public Label? Text;

    public Image? Image;

    /// <summary>Banners of the table play on the main queue and hold it; the others on the lane ":PowerOn".</summary>
    public bool IsMonster;

    // Ids of the layout's show and hide animations, unique to each banner.
    public string ImageOnTween = "";
    public string ImageOffTween = "";
    public string PanelOnTween = "";
    public string PanelOffTween = "";

    /// <summary>
    /// Builds a banner's panel under <paramref name="parent"/> at <paramref name="position"/> (canvas units from the
    /// parent's centre), hidden, with its show and hide animations kept under ids made from <paramref name="name"/>.
    /// </summary>
    public static PowerOnEffect Build(Transform parent, string name, Vector2 position, bool isMonster)
    {
        var obj = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.AddComponent<RectTransform>().AnchoredPosition = position;
        obj.SetActive(false);
        return new PowerOnEffect { Obj = obj, IsMonster = isMonster };
    }
}
