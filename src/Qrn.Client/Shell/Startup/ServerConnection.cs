using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Utilities;
using Qrn.Engine.Core;
using Qrn.Engine.Threading;

namespace Qrn.Client.Shell.Startup;

/// <summary>What the first screen shows while the client looks for its game server.</summary>
public interface IServerConnectionView
{
    void ShowStatus(string text);

    /// <summary>The problem in a message popup whose one button tries again.</summary>
    void ShowProblem(ConnectionProblem problem, string buttonText, Action onTryAgain);

    void CloseProblem();

    void ShowWaiting(string text);

    void CloseWaiting();
}

/// <summary>
/// The first screen's decisions: find or start the game server, then open the game. Until the server answers the
/// screen shows why, with the address, and tries again every few seconds and whenever the player asks; nothing
/// here ends the run.
/// </summary>
public sealed class ServerConnection(ServerBootstrap server, IServerConnectionView view, FrameWaits waits, Func<Task> openGame, EngineLog log)
{
    public const string TryAgainText = "Try Again";
    public const string ConnectingText = "Connecting to the game server...";
    public const string RetryNote = "The game tries again every 5 seconds.";
    public const string OpenFailedTitle = "The Game Could Not Start";

    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    /// <summary>Done once the game is open.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    public void Start() => Completion = Run();

    private async Task Run()
    {
        var address = server.Address.GetLeftPart(UriPartial.Authority);
        view.ShowStatus($"Connecting to the game server at {address}...");
        var problem = await Attempt();
        while (problem is not null)
        {
            view.ShowStatus($"Waiting for the game server at {address}...");
            var pressed = new TaskCompletionSource();
            view.ShowProblem(problem with { Message = problem.Message + "\n" + RetryNote }, TryAgainText, () => pressed.TrySetResult());
            using (var stopTimer = new CancellationTokenSource())
            {
                var timer = waits.Delay(RetryInterval, ignoreTimeScale: true, stopTimer.Token);
                await Task.WhenAny(timer, pressed.Task);
                stopTimer.Cancel();
            }

            if (pressed.Task.IsCompleted)
            {
                // The popup closed with the press: a waiting popup covers the attempt, at least a second.
                view.ShowWaiting(ConnectingText);
                problem = await Attempt().WithMinimumDuration(1f, waits);
                view.CloseWaiting();
            }
            else
            {
                problem = await Attempt();
            }
        }
    }

    /// <summary>Null once the game is open.</summary>
    private async Task<ConnectionProblem?> Attempt()
    {
        var problem = await server.EnsureAsync();
        if (problem is not null)
            return problem;
        view.CloseProblem();
        try
        {
            await openGame();
            return null;
        }
        catch (Exception e)
        {
            log.Error("The game could not be opened: " + e);
            return new ConnectionProblem(OpenFailedTitle,
                $"The game server at {server.Address.GetLeftPart(UriPartial.Authority)} answers, but the game could not be opened: {e.Message}");
        }
    }
}
