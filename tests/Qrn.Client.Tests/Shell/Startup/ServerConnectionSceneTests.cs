/*
 * Runs the connection scene in a headless engine with the real popups, from a missing server to
 * the start scene. The probe reports Nothing until the test changes its fallback answer, and the
 * bootstrap may not host, so only an answer leads on. Time passes only through the loop's frames,
 * which drive both the retry and the popups.
 */
using Qrn.Client.Shell;
using Qrn.Client.Shell.Startup;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Shell.Startup;

/// <summary>The first scene draws the connection's problems in the shell's message popup and hands over to the
/// start scene with its own managers.</summary>
[Collection(ShellCollection.Name)]
public sealed class ServerConnectionSceneTests
{
    private readonly ShellLoop _loop = new();
    private readonly ScriptedProbe _probe = new();
    private int _opened;

    [Fact]
    public void A_missing_server_is_shown_in_a_message_popup_and_the_start_scene_follows_once_it_answers()
    {
        var server = new ServerBootstrap(new Uri("http://127.0.0.1:5199"), mayHost: false, _probe, new RefusingStarter(), _loop.Log);
        ServerConnectionScene.Register(_loop.Engine, server, () => { _opened++; return Task.CompletedTask; }, SceneSwitcher.startScreen);

        _loop.Load(ServerConnectionScene.Name);
        _loop.Seconds(0.5);

        var popup = UIManager.Instance?.GetDialog<MessagePopup>();
        Assert.NotNull(popup);
        Assert.Equal(ServerBootstrap.NotFoundTitle, popup.Title);
        Assert.Contains("Nothing answers at http://127.0.0.1:5199.", popup.Message);
        Assert.Equal(ServerConnection.TryAgainText, popup.ButtonText);

        _loop.Main(popup.OnClick_Continue);
        _loop.Frame();
        Assert.Equal(ServerConnection.ConnectingText, UIManager.Instance?.GetDialog<LoadingPopup>()?.Text);
        // The waiting popup stays up for about a second, so after 1.5 s the failed attempt has
        // brought the problem back.
        _loop.Seconds(1.5);
        Assert.NotNull(UIManager.Instance?.GetDialog<MessagePopup>());
        Assert.Null(UIManager.Instance?.GetDialog<LoadingPopup>());

        _probe.Otherwise = ServerAnswer.GameServer;
        // There is no click this time: the automatic retry alone has to find the server.
        _loop.Seconds(ServerConnection.RetryInterval.TotalSeconds + 0.5);

        Assert.Equal(1, _opened);
        Assert.Equal(SceneSwitcher.startScreen, _loop.Engine.Scenes.ActiveScene?.Name);
        Assert.Null(_loop.Engine.Scenes.GetLoadedScene(ServerConnectionScene.Name));
        // The start scene brings its own managers, so the connection scene's must be gone first,
        // or the log would hold the singleton error.
        Assert.NotNull(UIManager.Instance);
        Assert.False(_loop.Logged(LogLevel.Error, "Singleton instance already exists"));
    }
}
