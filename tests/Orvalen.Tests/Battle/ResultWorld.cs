/*
 * Builds a result screen that tests can drive frame by frame, with its outside effects replaced by
 * delegates that record into lists. The constructor makes the host, the duel state, the avatar and
 * the canvas, builds the screen, attaches the delegates and runs one frame. A test then feeds it
 * numbers made with Record and Row, moves time with Run, Until or Tap, and reads the lists.
 * Picture, ShareFile and Folder are read when a delegate is called, so a test can change them
 * after construction to provoke a failure.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Models;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The result screen as the duel scene builds it, on a headless host of its own with a manual clock and seeded
/// randoms: a real screen queue, the duel's seats, the logged-in avatar, a HUD fake that hands out each seat's
/// panel and records the look-ups, and recording stand-ins of the sounds, the ways out, the capture, the share
/// and the alerts.
/// </summary>
internal sealed class ResultWorld : IDisposable
{
    public const float Frame = 0.02f;

    private readonly DuelScope duel;
    /// <summary>
    /// Shared by the point gauges through the closure set in the constructor; only Tap changes it.
    /// </summary>
    private bool pressed;

    public ResultWorld(int seats = 2, int myIndex = 0, PlayerState state = PlayerState.Login, bool profiles = true)
    {
        // The host first: its client context takes the seams set below.
        Host = new GameHost(Clock, Clock) { Random = new Random(11) };
        Driver = new FrameDriver(Host, Clock, Frame);
        duel = new DuelScope(state);
        Player.Instance.SetState(state);
        DuelScope.Build(seats, myIndex);
        if (profiles)
            for (var i = 0; i < seats; i++) OtherAvatar.UpdateParam(501 + i, "Avatar" + i, 3, null, true);
        AvatarFixture.LoadMasterData();
        Avatar = new Avatar(AvatarFixture.Record());
        Player.Instance.Avatar = Avatar;

        var canvas = new SceneObject("BattleUICanvas") { Layer = StandardLayers.UI };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        Canvas = canvas.Transform;
        Queue = new SceneObject("queue").AddComponent<BaseController>();
        Screen = BattleResultPart.Build(Canvas);
        Screen.Queue = () => Queue;
        // Seats is still empty here. The screen keeps the same object, which is filled at the end
        // of the constructor.
        Screen._entrantUI = Seats;
        Screen.PlaySe = se => Sounds.Add(se);
        Screen.StopBgm = () => Calls.Add("stop music");
        Screen.ToLobby = () => Calls.Add("lobby");
        Screen.ToMatch = () => Calls.Add("match");
        Screen.ShowAlert = Alerts.Add;
        Screen.Capture = () =>
        {
            // Reads four name labels whatever the seat count. ActiveInHierarchy also counts a
            // label as hidden when a parent is inactive, and ToArray fixes the state at the moment
            // of capture, so later changes don't alter the record.
            CapturedNames.Add(Enumerable.Range(0, 4).Select(i => Screen.BattleResultAvatarNames[i]!.SceneObject.ActiveInHierarchy).ToArray());
            // A null Picture plays the part of a failed capture.
            return Picture;
        };
        Screen.Share = (text, link, image) =>
        {
            Shares.Add((text, link, image));
            return ShareFile;
        };
        // The leading slash has to go: Path.Combine drops the folder when the second part is
        // rooted, so "/Result.png" would end up outside the temporary folder.
        Screen.DataPath = name => System.IO.Path.Combine(Folder, name.TrimStart('/'));
        Screen.WriteData = (name, bytes) =>
        {
            // The folder first comes into being here, on a write. If part of its path is a regular
            // file this throws, which is how a test simulates an unwritable folder.
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(Screen.DataPath(name), bytes);
        };
        foreach (var g in Gauges) g.PointerPressed = () => pressed;
        // Only seats 0 to seats - 1 get a panel; a look-up of another seat returns null.
        for (var i = 0; i < seats; i++) Seats.Add(i);
        Driver.RunFrame();
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public Transform Canvas { get; }

    public BaseController Queue { get; }

    public BattleResult Screen { get; }

    public Avatar Avatar { get; }

    public RecordingSeats Seats { get; } = new();

    public List<Sound.SE> Sounds { get; } = [];

    public List<string> Calls { get; } = [];

    public List<string> Alerts { get; } = [];

    public List<bool[]> CapturedNames { get; } = [];

    public List<(string? Text, string? Link, string? Image)> Shares { get; } = [];

    public Texture? Picture { get; set; } = new(8, 4) { Name = "screen" };

    public string? ShareFile { get; set; } = "/data/shared/share-1.txt";

    /// <summary>
    /// A fresh GUID for each world keeps tests that run side by side out of each other's files.
    /// </summary>
    public string Folder { get; set; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvalen-result-" + Guid.NewGuid().ToString("N"));

    public ResultPointGauge[] Gauges => Screen.battlePlayerBoard.resultPointGauge;

    /// <summary>
    /// Seconds on the manual clock, which stands still unless a frame or a test advances it, so
    /// measured durations don't depend on the machine's speed.
    /// </summary>
    public double Now => Clock.Seconds;

    /// <summary>
    /// Waits for the fade as well as the flags; the 0.999 limit tolerates float rounding at the end
    /// of a fade. A null button counts as not usable.
    /// </summary>
    public bool Usable(int button) => Screen.backButton[button] is { Interactable: true, BlocksRaycasts: true, Alpha: >= 0.999f };

    /// <summary>The primary pointer goes down for one frame.</summary>
    public void Tap()
    {
        // Gauges poll this flag during the frame, so it must be set before RunFrame and cleared
        // after it, or the press would last into the next frame.
        pressed = true;
        Driver.RunFrame();
        pressed = false;
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.05 s becomes 3 frames.
    /// </summary>
    public void Run(float seconds) => Driver.Frames((int)MathF.Ceiling(seconds / Frame));

    /// <summary>
    /// The time limit is turned into a frame count: 5 s allows 250 frames, the default 60 s allows
    /// 3000.
    /// </summary>
    public void Until(string what, Func<bool> condition, float seconds = 60) =>
        Driver.Until(what, condition, (int)(seconds / Frame));

    /// <summary>A record of the given rows (seat, points, rank change, three characters, three gains) after the win type.</summary>
    public static int[] Record(int winType, params int[][] rows) => [winType, .. rows.SelectMany(r => r)];

    /// <summary>
    /// Each row must come to nine numbers, so charas and gains need exactly three entries when
    /// given; another length would shift every row after it.
    /// </summary>
    public static int[] Row(int seat, int points, int exp = 0, int[]? charas = null, int[]? gains = null) =>
        [seat, points, exp, .. charas ?? [0, 0, 0], .. gains ?? [0, 0, 0]];

    public void Dispose()
    {
        // Released in reverse order of creation: the duel state first, then the host it was set up
        // on.
        duel.Dispose();
        Host.Dispose();
        // The folder exists only if something was written, hence the check.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    /// <summary>The HUD's part the result screen uses: each seat's panel with a face of its own; look-ups recorded.</summary>
    internal sealed class RecordingSeats : IEntrantUI
    {
        private readonly Dictionary<int, EntrantUI.EntrantAvatar> slots = [];

        public List<int> Asked { get; } = [];

        public Dictionary<int, Sprite> Faces { get; } = [];

        public Action? SelectEndButtonAction { get; set; }

        public void Add(int seat)
        {
            var panel = new SceneObject("AvatarInfo" + seat).AddComponent<AvatarInfo>();
            var face = panel.SceneObject.AddComponent<AvatarImage>();
            // Each seat gets its own texture and sprite, so a test can tell by reference whose
            // face the screen shows.
            var texture = new Texture(600, 600) { Name = "face" + seat };
            texture.Apply();
            var sprite = Sprite.Create(texture, "face" + seat);
            face.SetAvatar(sprite);
            panel.avatarFace = face;
            Faces[seat] = sprite;
            slots[seat] = new EntrantUI.EntrantAvatar { AvataInfoUI = panel, entrantIndex = seat };
        }

        public EntrantUI.EntrantAvatar? GetEntrantAvatar(int idx)
        {
            // Noted before the look-up, so requests for seats that don't exist are recorded too.
            Asked.Add(idx);
            return slots.GetValueOrDefault(idx);
        }

        /// <summary>
        /// From here on the members only satisfy the interface: they do nothing, or return a new
        /// empty Sequence or a zero vector.
        /// </summary>
        public void ResetHandoffTime() { }

        public Sequence StartSelectCardTween(int powerID, int mayNum, int mustNum) => new();

        public Sequence EndSelectCardTween() => new();

        public Sequence EndSelectChoiceTween() => new();

        public void EnableButton() { }

        public void DisableButton() { }

        public Sequence GetHideTween(int idx, float time) => new();

        public Sequence GetShowTween(int idx, float time) => new();

        public Vector3 GetTurnEndButtonPos() => Vector3.Zero;

        public void OnPlayerTurnEnd() { }
    }
}
