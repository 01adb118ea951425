/*
 * Covers avatars from the server's text reply to the picture on screen. AvatarIdReply turns a
 * reply into an index, AvatarSelection keeps the player's choice and saves it, and ProfileIcon and
 * ProfileIconDialog show the result on a headless ShellLoop. A successful save raises a static
 * event, on which the player's own icon asks for its avatar again. That event,
 * ProfileScreens.Services and UIManager.Instance are static, so the classes that use them share
 * one xUnit collection, which keeps them from running in parallel, and clean up in Dispose.
 */
using Qrn.Client.Profile;
using Qrn.Client.Profile.Avatar;
using Qrn.Client.Tests.Account;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Symbols;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;

namespace Qrn.Client.Tests.Profile;

public sealed class AvatarIdReplyTests
{
    /// <summary>
    /// Whitespace and one pair of quotes around the number are tolerated; what remains must be
    /// plain digits from 0 to 11. The last row does not fit an int and must give an error rather
    /// than throw or wrap round.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("0", 0)]
    [InlineData("\"11\"", 11)]
    [InlineData(" \"7\" \n", 7)]
    [InlineData("\" 3 \"", 3)]
    [InlineData("\"12\"", null)]   // one past the twelve avatars
    [InlineData("-1", null)]       // dropping the sign would read 1
    [InlineData("12.0", null)]     // dropping the point would read 120
    [InlineData("1e1", null)]
    [InlineData("+3", null)]
    [InlineData("abc", null)]
    [InlineData("\"\"", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("99999999999", null)]
    public void Only_a_reply_naming_an_avatar_of_the_list_is_read(string? reply, int? expected)
    {
        var error = AvatarIdReply.TryParse(reply, "uid1", SymbolDrawings.AvatarCount, out var index);
        // TryParse returns the error text, so null means success, and the index is -1 after a
        // failure.
        Assert.Equal(expected is null, error is not null);
        Assert.Equal(expected ?? -1, index);
        // Replies with nothing between the quotes, and null, count as missing and name the user;
        // for other bad replies only the presence of an error is checked.
        if (string.IsNullOrWhiteSpace(reply?.Trim('"')))
            Assert.Equal(AvatarIdReply.MissingPrefix + "uid1", error);
    }

    /// <summary>
    /// The two counts are kept in separate projects. If they drifted apart, the server could hand
    /// out an index for which the client has no drawing.
    /// </summary>
    [Fact]
    public void The_library_holds_twelve_avatars_as_the_server_counts_them() =>
        Assert.Equal(SymbolDrawings.AvatarCount, new Qrn.Server.Hosting.LocalServerOptions().AvatarCount);
}

[Collection(ShellCollection.Name)]
public sealed class AvatarSelectionTests : IDisposable
{
    private readonly FakeProfileServices _services = new(new FakeAccountServices());
    private readonly RecordingPickerView _view = new();
    private readonly EngineLog _log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate the constructor added; the event
    /// is static and would otherwise hold on to this instance after its test.
    /// </summary>
    private readonly Action _onSaved;
    private int _saved;

    public AvatarSelectionTests()
    {
        _onSaved = () => _saved++;
        AvatarSelection.OnSelectAvatarPressed += _onSaved;
    }

    public void Dispose() => AvatarSelection.OnSelectAvatarPressed -= _onSaved;

    private AvatarSelection Selection() => new(_services, _view, SymbolDrawings.AvatarCount, _log);

