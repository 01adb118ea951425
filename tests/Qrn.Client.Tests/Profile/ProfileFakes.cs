/*
 * Doubles for the profile's services, views and link opener, which let a test drive the logic
 * directly and then compare what was recorded. The service double answers from settable properties
 * with tasks that are already finished, except for avatar reads while a held reply is queued. The
 * views keep the last value set where only the state matters, and a list in call order where
 * repeats matter.
 */
using Qrn.Client.Account;
using Qrn.Client.Profile;
using Qrn.Client.Profile.Avatar;
using Qrn.Client.Profile.Settings;
using Qrn.Client.Profile.Username;

namespace Qrn.Client.Tests.Profile;

/// <summary>Answers as told and records every call; a reply source can hold a task back until the test lets it go.</summary>
internal sealed class FakeProfileServices(IAccountServices account) : IProfileServices
{
    public IAccountServices Account { get; } = account;
    public string? UserId { get; set; } = "me";
    public string? SaveReply { get; set; } = "ok";
    public string? DeletionReply { get; set; } = "ok";
    public Exception? DeletionFailure { get; set; }
    public Dictionary<string, string?> AvatarReplies { get; } = [];
    /// <summary>
    /// One source is used up per avatar read, in call order, so a test can finish two overlapping
    /// reads in reverse.
    /// </summary>
    public Queue<TaskCompletionSource<string?>> HeldAvatarReplies { get; } = new();
    public List<string> Calls { get; } = [];

    public Task<string?> SetSelectedAvatarId(int avatarId)
    {
        Calls.Add("set " + avatarId);
        return Task.FromResult(SaveReply);
    }

    public Task<string?> GetAvatarIdFromUser(string? userId)
    {
        Calls.Add("get " + userId);
        if (HeldAvatarReplies.Count > 0)
            return HeldAvatarReplies.Dequeue().Task;
        // The null test comes first because a dictionary lookup throws on a null key; a null or
        // unknown user gets a null reply.
        return Task.FromResult(userId is not null && AvatarReplies.TryGetValue(userId, out var reply) ? reply : null);
    }

    public Task<string?> AddDeleteAccountRequest(string? email)
    {
        // The quotes make a missing address visible: null and empty text both record delete "".
        Calls.Add("delete \"" + email + "\"");
        // The failure travels in the task, so the caller meets it at its await and not at the
        // call.
        return DeletionFailure is { } failure ? Task.FromException<string?>(failure) : Task.FromResult(DeletionReply);
    }
}

internal sealed class RecordingUsernameView : IUsernameView
{
    public string Field { get; private set; } = "";
    public bool Editing { get; private set; }
    public List<string> Toasts { get; } = [];

    public void SetFieldText(string text) => Field = text;
    public void SetEditing(bool editing) => Editing = editing;
    public void ShowToast(string message) => Toasts.Add(message);
}

internal sealed class RecordingPickerView : IAvatarPickerView
{
    public List<string> Shown { get; } = [];
    public List<string> Toasts { get; } = [];
    public int Confirms { get; private set; }

    /// <summary>
    /// A first choice of 3 records "-&gt;3", and a change from 3 to 7 records "3&gt;7".
    /// </summary>
    public void ShowSelected(int? previous, int selected) => Shown.Add($"{previous?.ToString() ?? "-"}>{selected}");
    public void ShowToast(string message) => Toasts.Add(message);
    public void CloseAndConfirm() => Confirms++;
    public void SetSaving(bool saving) { }
}

internal sealed class RecordingSettingsView : ISettingsView
{
    public SettingsTab? Tab { get; private set; }
    public Dictionary<SettingsSwitch, bool> Switches { get; } = [];
    public List<string> Toasts { get; } = [];
    public List<string> Messages { get; } = [];

    public void ShowTab(SettingsTab tab) => Tab = tab;
    public void ShowSwitch(SettingsSwitch setting, bool on) => Switches[setting] = on;
    public void ShowToast(string message) => Toasts.Add(message);
    public void ShowMessage(string message) => Messages.Add(message);
}

internal sealed class RecordingLinkOpener(string? problem = null) : ILinkOpener
{
    public List<string> Opened { get; } = [];

    public string? Open(string address)
    {
        Opened.Add(address);
        return problem;
    }
}
