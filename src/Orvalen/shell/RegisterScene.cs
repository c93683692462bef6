/*
 * Builds the registration screen's object tree and wires it to a RegisterController, which it
 * returns. The controller is created before the controls, so that their callbacks can bind to it,
 * and its fields are then filled with the controls it reads and switches. Its OnStart skips fields
 * that are null, so they have to be set before it runs for the starting states to apply.
 */
using System.Numerics;
using static Orvalen.Shell.ScreenBuilder;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>The registration screen's scene "Register": three outfit slots, the name and transfer-code rows and the page links.</summary>
public static class RegisterScene
{
    public const string Name = "Register";

    /// <summary>Where the outfit slots stand, in canvas units from the screen's centre.</summary>
    public static readonly float[] SlotX = [-380, 0, 380];

    /// <summary>
    /// With a height of 320 the slots run from y -60 to 260, between the guide text's lower edge at
    /// 263 and the retake button's top at -72.
    /// </summary>
    public const float SlotY = 100;

    /// <summary>
    /// Slot centres are 380 apart, so a width of 300 leaves gaps of 80.
    /// </summary>
    public static readonly Vector2 SlotSize = new(300, 320);

    /// <summary>An outfit picture is 600 units square; this fits it into its slot.</summary>
    public const float PictureScale = 0.5f;

    public static readonly Color Background = new(0.1f, 0.12f, 0.2f, 1f);

    public static RegisterController Build()
    {
        var canvas = Canvas("RegisterCanvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, Background).IsRaycastTarget = false;
        var controller = new SceneObject(nameof(RegisterController)).AddComponent<RegisterController>();
        Text("Heading", screen, new Vector2(0, 325), new Vector2(1200, 60), 40, Localization.Get("アバター登録"));
        Text("Guide", screen, new Vector2(0, 283), new Vector2(1200, 40), 24, Localization.Get("衣装を選んで、アバターの名前を決めてください"));

        controller.selected = Frame("selected", new Color(0.3f, 0.27f, 0.12f, 1f), new Color(1f, 0.82f, 0.25f, 1f));
        controller.nonSelect = Frame("nonSelect", new Color(0.16f, 0.18f, 0.28f, 1f), new Color(0.32f, 0.35f, 0.5f, 1f));
        var backs = new List<Image>();
        var pictures = new List<AvatarImage>();
        for (var i = 0; i < SlotX.Length; i++)
        {
            // A for loop's variable is shared by the lambdas made in it; without this copy each
            // slot's click would pass 3, the value after the loop.
            var index = i;
            var back = Panel("SelectBack" + i, screen, new Vector2(SlotX[i], SlotY), SlotSize, Color.White);
            back.SceneObject.AddComponent<Button>().OnClick.AddListener(() => controller.SelectAvatar(index));
            var picture = Placed<AvatarImage>("AvatarImage" + i, back.Transform, new Vector2(0, -5), new Vector2(600, 600));
            // 600 units at 0.5 give 300, the slot's full width.
            picture.Transform.LocalScale = new Vector3(PictureScale);
            backs.Add(back);
            pictures.Add(picture);
        }
        // Both arrays keep slot order: index i is the backing, the picture and the offered outfit
        // that SelectAvatar(i) chooses.
        controller.SelectBack = [.. backs];
        controller.avatarImage = [.. pictures];
        controller.retakeButton = Button("RetakeButton", screen, new Vector2(0, -100), new Vector2(320, 56), Localization.Get("別の衣装にする"),
            controller.RetakeRegistrationParts, QuietButtonColor);

        Text("NameLabel", screen, new Vector2(-430, -185), new Vector2(200, 56), 26, Localization.Get("アバター名"));
        // UpdateAvatarName ignores the text passed to it and reads this field through the
        // controller, as it also does after a slot or transfer-code change.
        controller.InputNameField = Field("InputNameField", screen, new Vector2(-110, -185), new Vector2(440, 56), Localization.Get("3文字以上"),
            controller.UpdateAvatarName);
        controller.RegistButtonOk = Button("RegistButtonOk", screen, new Vector2(250, -185), new Vector2(200, 56), Localization.Get("決定"), controller.OKAvatarName);

        Text("TransLabel", screen, new Vector2(-430, -265), new Vector2(200, 56), 26, Localization.Get("移行コード"));
        controller.transCode = Field("TransCode", screen, new Vector2(-110, -265), new Vector2(440, 56), Localization.Get("他の端末のコード"),
            _ => controller.UpdateTransCode());
        controller.transButton = Button("TransButton", screen, new Vector2(250, -265), new Vector2(200, 56), Localization.Get("送信"), controller.OKTransCode);

        Button("TermsButton", screen, new Vector2(500, -185), new Vector2(180, 48), Localization.Get("利用規約"), controller.OnTermsOfService, QuietButtonColor);
        Button("PrivacyButton", screen, new Vector2(500, -265), new Vector2(180, 48), Localization.Get("プライバシー"), controller.OnPrivacyPolicy, QuietButtonColor);

        // Fully transparent, so it only matters for catching touches. The controller turns it off
        // at start and on while an avatar is being created.
        var blocker = Fill("DontTouch", screen, new Color(0, 0, 0, 0));
        controller.DontTouch = blocker;
        return controller;
    }
}