    [Theory]
    [InlineData("ok", true)]
    [InlineData("", true)]
    [InlineData(null, false)]
    public async Task Confirm_saves_the_chosen_index_and_closes_only_when_the_service_took_it(string? reply, bool closes)
    {
        _services.SaveReply = reply;
        var selection = Selection();
        selection.OnAvatarSelected(4);
        selection.OnAvatarSelected(9);
        await selection.OnClick_ConfirmSelectAvatar();

        // Each entry pairs the index left with the one taken, so the view can clear the old
        // outline; the first pick has none to leave.
        Assert.Equal(["->4", "4>9"], _view.Shown);
        // Picking alone sends nothing: two picks and one confirm make one save, with the last
        // index.
        Assert.Equal(["set 9"], _services.Calls);
        // Only null means the save failed; an empty reply still counts as taken. A failure shows a
        // toast and keeps the choice, so the player can confirm again.
        Assert.Equal(closes ? 1 : 0, _view.Confirms);
        Assert.Equal(closes ? 1 : 0, _saved);
        Assert.Equal(closes ? [] : [AvatarSelection.SaveFailed], _view.Toasts);
        Assert.Equal(9, selection.Selected);
    }

    /// <summary>
    /// The two nearest values outside the valid range, which runs from 0 to AvatarCount - 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(SymbolDrawings.AvatarCount)]
    public async Task An_index_outside_the_list_is_never_selected_and_confirm_without_a_choice_sends_nothing(int index)
    {
        var selection = Selection();
        selection.OnAvatarSelected(index);
        await selection.OnClick_ConfirmSelectAvatar();
        Assert.Null(selection.Selected);
        Assert.Empty(_services.Calls);
        Assert.Equal(0, _view.Confirms);
        // The press is logged even though it sends nothing, which shows that the confirm handler
        // did run.
        Assert.True(_log.Contains(LogLevel.Info, "Select avatar button clicked"));
    }
}

/// <summary>The picker, the notice and the avatar images on the dialog framework, headless.</summary>
[Collection(ShellCollection.Name)]
public sealed class AvatarScreensTests : IDisposable
{
    private readonly ShellLoop _loop = new();
    private readonly FakeProfileServices _services = new(new FakeAccountServices());

    public AvatarScreensTests()
    {
        ProfileScreens.Services = _services;
        _loop.StartManagers();
        // The failed-save message appears in this notification's label, so it must exist before a
        // picker is used.
        FadeNotification.Build(_loop.Engine.Scenes.GetLoadedScene("Managers")!);
    }

    public void Dispose() => ProfileScreens.Services = null;

    /// <summary>
    /// Without an id the icon is built as the player's own; otherwise the id is assigned after
    /// building. The two frames give the avatar reply time to reach the icon.
    /// </summary>
    private ProfileIcon Icon(string? userId = null)
    {
        var canvas = _loop.Engine.CreateObject("Canvas");
        var icon = _loop.Main(() => ProfileIcon.Build(canvas, "Avatar", Qrn.Client.UI.Widgets.UiKit.Center, System.Numerics.Vector2.Zero, 64f, userId is null));
        if (userId is not null)
            _loop.Main(() => icon.UserId = userId);
        _loop.Frames(2);
        return icon;
    }

    [Fact]
    public void The_picker_shows_every_avatar_outlines_one_choice_and_on_a_failed_save_stays_open()
    {
        var picker = _loop.Main(() => UIManager.Instance!.OpenDialog<ProfileIconDialog>())!;
        _loop.Seconds(0.5);
        Assert.Equal(SymbolDrawings.AvatarCount, picker.Slots.Count);
        Assert.All(picker.Slots, s => Assert.False(s.IsSelected));

        _loop.Main(() => picker.Slots[5].AvatarButton!.SimulateClick());
        _loop.Main(() => picker.Slots[2].AvatarButton!.SimulateClick());
        // Slot 5 was pressed first, so finding only slot 2 selected proves that a new choice
        // clears the earlier one.
        Assert.Equal([2], picker.Slots.Where(s => s.IsSelected).Select(s => s.Index));
        Assert.Same(picker.Slots[2].GetSelectedAvatar(), picker.DisplayedAvatar);

        _services.SaveReply = null;
        _loop.Main(() => picker.SelectAvatarButton!.SimulateClick());
        _loop.Seconds(0.5);
        Assert.Same(picker, UIManager.Instance!.GetDialog<ProfileIconDialog>());
        Assert.Equal(AvatarSelection.SaveFailed, _loop.Engine.World.FindFirst<FadeNotification>()?.label?.Text);
        Assert.Null(UIManager.Instance.GetDialog<ProfileIconConfirmationPopup>());

        _services.SaveReply = "ok";
        _loop.Main(() => picker.SelectAvatarButton!.SimulateClick());
        _loop.Seconds(0.5);
        // One entry is the failed save and one the retry. The filter is needed because the fake
        // also records avatar reads in the same list.
        Assert.Equal(["set 2", "set 2"], _services.Calls.Where(c => c.StartsWith("set", StringComparison.Ordinal)));
        Assert.Null(UIManager.Instance.GetDialog<ProfileIconDialog>());
        var notice = UIManager.Instance.GetDialog<ProfileIconConfirmationPopup>();
        Assert.Equal(ProfileIconConfirmationPopup.Message, notice?.MessageText);
        // Nothing presses a button here: the notice must close by itself once its time is up.
        _loop.Seconds(ProfileIconConfirmationPopup.ShownSeconds + 0.5);
        Assert.Null(UIManager.Instance.GetDialog<ProfileIconConfirmationPopup>());
    }

