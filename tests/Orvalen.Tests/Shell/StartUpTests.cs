using System.Text;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Auth;
using Orvalen.StandIn.Lobby;
using Orvalen.Tests.Models;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>The start-up from the boot scene to the title against the stand-in servers, and where each failure ends.</summary>
public class StartUpTests(StartUpBundles bundles) : IClassFixture<StartUpBundles>
{
    /// <summary>
    /// The document the client requests first. The fallback is config_mobile.xml at the server's
    /// root, so breaking this path alone leaves the fallback as it was.
    /// </summary>
    private const string Versioned = "1_00/Android/config_mobile.xml";

    /// <summary>
    /// Sums over the connections the listener has recorded, so the count carries on across
    /// reconnects and across worlds that share the servers. Compare it with an earlier count unless
    /// the servers are new.
    /// </summary>
    private static int Sent(StandInServers servers, Func<StandInServers, Orvalen.StandIn.Net.StandInListener> listener, int id) =>
        listener(servers).Connections.Sum(c => c.Received.Count(f => f.Id == id));

    [Fact]
    public void A_new_device_registers_and_reaches_the_title_and_a_returning_one_logs_in_again_or_registers_when_asked()
    {
        // Servers and folder are handed to three worlds in turn. A world disposes only what it
        // created itself, so the accounts and the device's saved data outlive each one.
        using var servers = new StandInServers();
        var folder = Directory.CreateTempSubdirectory("orvalen-startup-device-");
        try
        {
            string name;
            // The block closes this world's sessions and host before the next world opens the same
            // folder and takes over the static seams.
            using (var first = new StartUpWorld(servers, folder, bundles))
            {
                Assert.True(first.RunUntil(() => first.OnTitle), "a new device never reached the title");
                // Waited for separately, because the title can be up before the data login has set
                // the player's state.
                Assert.True(first.RunUntil(() => first.Player.GetState() == PlayerState.AvatarRegister), "the data login never told the avatar state");
                Assert.Equal(["Download"], first.Built);
                name = first.Player.Name;
                Assert.NotNull(servers.Accounts.Find(name));
                Assert.Equal(1, Sent(servers, s => s.Auth, AuthHandler.CsRegister));
                Assert.Equal(State.Title, first.Root.State);
                Assert.True(first.Lobby.Connected && first.Data.Connected);
            }

            using (var returning = new StartUpWorld(servers, folder, bundles))
            {
                Assert.True(returning.RunUntil(() => returning.OnTitle), "a returning device never reached the title");
                Assert.Equal(name, returning.Player.Name);
                // Still 1, although the count covers both worlds: the second start sent no
                // registration of its own.
                Assert.Equal(1, Sent(servers, s => s.Auth, AuthHandler.CsRegister));
            }

            // The server no longer knows the account: it asks for a registration during the login.
            servers.Accounts.Forget(name);
            // Scoped to the try block, so this world is disposed before the finally deletes its
            // folder.
            using var asked = new StartUpWorld(servers, folder, bundles);
            Assert.True(asked.RunUntil(() => asked.OnTitle), "a re-registered device never reached the title");
            // One registration from the first world plus one from this start makes 2.
            Assert.Equal(2, Sent(servers, s => s.Auth, AuthHandler.CsRegister));
            Assert.NotNull(servers.Accounts.Find(name));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Maintenance_shows_its_text_never_connects_and_OK_quits()
    {
        using var w = new StartUpWorld(bundles: bundles);
        w.Servers.Config.Mode = ConfigDocument.Answer.Maintenance;
        Assert.True(w.RunUntil(() => w.AlertText is not null), "no maintenance alert");
        Assert.Equal("現在メンテナンス中です。しばらくしてから起動し直してください。", w.AlertText);
        Assert.Empty(w.Servers.Auth.Connections);
        // Hides the alert with button 0 and runs two frames, which gives the quit time to take
        // effect before it is checked.
        w.PressOk();
        Assert.True(w.Host.HasQuit);
    }

    [Fact]
    public void An_out_of_date_build_gets_the_store_alert_after_a_404_and_the_fallback_without_reading_either()
    {
        using var w = new StartUpWorld(bundles: bundles);
        w.Servers.Config.Mode = ConfigDocument.Answer.OutOfDate;
        Assert.True(w.RunUntil(() => w.AlertText is not null), "no store alert");
        // The text comes from the build version held by the client's own ConstLoader, not from a
        // server document.
        Assert.Equal(w.Root.ConstLoader!.BuildVersion!.info, w.AlertText);
        var targets = w.Servers.Assets.Targets;
        // Only the start is compared, since a query value follows "?t=".
        Assert.StartsWith("/" + Versioned + "?t=", targets[0]);
        Assert.Equal("/config_mobile.xml", targets[1]);
        Assert.Equal(-1, w.Root.serverState);
        Assert.Empty(w.Servers.Auth.Connections);
    }

    [Fact]
    public void An_asset_server_that_cannot_be_reached_shows_the_network_error_whose_OK_quits()
    {
        using var w = new StartUpWorld(bundles: bundles);
        // Port 0 lets the system pick a free port. Stopping the listener releases it, so
        // connecting there is refused at once instead of hanging.
        var refused = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        refused.Start();
        var port = ((System.Net.IPEndPoint)refused.LocalEndpoint).Port;
        refused.Stop();
        MainController.AssetServerAddress = $"http://127.0.0.1:{port}/";
        Assert.True(w.RunUntil(() => w.AlertText is not null), "no network alert");
        Assert.Equal(MainController.NetworkErrorText, w.AlertText);
        // The fallback is asked as well, and fails the same way: the one alert stays.
        w.RunFor(5);
        Assert.Equal(MainController.NetworkErrorText, w.AlertText);
        w.PressOk();
        Assert.True(w.Host.HasQuit);
    }

    /// <summary>
    /// Each row pairs a label for the failure message with the change that breaks the asset server.
    /// The first three replace the versioned document with one that arrives but can't be used:
    /// cut-off XML, two names with one port, and no server_version. The last removes both
    /// documents, so neither request gets a 200.
    /// </summary>
    public static TheoryData<string, Action<AssetServer>> BrokenDocuments => new()
    {
        { "unreadable", a => a.Serve(Versioned, Encoding.UTF8.GetBytes("<config><state>1</sta")) },
        { "more hosts than ports", a => a.Serve(Versioned, Encoding.UTF8.GetBytes(
            "<config><server><name>127.0.0.1</name><port>1</port></server><server><name>127.0.0.2</name></server>"
            + "<state>1</state><server_version>1.0</server_version></config>")) },
        { "no server version", a => a.Serve(Versioned, Encoding.UTF8.GetBytes("<config><name>h</name><port>1</port><state>1</state></config>")) },
        { "two answers that are not 200", a => { a.Remove(Versioned); a.Remove("config_mobile.xml"); } },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_document_the_start_up_cannot_use_says_so_and_OK_reads_it_again_into_emptied_lists(string what, Action<AssetServer> breakIt)
    {
        using var w = new StartUpWorld(bundles: bundles);
        breakIt(w.Servers.Assets);
        Assert.True(w.RunUntil(() => w.AlertText is not null), "no alert for a document that is " + what);
        Assert.Equal(MainController.ServerInfoFailedText, w.AlertText);
        // A usable document must be back before OK is pressed, since OK starts the second read.
        w.Servers.Config.ServeOn(w.Servers.Assets, 1, 0);
        w.PressOk();
        Assert.True(w.RunUntil(() => w.OnTitle), "the retry never reached the title");
        // Exactly one host and one port may remain. In the row with two names and one port,
        // anything kept from the first read would show here as an extra entry.
        Assert.Equal([w.Servers.Auth.Host], w.Root.authURLSet);
        Assert.Equal([w.Servers.Auth.Port], w.Root.authPortSet);
    }

    [Fact]
    public void A_failed_master_data_download_has_the_loaders_one_alert_and_its_retry_goes_on_to_the_title()
    {
        using var w = new StartUpWorld(bundles: bundles);
        var table = SampleMasterData.TablePath(1, 0, "", "stage");
        w.Servers.Assets.Remove(table);
        Assert.True(w.RunUntil(() => w.AlertText is not null), "no alert for the missing table");
        Assert.Equal(ConstLoader.LoadFailedText, w.AlertText);
        // Restores the removed table before the retry asks for it.
        SampleMasterData.ServeOn(w.Servers.Assets, 1, 0);
        w.PressOk();
        Assert.True(w.RunUntil(() => w.OnTitle), "the loader's retry never reached the title");
    }

    [Fact]
    public void Each_wait_starts_its_own_count_so_an_earlier_time_out_does_not_end_it_at_its_first_poll()
    {
        using var w = new StartUpWorld(bundles: bundles);
        // Root throws while there is no controller instance, so the counter can be set only after
        // this wait.
        Assert.True(w.RunUntil(() => MainController.Instance is not null));
        w.Root.timeoutCounter = 500;
        Assert.True(w.RunUntil(() => w.OnTitle), "a stale time-out count stopped the start-up");
    }

    [Fact]
    public void A_lobby_that_never_answers_the_start_up_times_out_two_minutes_after_its_wait_began()
    {
        using var w = new StartUpWorld(bundles: bundles);
        // Gone before the first frame, so the start-up meets a dead lobby while the other servers
        // still answer.
        w.Servers.Lobby.Dispose();
        // The lobby wait starts once the master data is in.
        Assert.True(w.RunUntil(() => MainController.Instance?.ConstLoader?.Loaded == true), "the master data never loaded");
        // 119 s is one second short of the limit, and the 3 s below bring the total to 122 s, so
        // the two spans bracket the two minutes.
        w.RunFor(119);
        Assert.Null(w.AlertText);
        Assert.False(w.OnTitle);
        w.RunFor(3);
        Assert.Equal(BaseController.TimeOutAlertText, w.AlertText);
        Assert.False(w.OnTitle);
    }

    [Fact]
    public void A_restart_during_the_start_up_stops_the_running_pipeline_first()
    {
        using var w = new StartUpWorld(bundles: bundles);
        Assert.True(w.RunUntil(() => MainController.Instance?.State == State.Download));
        // The bundle step is still running: left alone it would start a second login beside the restarted one.
        w.Root.Restart();
        // One routine means the old pipeline was stopped and only the restarted one runs; two
        // would mean both were alive.
        Assert.Equal(1, w.Root.RunningPipelineRoutines);
        Assert.True(w.RunUntil(() => w.OnTitle), $"alert {w.AlertText}, state {w.Player.GetState()}, scenes {string.Join(",", w.Host.Scenes.Loaded.Select(x => x.Name))}");
        Assert.True(w.RunUntil(() => w.Root.RunningPipelineRoutines == 0));
        Assert.Equal(1, w.Host.Scenes.Loaded.Count(s => s.Name == StartUpScenes.TitleName));
        Assert.Single(w.Servers.Auth.Connections);
    }

    [Fact]
    public void A_server_error_at_the_title_logs_in_again_from_the_login_step_and_ends_on_the_title()
    {
        using var w = new StartUpWorld(bundles: bundles);
        // Waiting for the avatar state as well lets the data login finish, so the error does not
        // land in the middle of a login.
        Assert.True(w.RunUntil(() => w.OnTitle && w.Player.GetState() == PlayerState.AvatarRegister));
        var logins = Sent(w.Servers, s => s.Auth, AuthHandler.CsAuthStart);
        // Calls the session's handler directly, as if the server had sent this error.
        w.Auth.ScErrorNo(Const.ErrorDeckCharacterNumOver);
        Assert.True(w.RunUntil(() => w.AlertText is not null));
        Assert.Equal(ErrorMessages.Get(Const.ErrorDeckCharacterNumOver), w.AlertText);
        w.PressOk();
        // The title must be gone here, otherwise the next wait could be met by the old title
        // without any restart.
        Assert.False(w.OnTitle);
        Assert.True(w.RunUntil(() => w.OnTitle && w.Data.Connected), "the restart never reached the title");
        Assert.Equal(logins + 1, Sent(w.Servers, s => s.Auth, AuthHandler.CsAuthStart));
        Assert.Equal(2, w.Servers.Auth.Connections.Count);
    }

    [Fact]
    public void A_lost_connection_error_closes_every_connection_before_its_alert_and_OK_quits()
    {
        using var w = new StartUpWorld(bundles: bundles);
        Assert.True(w.RunUntil(() => w.OnTitle && w.Data.Connected));
        w.Lobby.ScErrorNo(Const.ErrorSocketDown);
        // A single frame is enough for all three sessions to close, and that is checked before
        // waiting for the alert.
        w.Step();
        Assert.False(w.Auth.Connected || w.Lobby.Connected || w.Data.Connected);
        Assert.True(w.RunUntil(() => w.AlertText is not null));
        w.PressOk();
        Assert.True(w.Host.HasQuit);
    }

    [Fact]
    public void Keep_alives_go_once_a_minute_to_the_login_and_lobby_servers_and_a_quick_lobby_reconnect_leaves_one_loop()
    {
        using var w = new StartUpWorld(bundles: bundles);
        Assert.True(w.RunUntil(() => w.OnTitle && w.Data.Connected));
        int Auth() => Sent(w.Servers, s => s.Auth, AuthHandler.CsKeepAlive);
        int Lobby() => Sent(w.Servers, s => s.Lobby, LobbyIds.CsKeepAlive);
        // What was sent has arrived once the servers hold as many as the client sent.
        void Settle() => Assert.True(w.Delivered(() => (Auth(), Lobby()) == (w.SentByClient("Auth:CsKeepAlive"), w.SentByClient("Lobby:CsKeepAlive"))),
            $"the servers hold {Auth()}, {Lobby()} keep-alives of {w.SentByClient("Auth:CsKeepAlive")}, {w.SentByClient("Lobby:CsKeepAlive")}");
        Settle();
        var (auth, lobby) = (Auth(), Lobby());
        Assert.True(auth >= 1 && lobby == 1, $"auth {auth}, lobby {lobby}: the first keep-alives go out as the connections come up");
        // Three minutes: three more of each, none to the data server.
        w.RunFor(180);
        Settle();
        // 180 s at one a minute gives 3 more on each server.
        Assert.Equal((auth + 3, lobby + 3), (Auth(), Lobby()));

        // The lobby server drops the connection; the lobby screen reconnects within the minute.
        w.Servers.Lobby.Connections[^1].Close();
        // With seconds at 0 the clock stands still, so noticing the drop uses up none of the
        // current keep-alive minute.
        Assert.True(w.RunUntil(() => !w.Lobby.Connected, seconds: 0));
        w.Root.SwitchState(State.Lobby, true);
        Assert.True(w.RunUntil(() => w.Lobby.Connected, ticks: 100), "no reconnect");
        Settle();
        // Counted again after the reconnect, so what the new connection sent on coming up is
        // already in the baseline.
        lobby = Lobby();
        w.RunFor(120);
        Settle();
        // 120 s gives 2 from one loop; an old loop still running beside the new one would give
        // about 4.
        Assert.Equal(lobby + 2, Lobby());
        Assert.Equal(2, w.Servers.Lobby.Connections.Count);
    }

    [Fact]
    public void Closed_lobby_and_data_connections_raise_nothing_and_a_closed_login_connection_is_fatal()
    {
        using var w = new StartUpWorld(bundles: bundles);
        Assert.True(w.RunUntil(() => w.OnTitle && w.Data.Connected));
        w.Servers.Lobby.Connections[^1].Close();
        w.Servers.Data.Connections[^1].Close();
        Assert.True(w.RunUntil(() => !w.Lobby.Connected && !w.Data.Connected, ticks: 500, seconds: 0));
        // Two seconds of game time in which an alert for the two closed connections would have the
        // chance to appear.
        w.RunFor(2);
        Assert.Null(w.AlertText);
        w.Servers.Auth.Connections[^1].Close();
        Assert.True(w.RunUntil(() => w.AlertText is not null, ticks: 500));
        Assert.Equal(ConstPhrase.NetworkDisconnect, w.AlertText);
        w.PressOk();
        Assert.True(w.Host.HasQuit);
    }

    [Fact]
    public void A_story_screen_reconnects_the_data_session_which_gets_no_keep_alive()
    {
        using var w = new StartUpWorld(bundles: bundles);
        // The start-up's own negotiation has gone out on the first connection, so the reconnect's login is the screen's.
        Assert.True(w.RunUntil(() => w.OnTitle && w.Data.Connected && w.Servers.Data.Connections is [{ Received.Count: > 0 }]));
        w.Servers.Data.Connections[^1].Close();
        Assert.True(w.RunUntil(() => !w.Data.Connected, ticks: 500, seconds: 0));
        w.Root.SwitchState(State.CharaStory, true);
        Assert.True(w.RunUntil(() => w.Data.Connected && w.Servers.Data.Connections.Count == 2, ticks: 500), "no data reconnect");
        // 130 s spans two full keep-alive minutes, so a loop on this session would have left
        // frames behind.
        w.RunFor(130);
        // The frames cross a real socket: under load the relogin may still be on its way when the clock has run.
        Assert.True(w.RunUntil(() => w.Servers.Data.Connections[^1].Received.Count > 0, ticks: 500, seconds: 0), "no relogin arrived");
        var frames = w.Servers.Data.Connections[^1].Received.Select(f => f.Id).ToList();
        Assert.Equal(Orvalen.StandIn.Data.DataHandler.CsRelogin, frames[0]);
        Assert.DoesNotContain(Orvalen.StandIn.Data.DataHandler.CsKeepAlive, frames);
    }

    [Fact]
    public void A_lobby_that_cannot_be_reached_again_gives_up_after_about_three_minutes_on_the_lobby_screen()
    {
        using var w = new StartUpWorld(bundles: bundles);
        Assert.True(w.RunUntil(() => w.OnTitle && w.Data.Connected));
        // The listener goes first, so that no reconnect can succeed once the open connection is
        // closed on the next line.
        w.Servers.Lobby.Dispose();
        w.Servers.Lobby.Connections[^1].Close();
        Assert.True(w.RunUntil(() => !w.Lobby.Connected, ticks: 500, seconds: 0));
        w.Root.SwitchState(State.Lobby, true);
        // 175 s stays under three minutes and the later 10 s reach 185 s, so the give-up must fall
        // between the two.
        w.RunFor(175);
        Assert.Equal("Lobby", w.Built[^1]);
        Assert.Null(w.AlertText);
        w.RunFor(10);
        Assert.Equal(BaseController.TimeOutAlertText, w.AlertText);
        Assert.False(w.Lobby.Connected);
    }
}
