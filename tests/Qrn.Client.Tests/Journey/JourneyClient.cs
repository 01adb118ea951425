using System.Numerics;
using Qrn.Client.Match;
using Qrn.Client.Match.View;
using Qrn.Client.Tests.Match.EndToEnd;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Input;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Rendering.Headless;
using Qrn.Engine.WebView;
using Qrn.Engine.Ui;
using Qrn.Server.Hosting;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Journey;

/// <summary>
/// One player's game in the journey: a whole run of the client on its own profile, with its own share of the
/// process's shell state, driven by a finger on the drawn buttons and the board.
/// </summary>
internal sealed class JourneyClient : IMatchScreenPlayer, IAsyncDisposable
{
    private readonly ShellStatics _statics;

    private JourneyClient(string name, ShellRun run, ShellStatics statics)
    {
        Name = name;
        Run = run;
        _statics = statics;
    }

    public string Name { get; }

    public ShellRun Run { get; }

    public static async Task<JourneyClient> StartAsync(string name, LocalServer server, string profile, HttpMessageHandler http, ShellStatics statics)
    {
        var run = await ShellRun.StartAsync(server, profile, http, statics.Enter);
        return new JourneyClient(name, run, statics);
    }

    public string Uid => Run.Read(() => Run.App.AuthManager!.UserId!);

    public UserPrivateData? PrivateData => Run.Read(() => Run.App.UserManager?.UserPrivateData);

    public UserPublicData? PublicData => Run.Read(() => Run.App.UserManager?.UserPublicData);

    public string? Scene => Run.ActiveScene;

    public T? Dialog<T>() where T : DialogBase => Run.Read(() => UIManager.Instance?.GetDialog<T>());

    /// <summary>The first live component of a type in the run's world.</summary>
    public T? Find<T>() where T : Component => Run.Read(() => Run.Loop.Engine.World.FindFirst<T>());

    /// <summary>A button by its object's name under a root, active in the tree.</summary>
    public Button Button(GameObject root, string name) => Run.Read(() =>
    {
        var found = root.FindChild(name)?.GetComponent<Button>();
        Assert.True(found is not null, $"{Name}: no button {name} under {root.Name}");
        return found!;
    });

    /// <summary>
    /// A finger on the middle of the button as drawn: it must be the top thing there and take the press, as it
    /// would for a player; pressed one frame, lifted the next.
    /// </summary>
    public void Tap(Selectable button)
    {
        var ui = Run.Read(() => Run.Loop.Engine.Ui);
        var at = Run.Read(() =>
        {
            Assert.True(button.IsInteractable(), $"{Name}: {button.Name} is not interactable");
            var centre = button.RectTransform.CanvasBounds.Center;
            var screen = ui.CanvasToScreen(centre);
            var hit = ui.Raycast(screen);
            Assert.True(hit is not null && IsUnder(hit.GameObject, button.GameObject),
                $"{Name}: {button.Name} is covered by {PathOf(hit?.GameObject)}");
            return screen;
        });
        PointerAt(at);
    }

    /// <summary>A finger on the field, its text cleared with the backspace key, then the new text typed.</summary>
    public void TypeInto(TextField field, string text, bool tapFirst = true)
    {
        if (tapFirst)
            Tap(field);
        Assert.True(Run.Read(() => field.IsFocused), $"{Name}: {field.Name} did not take the keyboard");
        for (int i = Run.Read(() => field.Text.Length); i > 0; i--)
        {
            Input.Press(Key.Backspace);
            Run.Frame();
        }
        Input.Type(text);
        Run.Frame();
        Assert.Equal(text, Run.Read(() => field.Text));
    }

    /// <summary>
    /// A finger on a button or link of the page the web view shows, where the view draws it: one frame is drawn
    /// (headless) so the page is laid out in the window, then the pointer goes down and up on the item's middle.
    /// </summary>
    public void TapOnPage(WebViewGraphic view, string caption)
    {
        var at = Run.Read(() =>
        {
            Run.Loop.Engine.Draw(new RecordingRenderer());
            var widget = view.Widget!;
            var page = view.Panel!.Page!;
            var button = page.FindButton(caption);
            var link = page.FindLink(caption);
            var item = widget.Layout(Run.Loop.Engine.Fonts)!.Items.FirstOrDefault(i =>
                (i is WebFieldItem field && button is not null && ReferenceEquals(field.Field, button))
                || (i is WebTextItem text && link is not null && text.Link == link));
            Assert.True(item is not null, $"{Name}: the page has no {caption}");
            var point = widget.ContentArea.Position + item!.Bounds.Center - new Vector2(0, widget.ScrollOffset);
            Assert.True(widget.ContentArea.Contains(point), $"{Name}: {caption} is scrolled out of the page's view");
            var hit = Run.Loop.Engine.Ui.Raycast(point);
            Assert.True(hit is not null && IsUnder(hit.GameObject, view.GameObject), $"{Name}: the page is covered by {PathOf(hit?.GameObject)}");
            return point;
        });
        PointerAt(at);
    }

    /// <summary>A key pressed for one frame, as on the keyboard.</summary>
    public void Press(Key key)
    {
        Input.Press(key);
        Run.Frame();
    }

    private static string PathOf(GameObject? node)
    {
        var names = new List<string>();
        for (; node is not null; node = node.Parent)
            names.Insert(0, node.Name);
        return names.Count == 0 ? "nothing" : string.Join("/", names);
    }

    private static bool IsUnder(GameObject? node, GameObject root)
    {
        for (; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, root))
                return true;
        }
        return false;
    }

    private ScriptedInput Input => (ScriptedInput)Run.Loop.Engine.Input.Source;

    private void PointerAt(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Input.IsPointerDown = true;
        Run.Frame();
        Input.IsPointerDown = false;
        Run.Frame();
    }

    public GameManager? Controller => Run.Read(() => GameManager.Instance);

    public MatchSceneView View => (MatchSceneView)Controller!.View!;

    /// <summary>A finger on the board; nothing drawn over the board may take it.</summary>
    public void TapWorld(Vector2 world)
    {
        var at = Run.Read(() =>
        {
            var screen = View.Camera.WorldToScreen(world);
            var hit = Run.Loop.Engine.Ui.Raycast(screen);
            Assert.True(hit is null, $"{Name}: the board at {world} is covered by {PathOf(hit?.GameObject)}");
            return screen;
        });
        PointerAt(at);
    }

    public Vector2 TileCentre(Position tile) => Run.Read(() => View.Map.GetWorldPositionFromMapTile(tile));

    public void OnMainThread(Action action) => Run.Main(action);

    public void Seconds(double seconds) => Run.Seconds(seconds);

    public async ValueTask DisposeAsync() => await Run.DisposeAsync();
}
