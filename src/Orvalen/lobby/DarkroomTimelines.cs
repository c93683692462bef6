using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Lobby;

/// <summary>
/// The show's three timelines, built in code: the pack case (shakes, the lid flies off, the case is gone), the
/// camera (tilts down from the case to the row of cards) and the cards (dealt one after another from the case's
/// place, then held). Their events reach <see cref="LotAnimationEvent"/> beside them.
/// </summary>
public static class DarkroomTimelines
{
    public const float CaseSeconds = 1.6f;
    public const float TiltSeconds = 0.6f;
    public const float DealSeconds = 2.0f;
    public const float DealStep = 0.25f;

    /// <summary>The camera's pitch looking up at the case, and down at the cards.</summary>
    public const float PitchUp = -12f;
    public const float PitchDown = 12f;

    public const string CaseIdle = "Idle";
    public const string CaseOpen = "Open";
    public const string CaseOpened = "Opened";
    public const string CameraUp = "Up";
    public const string CameraTilt = "Tilt";
    public const string CameraDown = "Down";
    public const string CardsIdle = "Idle";
    public const string CardsDeal = "Deal";
    public const string CardsDealt = "Dealt";

    /// <summary>The lid's resting place on the case.</summary>
    public static readonly Vector3 LidRest = new(0, 0.62f, -0.01f);

    /// <summary>Where dealt card i lies in the row, below its holder.</summary>
    public static Vector3 SlotPosition(int i) => new((i - 2) * 1.25f, 0, 0);

    /// <summary>When card i lands.</summary>
    public static float DealtAt(int i) => DealStep * (i + 1);

    /// <summary>The pack case: Idle, Open (1.6 s, its events) and Opened, which holds with the case gone.</summary>
    public static AnimationTimeline PackOpen(SceneObject caseRoot)
    {
        var t = caseRoot.AddComponent<AnimationTimeline>();
        var idle = t.AddState(CaseIdle, 1f);
        Rest(idle);
        var open = t.AddState(CaseOpen, CaseSeconds);
        open.Track("", TimelineProperty.LocalScale)
            .Key(0, Vector3.One).Key(0.2f, new Vector3(1.08f)).Key(0.35f, new Vector3(0.96f)).Key(0.5f, new Vector3(1.1f))
            .Key(0.65f, new Vector3(0.95f)).Key(0.85f, new Vector3(1.15f)).Key(1.0f, Vector3.One);
        open.Track("Lid", TimelineProperty.LocalPosition).Key(0.9f, LidRest).Key(1.3f, LidRest + new Vector3(0.4f, 2.4f, 0));
        open.Track("Lid", TimelineProperty.LocalEulerAngles).Key(0.9f, Vector3.Zero).Key(1.3f, new Vector3(0, 0, -40));
        open.Track("Body", TimelineProperty.Active).Key(0, true).Key(1.55f, false);
        open.Track("Lid", TimelineProperty.Active).Key(0, true).Key(1.55f, false);
        open.Event(0.2f, "PackBgEffectActivate").Event(0.9f, "PackOpen").Event(1.5f, "PackOpened");
        var opened = t.AddState(CaseOpened, 1f);
        opened.Track("Body", TimelineProperty.Active).Key(0, false);
        opened.Track("Lid", TimelineProperty.Active).Key(0, false);
        t.AddTransition(CaseIdle, CaseOpen, DarkroomController.StartOpenAnimation);
        t.AddTransition(CaseOpen, CaseOpened);
        return t;
    }

    private static void Rest(TimelineState idle)
    {
        idle.Track("", TimelineProperty.LocalScale).Key(0, Vector3.One);
        idle.Track("Lid", TimelineProperty.LocalPosition).Key(0, LidRest);
        idle.Track("Lid", TimelineProperty.LocalEulerAngles).Key(0, Vector3.Zero);
        idle.Track("Body", TimelineProperty.Active).Key(0, true);
        idle.Track("Lid", TimelineProperty.Active).Key(0, true);
    }

    /// <summary>The camera: Up, Tilt (0.6 s, CameraAngleDowned at its end) and Down; EndCameraAnimation returns it up.</summary>
    public static AnimationTimeline Camera(SceneObject camera)
    {
        var t = camera.AddComponent<AnimationTimeline>();
        t.AddState(CameraUp, 1f).Track("", TimelineProperty.LocalEulerAngles).Key(0, new Vector3(PitchUp, 0, 0));
        var tilt = t.AddState(CameraTilt, TiltSeconds);
        tilt.Track("", TimelineProperty.LocalEulerAngles).Key(0, new Vector3(PitchUp, 0, 0)).Key(TiltSeconds, new Vector3(PitchDown, 0, 0));
        tilt.Event(TiltSeconds, "CameraAngleDowned");
        t.AddState(CameraDown, 1f).Track("", TimelineProperty.LocalEulerAngles).Key(0, new Vector3(PitchDown, 0, 0));
        t.AddTransition(CameraUp, CameraTilt, DarkroomController.StartCameraAnimationTrigger);
        t.AddTransition(CameraTilt, CameraDown);
        t.AddTransition(CameraTilt, CameraUp, DarkroomController.EndCameraAnimation);
        t.AddTransition(CameraDown, CameraUp, DarkroomController.EndCameraAnimation);
        return t;
    }

    /// <summary>
    /// The cards: Idle (none shown), Deal (2 s: CardAnimationStarted, then per card CardDealed and
    /// PlayRareCardEffect(i) 0.25 s apart, CardsAnimationComplete at the end) and Dealt, held until EndCardsAnimation.
    /// </summary>
    public static AnimationTimeline Cards(SceneObject row, Vector3 caseInRow)
    {
        var t = row.AddComponent<AnimationTimeline>();
        var idle = t.AddState(CardsIdle, 1f);
        var deal = t.AddState(CardsDeal, DealSeconds);
        var dealt = t.AddState(CardsDealt, 1f);
        deal.Event(0, "CardAnimationStarted");
        for (var i = 0; i < DarkroomController.CardsPerPack; i++)
        {
            var path = "Card" + i;
            var land = DealtAt(i);
            var leave = land - DealStep;
            idle.Track(path, TimelineProperty.Active).Key(0, false);
            deal.Track(path, TimelineProperty.Active).Key(0, false).Key(leave, true);
            deal.Track(path, TimelineProperty.LocalPosition).Key(leave, caseInRow).Key(land, SlotPosition(i));
            deal.Track(path, TimelineProperty.LocalEulerAngles).Key(leave, new Vector3(0, 0, 160)).Key(land, Vector3.Zero);
            deal.Track(path, TimelineProperty.LocalScale).Key(leave, new Vector3(0.4f)).Key(land, Vector3.One);
            deal.Event(land, "CardDealed").Event(land, "PlayRareCardEffect", i);
            dealt.Track(path, TimelineProperty.Active).Key(0, true);
            dealt.Track(path, TimelineProperty.LocalPosition).Key(0, SlotPosition(i));
            dealt.Track(path, TimelineProperty.LocalEulerAngles).Key(0, Vector3.Zero);
            dealt.Track(path, TimelineProperty.LocalScale).Key(0, Vector3.One);
        }
        deal.Event(DealSeconds, "CardsAnimationComplete");
        t.AddTransition(CardsIdle, CardsDeal, DarkroomController.StartCardsAnimationTrigger);
        t.AddTransition(CardsDeal, CardsDealt);
        t.AddTransition(CardsDeal, CardsIdle, DarkroomController.EndCardsAnimation);
        t.AddTransition(CardsDealt, CardsIdle, DarkroomController.EndCardsAnimation);
        return t;
    }
}
