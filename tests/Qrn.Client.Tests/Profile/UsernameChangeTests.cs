/*
 * Runs UsernameChange against a fake account and a recording view on a simulated game loop, and
 * checks what a submitted name leads to. The case table feeds one theory, which submits the name,
 * runs the loop until the submission ends, then compares the toast, the field, the service calls
 * and the editing state. The other tests cover a second submit during a running one, filling the
 * field from the stored name, and leaving it without submitting. xUnit builds a new instance for
 * each case, so loop, account and view start fresh.
 */
using Qrn.Client.Account.Validation;
using Qrn.Client.Profile.Username;
using Qrn.Client.Services.Users;
using Qrn.Client.Tests.Account;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Profile;

public sealed class UsernameChangeTests
{
    /// <summary>
    /// The expected toasts are fetched from the validation utility, so the cases test which error
    /// is chosen and not how it is worded.
    /// </summary>
    private static readonly string Length = AccountCreationValidationUtils.GetErrorMessage(AccountCreationValidationUtils.UsernameValidationError.TooLongOrShort);
    private static readonly string Characters = AccountCreationValidationUtils.GetErrorMessage(AccountCreationValidationUtils.UsernameValidationError.HasUnsupportedCharacters);
    private static readonly string Naughty = AccountCreationValidationUtils.GetErrorMessage(AccountCreationValidationUtils.UsernameValidationError.IsNaughty);

    private readonly GameLoop _loop = new();
    private readonly FakeAccountServices _account = new() { Username = "Ann" };
    private readonly RecordingUsernameView _view = new();

    private UsernameChange Change() => new(_account, _view, _loop.Engine.Waits, _loop.Log);

    /// <summary>
    /// Rows with an empty call list are settled without the service: "  Ann  " trims to the stored
    /// name, "Al" is too short, and 26 letters are too many while 25 pass. A null naughty answer
    /// blocks the save just as true does.
    /// </summary>
    public static TheoryData<string?, string, bool?, bool, string, string, string[]> Cases => new()
    {
        // stored name, typed, naughty answer, saved, toast, field afterwards, service calls
        { "Ann", "  Ann  ", false, true, UsernameChange.Updated, "Ann", [] },
        { "Ann", "Al", false, true, Length, "Ann", [] },
        { "Ann", " Ann Lee ", false, true, Characters, "Ann", [] },
        { "Ann", "Ann_Lee", false, true, Characters, "Ann", [] },
        { "Ann", new string('a', 26), false, true, Length, "Ann", [] },
        { "Ann", new string('a', 25), false, true, UsernameChange.Updated, new string('a', 25), ["naughty " + new string('a', 25), "update " + new string('a', 25)] },
        { "Ann", "NaughtyKnight", true, true, Naughty, "Ann", ["naughty NaughtyKnight"] },
        { "Ann", "Bob", null, true, Naughty, "Ann", ["naughty Bob"] },
        { "Ann", "Bob", false, false, UsernameChange.UpdateFailed, "Ann", ["naughty Bob", "update Bob"] },
        // No public record yet: nothing counts as the stored name, a failure leaves the field empty.
        { null, "Bob", false, true, UsernameChange.Updated, "Bob", ["naughty Bob", "update Bob"] },
        { null, "Bob", false, false, UsernameChange.UpdateFailed, "", ["naughty Bob", "update Bob"] },
        { UserManager.LoadingUsername, "Bob", null, true, Naughty, "", ["naughty Bob"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_submitted_name_is_checked_saved_and_told(string? stored, string typed, bool? naughty, bool saved, string toast, string field, string[] calls)
    {
        _account.Username = stored;
        _account.Naughty = naughty;
        // Queued for every row, though a row stopped before the update leaves it unused.
        _account.UpdateResults.Enqueue(saved);
        var change = Change();
        change.StartEditingUsername();
        // Read from the loop's clock, so the wait checked at the end is simulated time.
        var started = _loop.Time;
        _loop.RunToEnd(_loop.Start(() => change.SubmitUsername(typed)));

        Assert.Equal([toast], _view.Toasts);
        Assert.Equal(field, _view.Field);
        Assert.Equal(calls, _account.Calls);
        // Success leaves editing; a failure keeps the field as it was.
        Assert.Equal(toast != UsernameChange.Updated, change.IsEditing);
        Assert.Equal(change.IsEditing, _view.Editing);
        if (calls.Length > 0)
            Assert.True(_loop.Time - started >= Qrn.Client.Account.UsernameCheck.MinimumWaitSeconds - 0.02, "The offensive-name check did not last its second.");
    }

    [Fact]
    public void A_second_submit_while_the_first_is_checked_is_ignored()
    {
        _account.Naughty = false;
        var change = Change();
        var first = _loop.Start(() => change.SubmitUsername("Bob"));
        // No frame has run since the first submit, so that one is still in progress; this task
        // must come back already completed instead of queueing behind it.
        var second = _loop.Start(() => change.SubmitUsername("Bob"));
        Assert.True(second.IsCompleted);
        _loop.RunToEnd(first);
        Assert.Equal(["naughty Bob", "update Bob"], _account.Calls);
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData(null, "typed")]
    [InlineData(UserManager.LoadingUsername, "typed")]
    public void The_field_shows_the_saved_name_and_is_left_alone_until_a_record_arrives(string? stored, string shown)
    {
        _account.Username = stored;
        // A text unlike the stored name tells "overwritten" from "left alone": "Ann" replaces it,
        // null and the loading placeholder do not.
        _view.SetFieldText("typed");
        Change().PopulatePlayerData();
        Assert.Equal(shown, _view.Field);
        Assert.True(_loop.Logged(Qrn.Engine.Core.LogLevel.Info, "Populating player data"));
    }

    [Fact]
    public void Leaving_the_field_without_enter_puts_the_saved_name_back_and_ends_editing()
    {
        var change = Change();
        change.StartEditingUsername();
        // An unsaved text that must vanish without any service call.
        _view.SetFieldText("Half");
        change.CancelEditing();
        Assert.Equal("Ann", _view.Field);
        Assert.False(change.IsEditing);
        Assert.Empty(_account.Calls);
    }
}
