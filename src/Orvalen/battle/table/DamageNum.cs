using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The pooled floating number shown where a table monster or a seat's avatar takes damage: it slides in from the
/// right, rests and slides out to the left while fading, then goes back to the pool.
/// </summary>
public sealed class DamageNum : Component
{
    private const float Depth = 15f;

#pragma warning disable IDE1006 // kept: the damage template's field names
    public Label? num;
    public bool bActive;
#pragma warning restore IDE1006

    // The template's layer and scale, which a taker may change (the seat HUD shows numbers on layer "UI").
    private int templateLayer;
    private Vector3 templateScale = Vector3.One;

    /// <summary>Shows <paramref name="damage"/> at the world position; a busy number hands the call to a fresh one.</summary>
    public Sequence Damage(Vector3 pos, int damage)
    {
        if (bActive) return CardPoolManager.Instance.GetFreeDamage().Damage(pos, damage);
        bActive = true;
        num?.Text = damage.ToString(CultureInfo.InvariantCulture);
        var label = num;
        var sequence = new Sequence().AppendCallback(() => Place(pos));
        sequence.AppendInterval(0.3f);
        if (label is not null)
        {
            var t = label.Transform;
            sequence.Append(t.MoveAxisTo(0, 25, 0.01f, local: true));
            sequence.Append(label.FadeTo(1, 0.1f)).Join(t.MoveAxisTo(0, 0, 0.1f, local: true));
            sequence.AppendInterval(0.3f);
            sequence.Append(label.FadeTo(0, 0.3f)).Join(t.MoveAxisTo(0, -25, 0.3f, local: true));
        }
        else sequence.AppendInterval(0.71f);
        return sequence.OnComplete(() =>
        {
            CardPoolManager.Instance.RestitutionDamage(this);
            bActive = false;
        });
    }

    internal void RememberTemplateLook()
    {
        templateLayer = SceneObject.Layer;
        templateScale = Transform.LocalScale;
    }

    internal void RestoreTemplateLook()
    {
        Orvalen.Shell.SceneObjectExtension.SetLayer(SceneObject, templateLayer, true);
        Transform.LocalScale = templateScale;
    }

    private void Place(Vector3 pos)
    {
        // A number the seat HUD took onto layer "UI" stands where it was asked, in the interface canvas's space.
        var camera = SceneObject.Layer == StandardLayers.UI ? null : BattleController.Instance?.UIEffectCamera ?? Camera.Main;
        var at = pos;
        if (camera is not null)
        {
            var screen = camera.WorldToScreenPoint(pos);
            at = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Depth));
        }
        Transform.SetParent(Transform.Parent?.Parent, keepWorldPose: false);
        Transform.Position = at;
    }
}
