using System.Numerics;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Shell.Startup;

/// <summary>The first scene of a run: the game's name and what the search for the game server found.</summary>
public static class ServerConnectionScene
{
    public const string Name = "Server Connection";

    /// <param name="openGame">Opens the game's services once the server answers; the scene then hands over to
    /// <paramref name="nextScene"/>.</param>
    public static void Register(Engine.Engine engine, ServerBootstrap server, Func<Task> openGame, string nextScene)
    {
        ClientScenes.RegisterDialogTemplates(engine);
        engine.Scenes.Register(Name, scene => Build(scene, server, openGame, nextScene));
    }

    private static void Build(Scene scene, ServerBootstrap server, Func<Task> openGame, string nextScene)
    {
        ClientScenes.AddManagers(scene);
        var canvas = scene.CreateCanvas(Name).GameObject;
        var background = UiKit.Fill(canvas, "Background").Add<Image>();
        background.Color = new Engine.Rendering.Color(12, 14, 20);
        UiKit.Text(canvas, "Title", "QRN", UiKit.Center, new Vector2(0, 200), new Vector2(800, 160), 120f, color: UiKit.TextColor);
        var status = UiKit.Text(canvas, "Status", "", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1200, 40), 24f, color: UiKit.MutedText);
        canvas.AddComponent(new ServerConnectionScreen(server, openGame, nextScene) { StatusLabel = status });
    }
}

/// <summary>Draws what <see cref="ServerConnection"/> decides: a status line, and its problems in the shell's popups.</summary>
public sealed class ServerConnectionScreen(ServerBootstrap server, Func<Task> openGame, string nextScene) : Component, IServerConnectionView
{
    public Label? StatusLabel { get; init; }

    public ServerConnection? Connection { get; private set; }

    protected override void Start()
    {
        Connection = new ServerConnection(server, this, Engine.Waits, OpenGame, Engine.Log);
        Connection.Start();
    }

    private async Task OpenGame()
    {
        await openGame();
        // The start scene brings the run's own managers; these only served this screen.
        UIManager.Instance?.GameObject.DestroyImmediate();
        AudioManager.Instance?.GameObject.DestroyImmediate();
        _ = Engine.Scenes.Load(nextScene, LoadSceneMode.Single);
    }

    public void ShowStatus(string text)
    {
        if (StatusLabel.IsAlive())
            StatusLabel!.Text = text;
    }

    public void ShowProblem(ConnectionProblem problem, string buttonText, Action onTryAgain) =>
        UIManager.Instance?.OpenDialog<MessagePopup>()?.Initialize(problem.Message, problem.Title, buttonText, onTryAgain);

    public void CloseProblem() => Close<MessagePopup>();

    public void ShowWaiting(string text) => UIManager.Instance?.OpenDialog<LoadingPopup>()?.SetLoadingText(text);

    public void CloseWaiting() => Close<LoadingPopup>();

    private static void Close<T>() where T : DialogBase
    {
        if (UIManager.Instance is { } manager && manager.GetDialog<T>() is not null)
            manager.CloseDialog<T>();
    }
}
