using Orvalen.Engine.Tweening;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The one modal message panel. A new message replaces the one shown, with its buttons and callbacks;
/// while it is shown a half-transparent blocker stops touches from reaching the screen behind, and on the
/// duel and deck-editor screens the touch gestures stop too. Its scene is never unloaded. Main thread only.
/// </summary>
public sealed class Alerter : Component
{
    public enum Buttons
    {
        NON,
        OK,
        YesNo,
    }

    public const string PanelName = "AlertPanel";
    public const string TextName = "AlertText";
    public const string DefaultTitle = "Alert";
    public const float SlideSeconds = 0.2f;
    public const float BlockerAlpha = 0.5f;

    private static readonly HostInstance<Alerter> instance = new();

    /// <summary>The ease of the slides: a straight line, so they move at constant speed.</summary>
    public EaseCurve animCurve = EaseCurve.Identity;

    public Transform? HidePos;
    public Transform? ShowPos;
    public Image? DontTouchScreen;
    public List<Button> AlertButtons = [];
    public List<Label> ButtonTexts = [];
    public Label? TitleText;

    /// <summary>How far button 0 sits left of the centre when both buttons show; alone it is centred.</summary>
    public float PairedButtonOffset = 150f;

    private readonly List<Action?> callBackFuncs = [];

    /// <summary>The panel; none before it has started.</summary>
    public static Alerter? Instance => instance.Alive;

    internal IReadOnlyList<Action?> CallBacks => callBackFuncs;

    protected override void OnStart()
    {
        if (TitleText is not null) TitleText.Text = "";
        instance.Set(this);
        callBackFuncs.Clear();
        SetBlocker(false);
        // The screens' time-out alert and the data loader's alerts go through the panel from now on.
        BaseController.ShowAlert = text => Show(text, null);
        ConstLoader.ShowAlert = (title, text, ok) =>
        {
            if (ok is null) Show(title, text, Buttons.NON, null, null);
            else Show(title, text, ok);
        };
    }

    protected override void OnDestroyed()
    {
        instance.Clear(this);
    }

    /// <summary>An OK alert titled "Alert"; <paramref name="callBack"/> (may be none) runs on OK.</summary>
    public void Show(string s, Action? callBack)
    {
        Schedule(s, Buttons.OK, callBack, null);
        SetTitle(DefaultTitle);
    }

    public void Show(string title, string s, Action? callBack)
    {
        Schedule(s, Buttons.OK, callBack, null);
        SetTitle(title);
    }

    /// <summary>An alert with the given buttons; the title stays what it was. <paramref name="noCallBack"/> serves Yes/No alerts only.</summary>
    public void Show(string s, Buttons buttons, Action? yesCallBack, Action? noCallBack) => Schedule(s, buttons, yesCallBack, noCallBack);

    public void Show(string title, string s, Buttons buttons, Action? yesCallBack, Action? noCallBack)
    {
        Schedule(s, buttons, yesCallBack, noCallBack);
        SetTitle(title);
    }

    public void SetTitle(string s)
    {
        if (TitleText is not null) TitleText.Text = s ?? "";
    }

    /// <summary>Closes the panel and runs callback <paramref name="funcIndex"/> as the panel starts to slide out.</summary>
    public void Hide(int funcIndex)
    {
        Sound.PlaySe(Sound.SE.Button1, -1);
        new Sequence().AppendCallback(() =>
        {
            SetBlocker(false);
            Slide(HidePos);
            if (funcIndex < 0 || funcIndex >= callBackFuncs.Count || callBackFuncs[funcIndex] is not { } callBack) return;
            callBack();
            callBackFuncs.Clear();
        }).BindTo(SceneObject);
    }

    // Each step runs as the only callback of its own sequence at the next animation update; the message set
    // up last keeps its callbacks in force.
    private void Schedule(string s, Buttons buttons, Action? yes, Action? no)
    {
        // Every alert leaves its text in the log, the shipped build's included.
        Logger.Alert("Alert:", s);
        callBackFuncs.Clear();
        new Sequence().AppendCallback(() => SetButtons(buttons, yes, no)).BindTo(SceneObject);
        new Sequence().AppendCallback(() => ShowMessage(s)).BindTo(SceneObject);
    }

    private void SetButtons(Buttons buttons, Action? yes, Action? no)
    {
        SetButton(0, buttons != Buttons.NON, buttons == Buttons.YesNo ? ConstPhrase.ChoicesNo : ConstPhrase.CloseButton);
        SetButton(1, buttons == Buttons.YesNo, ConstPhrase.ChoicesYes);
        if (AlertButtons.Count > 0 && AlertButtons[0].SceneObject.GetComponent<RectTransform>() is { } first)
            first.AnchoredPosition = first.AnchoredPosition with { X = buttons == Buttons.YesNo ? -PairedButtonOffset : 0 };
        callBackFuncs.Clear();
        switch (buttons)
        {
            case Buttons.OK:
                callBackFuncs.Add(yes);
                break;
            case Buttons.YesNo:
                callBackFuncs.Add(no);
                callBackFuncs.Add(yes);
                break;
        }
    }

    private void SetButton(int index, bool shown, string label)
    {
        if (index < AlertButtons.Count) AlertButtons[index].SceneObject.SetActive(shown);
        if (shown && index < ButtonTexts.Count) ButtonTexts[index].Text = label;
    }

    private void ShowMessage(string s)
    {
        if (SceneObject.Find(TextName)?.GetComponent<Label>() is { } text) text.Text = s ?? "";
        SetBlocker(true);
        if (DontTouchScreen is { } blocker)
            Tweens.Alpha(() => blocker.Color, c => blocker.Color = c, BlockerAlpha, SlideSeconds).BindTo(blocker.SceneObject);
        Slide(ShowPos);
    }

    private void Slide(Transform? to)
    {
        if (to is null || SceneObject.Find(PanelName) is not { } panel) return;
        // Measured against the panel's parent, so a canvas placed or resized later moves the target along.
        var target = panel.Transform.Parent is { } parent ? parent.InverseTransformPoint(to.Position) : to.Position;
        panel.Transform.MoveLocalTo(target, SlideSeconds).WithEase(animCurve).BindTo(panel);
    }

    private void SetBlocker(bool e)
    {
        if (DontTouchScreen is not null) DontTouchScreen.Enabled = e;
        if (MainController.Instance is not { } root || root.State is not (MainController.SceneState.Battle or MainController.SceneState.DeckEdit)) return;
        if (InputGestureManager.Instance is not { } gestures) return;
        if (e) gestures.AllOff("");
        else gestures.AllOn("");
    }
}