    [Fact]
    public void The_own_avatar_follows_a_saved_choice_and_a_wrong_reply_keeps_the_previous_one()
    {
        _services.AvatarReplies["me"] = "\"7\"";
        var icon = Icon();
        Assert.Equal(7, icon.ShownIndex);
        var seven = icon.profileImage!.Sprite;

        // A negative number, an index one past the list and a missing reply: after each, the icon
        // must keep both its index and the same sprite object.
        foreach (var wrong in new[] { "-1", "12", null })
        {
            _services.AvatarReplies["me"] = wrong;
            _loop.Main(() => AvatarSelectionSaved());
            _loop.Frames(2);
            Assert.Equal(7, icon.ShownIndex);
            Assert.Same(seven, icon.profileImage.Sprite);
        }
        Assert.True(_loop.Logged(LogLevel.Error, AvatarIdReply.MissingPrefix + "me"));

        _services.AvatarReplies["me"] = "3";
        _loop.Main(() => AvatarSelectionSaved());
        _loop.Frames(2);
        Assert.Equal(3, icon.ShownIndex);
        Assert.NotSame(seven, icon.profileImage.Sprite);
    }

    [Fact]
    public void Another_players_avatar_shows_the_latest_answer_even_when_an_older_one_arrives_last()
    {
        _services.AvatarReplies["rival"] = "4";
        var icon = Icon("rival");
        Assert.Equal(4, icon.ShownIndex);
        Assert.DoesNotContain("get me", _services.Calls);

        var older = new TaskCompletionSource<string?>();
        var newer = new TaskCompletionSource<string?>();
        // Held replies are handed out in the order of the requests, so the first update waits on
        // older and the second on newer.
        _services.HeldAvatarReplies.Enqueue(older);
        _services.HeldAvatarReplies.Enqueue(newer);
        _loop.Main(icon.UpdateCurrentUserProfileIcon);
        _loop.Main(icon.UpdateCurrentUserProfileIcon);
        _loop.Main(() => newer.SetResult("9"));
        _loop.Frames(2);
        // The first request is answered last. Taking replies simply as they arrive would replace 9
        // with the outdated 1.
        _loop.Main(() => older.SetResult("1"));
        _loop.Frames(2);
        Assert.Equal(9, icon.ShownIndex);
    }

    /// <summary>What the picker raises after a save.</summary>
    private Task AvatarSelectionSaved()
    {
        var selection = new AvatarSelection(_services, new RecordingPickerView(), SymbolDrawings.AvatarCount, _loop.Log);
        // The index picked here does not matter: the icon shows what the fake answers for "me",
        // not the index that was saved.
        selection.OnAvatarSelected(0);
        return selection.OnClick_ConfirmSelectAvatar();
    }
}
