/*
 * Builds the options panel as a tree of scene objects and returns the OptionManager that runs it.
 * Build stretches a host over the given screen, puts a dimming layer on it and a framed panel on
 * that, then fills a left column with sound, language and account transfer and a right one with
 * invite codes, cache and inquiry. The OptionManager is added before the controls, because their
 * callbacks bind to that instance and its fields take the controls it works with. Nothing is kept
 * here between calls.
 */
using System.Numerics;
using static Orvalen.Shell.ScreenBuilder;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>Lays out the options panel over a screen; it starts hidden and the screen's options button opens it.</summary>
public static class OptionPanel
{
    public const string Name = "OptionPanel";

    public static readonly Vector2 Size = new(1100, 660);

    /// <summary>The language choices, in the order of the language numbers.</summary>
    public static readonly string[] LanguageNames = ["日本語", "繁體中文"];

    public static OptionManager Build(Transform screen)
    {
        var host = new SceneObject(nameof(OptionManager)) { Layer = screen.SceneObject.Layer };
        host.Transform.SetParent(screen, keepWorldPose: false);
        var area = host.AddComponent<RectTransform>();
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        var option = host.AddComponent<OptionManager>();

        var select = Fill(Name, host.Transform, new Color(0, 0, 0, 0.6f));
        // The dimming layer is the frame's parent, so this one object carries the whole visible
        // panel, while the OptionManager sits outside it on the host.
        option.optionSelect = select.SceneObject;
        var panel = Panel("Frame", select.Transform, Vector2.Zero, Size, new Color(0.12f, 0.13f, 0.2f, 1f)).Transform;
        Text("Title", panel, new Vector2(0, 290), new Vector2(600, 56), 36, Localization.Get("オプション"));

        // Centre x of the two columns. Left rows 480 wide run from -540 to -60 and right rows 440
        // wide from 30 to 470, both inside the frame's half width of 550.
        float left = -300, right = 250;
        Text("BGMLabel", panel, new Vector2(left - 160, 210), new Vector2(160, 48), 26, Localization.Get("BGM"));
        // Both sliders share ChangeTuner; the string tells it which one moved.
        option.BGMTuner = Slider("BGMTuner", panel, new Vector2(left + 60, 210), new Vector2(300, 24), () => option.ChangeTuner("BGM"));
        Text("SELabel", panel, new Vector2(left - 160, 150), new Vector2(160, 48), 26, Localization.Get("SE"));
        option.SETuner = Slider("SETuner", panel, new Vector2(left + 60, 150), new Vector2(300, 24), () => option.ChangeTuner("SE"));
        Text("LangLabel", panel, new Vector2(left - 160, 90), new Vector2(160, 48), 26, Localization.Get("言語"));
        option.LangDropdown = Dropdown("LangDropdown", panel, new Vector2(left + 60, 90), new Vector2(300, 48), LanguageNames, option.ChangeLanguage);
        option.playerIDText = Text("PlayerID", panel, new Vector2(left, 30), new Vector2(480, 40), 24, "", TextAnchor.MiddleLeft);

        option.button = Button("TransCodeButton", panel, new Vector2(left, -50), new Vector2(480, 90), "", option.GetTransCode);
        // The label comes from inside the button just built, and inactive ones count too. The next
        // line dereferences it, so the button must have a label even though its text is empty.
        option.text = option.button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        option.text!.FontSize = 24;
        option.inputField = Field("TransInput", panel, new Vector2(left - 60, -140), new Vector2(360, 52), Localization.Get("移行コード入力"), _ => { });
        Button("TransOkButton", panel, new Vector2(left + 180, -140), new Vector2(110, 52), "OK", option.TransButton);

        option.inviteCodeInputLabel = Text("InviteLabel", panel, new Vector2(right, 210), new Vector2(440, 40), 24, Localization.Get("招待コード"));
        option.inviteCodeInput = Field("InviteCodeInput", panel, new Vector2(right - 60, 150), new Vector2(320, 52), "", option.InviteCodeInputChanged);
        option.inviteCodeOkButton = Button("InviteCodeOkButton", panel, new Vector2(right + 170, 150), new Vector2(110, 52), "OK", option.InviteCodeOkButtonClicked);
        // The invite field starts empty, so its OK starts disabled; typing reaches
        // InviteCodeInputChanged.
        option.inviteCodeOkButton.Interactable = false;
        option.getInviteCodeButton = Button("GetInviteCodeButton", panel, new Vector2(right, 80), new Vector2(440, 56), Localization.Get("招待URLを取得"),
            option.GetInviteCodeButton);
        option.inviteCodeCompleteLabel = Text("InviteCompleteLabel", panel, new Vector2(right, 30), new Vector2(440, 40), 22, "");

        Button("ClearCacheButton", panel, new Vector2(right, -50), new Vector2(440, 56), Localization.Get("キャッシュクリア"), option.ClearCacheData, QuietButtonColor);
        Button("InquiryButton", panel, new Vector2(right, -120), new Vector2(440, 56), Localization.Get("お問い合わせ"), option.OnInquiryButton, QuietButtonColor);
        Button("CloseButton", panel, new Vector2(0, -270), new Vector2(260, 60), Localization.Get("閉じる"), option.CloseOption);
        return option;
    }
}
