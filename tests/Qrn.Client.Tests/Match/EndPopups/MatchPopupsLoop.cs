/*
 * Prepares a shell loop for popup tests by registering the match dialogs, then loading a scene
 * whose managers know them. Both registrations come before the load, which builds the scene.
 */
using Qrn.Client.Match.EndPopups;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;

namespace Qrn.Client.Tests.Match.EndPopups;

/// <summary>The shell loop with a scene whose dialog manager also knows the match screen's dialogs.</summary>
internal sealed class MatchPopupsLoop
{
    private const string SceneName = "Match Popups";

    public MatchPopupsLoop()
    {
        MatchDialogs.RegisterDialogTemplates(Loop.Engine);
        Loop.Engine.Scenes.Register(SceneName, scene => ClientScenes.AddManagers(scene, MatchDialogs.TypesBeyond(ClientScenes.DialogTypes)));
        Loop.Load(SceneName);
    }

    /// <summary>
    /// Property initialisers run before the constructor body, so the loop already exists when the
    /// constructor registers on it.
    /// </summary>
    public ShellLoop Loop { get; } = new();

    public UIManager Manager => UIManager.Instance!;

    public T Main<T>(Func<T> action) => Loop.Main(action);

    public void Main(Action action) => Loop.Main(action);
}
