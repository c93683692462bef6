using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Lobby;
using Orvalen.Tests.Models;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>Starting over from the login after an accepted transfer code or a language change, from the boot scene against the stand-in servers.</summary>
public class StartOverTests
{
    [Fact]
    public void A_language_changed_in_the_options_brings_the_title_back_in_that_language()
    {
        using var w = new StartUpWorld();
        try
        {
            Assert.True(w.RunUntil(() => w.OnTitle), "never reached the title");
            Assert.Equal("サーバーとの通信が切断されました", ConstPhrase.NetworkDisconnect);
            var canvas = new Orvalen.Engine.SceneObject("Options canvas");
            canvas.AddComponent<Orvalen.Engine.Canvas>();
            var options = OptionPanel.Build(canvas.Transform);
            w.Step();
            options.OpenOption();
            options.LangDropdown!.Value = Const.LangTcn;
            options.CloseOption();
            Assert.True(w.RunUntil(() => w.AlertText == "為切換語言將返回標題畫面"), "no language alert");
            w.PressOk();
            Assert.True(w.RunUntil(() => w.OnTitle && ConstPhrase.NetworkDisconnect == "與伺服器的連線已中斷"), "the title did not come back in Chinese");
            Assert.Equal(Const.LangTcn, w.Preferences.GetInt(Player.LANG_PREF_STR));
        }
        finally
        {
            // The return left the process in Chinese; the other tests read Japanese.
            Localization.CurrentLanguage = Localization.Japanese;
            ConstPhrase.InitializeLocalization();
        }
    }

    [Fact]
    public void An_accepted_code_starts_over_with_the_other_account_and_its_backup_goes_once_that_account_has_logged_in()
    {
        using var servers = new StandInServers();
        string otherName, otherPassword;
        int otherUid;
        using (var other = new StartUpWorld(servers))
        {
            Assert.True(other.RunUntil(() => other.OnTitle), "the other device never reached the title");
            (otherName, otherPassword, otherUid) = (other.Player.Name, other.Player.Password, other.Player.UID);
        }
        servers.LobbyEndpoint.Account.TransferCodes["XFER-CODE"] = new LobbyFixture.TransferAccount(otherName, otherPassword);

        using var w = new StartUpWorld(servers);
        Assert.True(w.RunUntil(() => w.OnTitle && w.Player.GetState() == PlayerState.AvatarRegister), "this device never reached the title");
        var ownName = w.Player.Name;
        var ownFile = File.ReadAllBytes(w.Player.FilePath);
        w.Root.SwitchState(State.Register, true);
        Assert.True(w.RunUntil(() => RegisterController.Instance is not null), "no registration screen");
        var screen = RegisterController.Instance!;
        screen.transCode!.Text = "XFER-CODE";
        screen.OKTransCode();

        Assert.True(w.RunUntil(() => w.AlertText == RegisterController.TransAcceptedText), "the transfer was not accepted");
        Assert.Equal(otherName, w.Player.Name);
        Assert.Equal(ownFile, File.ReadAllBytes(w.Player.BackupPath));
        Assert.NotEqual(otherUid, w.Player.UID);

        w.PressOk();
        Assert.True(w.RunUntil(() => w.Player.UID == otherUid), "the other account never logged in");
        Assert.False(File.Exists(w.Player.BackupPath));
        Assert.True(w.RunUntil(() => w.OnTitle), "the restart did not end on the title");
        Assert.NotNull(servers.Accounts.Find(ownName));
    }
}
