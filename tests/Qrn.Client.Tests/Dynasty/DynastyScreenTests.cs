/*
 * Loads the real dynasty scene in a simulated shell and works it through its buttons and text
 * fields. The constructor places an in-memory database, a fake join call and recording analytics
 * in the static DynastyManagerUI.RunServices, which has to happen before the scene is loaded.
 * Tests then open the screen, click on the main thread, let frames or seconds pass, and look up
 * the resulting popups through UIManager.
 */
using Qrn.Backend.Database;
using Qrn.Client.Dynasty;
using Qrn.Client.Dynasty.View;
using Qrn.Client.Lobby.View;
using Qrn.Client.Shell;
using Qrn.Client.Tests.FirstRun;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Dynasty;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the static services and the single
/// UIManager instance require.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class DynastyScreenTests : IDisposable
{
    private const string Me = "me";

    private readonly ShellLoop _loop = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly List<string> _sentCodes = [];
    private readonly UserPublicData _publicData = new() { Username = "Ann", Code = "ab12cd34", DynastyId = Me };
    /// <summary>
    /// Read when the join call is made, so a test may set it after construction. Null stands for a
    /// refusal.
    /// </summary>
    private string? _reply;

    public DynastyScreenTests()
    {
        _loop.StartManagers();
        // The id equals DynastyId, which makes this the player's own dynasty.
        _publicData.SetId(Me);
        var database = new InMemoryDocumentDatabase(_loop.Engine.MainThread);
        database.SetDocument(DocumentPath.Of("dynasties", Me), new Dictionary<string, object?> { ["DisplayName"] = "", ["TierCounts"] = new List<object?> { 1L, 2L } });
        database.SetDocument(DocumentPath.Of("dynasties", Me, "tier0", Me), new Dictionary<string, object?> { ["Lineage"] = new List<object?>() });
        DynastyManagerUI.RunServices = new DynastyServices(database,
            new DynastyPlayer(() => Me, () => _publicData, _ => Task.FromResult<UserPublicData?>(null)),
            code =>
            {
                _sentCodes.Add(code);
                return Task.FromResult(_reply);
            },
            _analytics.Analytics);
    }

    /// <summary>
    /// The services are static and would otherwise leak into the next test.
    /// </summary>
    public void Dispose() => DynastyManagerUI.RunServices = null;

    private DynastyManagerUI Open()
    {
        var scene = _loop.Load(SceneSwitcher.dynasty);
        // The scene's start and the first database snapshot need frames before the fields are
        // filled.
        _loop.Frames(3);
        return scene.RootObjects.Select(r => r.GetComponent<DynastyManagerUI>()).OfType<DynastyManagerUI>().Single();
    }

    private JoinDynastyPopup OpenJoin(DynastyManagerUI ui)
    {
        // Clicks run on the loop's main thread, and the popup is available only after a few
        // frames.
        _loop.Main(() => ui._joinDynastyButton.SimulateClick());
        _loop.Frames(2);
        return UIManager.Instance!.GetDialog<JoinDynastyPopup>()!;
    }

    [Fact]
    public void The_screen_shows_the_own_dynasty_and_offers_the_join_but_not_the_lineage()
    {
        var ui = Open();

        Assert.Equal("My Dynasty", ui.displayName.Text);
        // Counts only active children; the two tier counts, 1 and 2, give two plates.
        Assert.Equal(2, ui.generationParent.Children.Count(c => c.ActiveSelf));
        Assert.True(ui._joinDynastyButton.GameObject.ActiveSelf);
        Assert.False(ui.lineageButton.ActiveSelf);
    }

    /// <summary>
    /// A code may be typed in two halves or put whole into the first field. With a dash it is split
    /// over both fields; without one it stays where it is and still counts. A trailing space is not
    /// trimmed, so "AB12 " disables the button, as do seven characters or a non-ASCII letter.
    /// </summary>
    [Theory]
    [InlineData("AB12", "CD34", true, "AB12", "CD34")]
    [InlineData("ab12", "cd3", false, "ab12", "cd3")]
    [InlineData("ab12cd34", "", true, "ab12cd34", "")]
    [InlineData("AB12-CD34", "", true, "AB12", "CD34")]
    [InlineData("AB12 ", "CD34", false, "AB12 ", "CD34")]
    [InlineData("ABCé", "EFGH", false, "ABCé", "EFGH")]
    public void The_join_button_works_only_for_a_code_of_the_right_form(string first, string second, bool enabled, string firstShown, string secondShown)
    {
        var popup = OpenJoin(Open());

        _loop.Main(() =>
        {
            // The second field is set first, because text with a dash in the first field writes
            // its tail into the second. In the other order the empty string would erase that
            // "CD34".
            popup.SecondField.Text = second;
            popup.FirstField.Text = first;
        });

        Assert.Equal(enabled, popup.JoinButton.Interactable);
        Assert.Equal((firstShown, secondShown), (popup.FirstField.Text, popup.SecondField.Text));
    }

    [Fact]
    public void A_refused_join_says_so_over_the_popup_and_keeps_the_code()
    {
        var popup = OpenJoin(Open());
        _loop.Main(() =>
        {
            popup.FirstField.Text = "zz99";
            popup.SecondField.Text = "yy88";
            popup.JoinButton.SimulateClick();
        });
        // Long enough to outlast the join's minimum waiting time.
        _loop.Seconds(1.5);

        // Both halves are joined and upper-cased for sending, while the popup keeps the text as
        // typed.
        Assert.Equal(["ZZ99YY88"], _sentCodes);
        var message = UIManager.Instance!.GetDialog<MessagePopup>();
        Assert.Equal((DynastyJoin.FailureTitle, DynastyJoin.FailureMessage), (message?.Title, message?.Message));
        Assert.Same(popup, UIManager.Instance.GetDialog<JoinDynastyPopup>());
        Assert.Equal("zz99yy88", popup.JoinCodeInput);
        // The loading popup must be gone, or it would cover the failure message.
        Assert.Null(UIManager.Instance.GetDialog<LoadingPopup>());
    }

    [Fact]
    public void A_taken_join_closes_the_popup()
    {
        _reply = "ok";
        var popup = OpenJoin(Open());
        _loop.Main(() =>
        {
            // The whole code goes into the first field, and the button works with the second one
            // empty.
            popup.FirstField.Text = "AB12CD99";
            popup.JoinButton.SimulateClick();
        });
        _loop.Seconds(1.5);

        Assert.Null(UIManager.Instance!.GetDialog<JoinDynastyPopup>());
        Assert.Null(UIManager.Instance.GetDialog<MessagePopup>());
    }

    [Fact]
    public void The_invite_button_shares_the_formatted_code_and_copies_it()
    {
        var ui = Open();
        _loop.Main(() => ui._inviteButton.SimulateClick());
        _loop.Frames(2);

        var share = UIManager.Instance!.GetDialog<ShareCodePopup>()!;
        // The stored code "ab12cd34" is shown upper-cased with a dash after the fourth character.
        Assert.Equal(("AB12-CD34", DynastyManagerUI.InviteTitle), (share.Code, share.Title));
        Assert.False(share.ContinueButtonShown);
        // The trailing space belongs to the recorded entry.
        Assert.Equal(["dynasty_invite "], _analytics.Events);

        _loop.Main(share.OnClick_Copy);
        // The copy keeps the dash, a form that the join popup's first field accepts.
        Assert.Equal("AB12-CD34", _loop.Engine.Input.Source.GetClipboardText());
    }
}
