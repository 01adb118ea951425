/*
 * Checks the permission flow in which a prompt drawn in the game window asks the player and a
 * callback receives the answer. Each test makes a request, runs a frame so the prompt appears,
 * then presses a button by its caption and looks at the answers. The prompt is found by name among
 * the persistent scene's root objects, so the helpers depend on that name and place.
 */
using Qrn.Engine.Device;
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Device;

public class PermissionsTests
{
    private const string Notifications = "android.permission.POST_NOTIFICATIONS";

    /// <summary>
    /// Gives null when no living prompt exists, which the tests use as the sign that it has closed.
    /// </summary>
    private static GameObject? OpenPrompt(TestEngine test) =>
        test.Engine.Scenes.Persistent.RootObjects.FirstOrDefault(o => o.Name == "Permission prompt" && o.IsAlive());

    private static void Press(TestEngine test, string caption)
    {
        var prompt = OpenPrompt(test) ?? throw new InvalidOperationException("no prompt is open");
        var buttons = new List<Button>();
        prompt.GetComponentsInChildren(buttons);
        // Single throws when no button or more than one has the caption, so a renamed or doubled
        // button fails here.
        buttons.Single(b => b.GameObject.Name == caption).SimulateClick();
        test.Frame();
    }

    [Theory]
    [InlineData(WindowPermissionPrompt.AllowCaption, PermissionAnswer.Granted)]
    [InlineData(WindowPermissionPrompt.DenyCaption, PermissionAnswer.Denied)]
    [InlineData(WindowPermissionPrompt.DontAskCaption, PermissionAnswer.DeniedDontAskAgain)]
    public void The_prompt_in_the_window_gives_each_of_the_three_answers_once(string caption, PermissionAnswer expected)
    {
        var test = new TestEngine();
        var answers = new List<PermissionAnswer>();
        test.Engine.Permissions.Request(Notifications, (_, answer) => answers.Add(answer));
        test.Frame();
        Assert.NotNull(OpenPrompt(test));
        // Opening the prompt must not answer by itself; the callback waits for the click.
        Assert.Empty(answers);

        Press(test, caption);

        // Comparing the whole list also catches a callback that runs twice.
        Assert.Equal([expected], answers);
        Assert.Null(OpenPrompt(test));
        Assert.Equal(expected == PermissionAnswer.Granted, test.Engine.Permissions.HasPermission(Notifications));
        // A permission counts as requested whatever the answer was, while HasPermission is true
        // only after a grant.
        Assert.True(test.Engine.Permissions.WasRequested(Notifications));
    }

    /// <summary>
    /// After Allow or Don't ask, the second request is answered without a prompt. After a plain
    /// Deny the callback has not run yet, so laterAnswer is null and a new prompt is open.
    /// </summary>
    [Theory]
    [InlineData(WindowPermissionPrompt.AllowCaption, PermissionAnswer.Granted, false)]
    [InlineData(WindowPermissionPrompt.DontAskCaption, PermissionAnswer.DeniedDontAskAgain, false)]
    [InlineData(WindowPermissionPrompt.DenyCaption, null, true)]
    public void A_settled_answer_is_given_at_once_and_a_plain_denial_asks_again(
        string firstCaption, PermissionAnswer? laterAnswer, bool asksAgain)
    {
        var test = new TestEngine();
        test.Engine.Permissions.Request(Notifications);
        test.Frame();
        Press(test, firstCaption);

        PermissionAnswer? answered = null;
        test.Engine.Permissions.Request(Notifications, (_, answer) => answered = answer);
        test.Frame();

        Assert.Equal(laterAnswer, answered);
        Assert.Equal(asksAgain, OpenPrompt(test) is not null);
    }

    [Fact]
    public void Requests_while_the_prompt_is_open_share_one_prompt_and_its_answer()
    {
        var test = new TestEngine();
        var answers = new List<string>();
        // Both requests come before the first frame. They must lead to one prompt, and its one
        // click answers both callbacks in the order of the requests.
        test.Engine.Permissions.Request(Notifications, (p, a) => answers.Add("first " + a));
        test.Engine.Permissions.Request(Notifications, (p, a) => answers.Add("second " + a));
        test.Frame();
        Assert.Single(test.Engine.Scenes.Persistent.RootObjects, o => o.Name == "Permission prompt");

        Press(test, WindowPermissionPrompt.AllowCaption);

        Assert.Equal(["first Granted", "second Granted"], answers);
    }

    [Fact]
    public void The_prompt_survives_a_scene_change()
    {
        var test = new TestEngine();
        test.Engine.Scenes.Register("Other", _ => { });
        PermissionAnswer? answered = null;
        test.Engine.Permissions.Request(Notifications, (_, answer) => answered = answer);
        // A Single load replaces the ordinary scenes, but the prompt lives in the persistent one.
        // Press would throw if the prompt had gone with the old scene.
        test.Engine.Scenes.Load("Other", Qrn.Engine.Scenes.LoadSceneMode.Single);
        test.Frames(3);

        Press(test, WindowPermissionPrompt.DenyCaption);

        Assert.Equal(PermissionAnswer.Denied, answered);
    }
}
