namespace Qrn.Engine.Device;

/// <summary>The three answers an operating system gives to a runtime permission request.</summary>
public enum PermissionAnswer
{
    Granted,
    Denied,
    DeniedDontAskAgain,
}

/// <summary>Asks the player about one permission and reports the answer once.</summary>
public interface IPermissionPrompt
{
    void Ask(string permission, Action<PermissionAnswer> answered);
}

/// <summary>
/// Runtime permissions. The desktop has no system prompt, so the player is asked in the window. A grant lasts
/// for the run; "don't ask again" answers every later request at once, as a phone's system would; a plain denial
/// lets the next request ask again.
/// </summary>
public sealed class Permissions
{
    private readonly IPermissionPrompt _prompt;
    private readonly Dictionary<string, PermissionAnswer> _settled = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<string, PermissionAnswer>?>> _asking = new(StringComparer.Ordinal);
    private readonly HashSet<string> _requested = new(StringComparer.Ordinal);

    public Permissions(IPermissionPrompt prompt) => _prompt = prompt;

    public bool HasPermission(string permission) =>
        _settled.TryGetValue(permission, out var answer) && answer == PermissionAnswer.Granted;

    public bool WasRequested(string permission) => _requested.Contains(permission);

    /// <summary>Asks for a permission; the answer arrives through <paramref name="answered"/>, at once when it is
    /// already settled. Requests for a permission whose prompt is open share that prompt's answer.</summary>
    public void Request(string permission, Action<string, PermissionAnswer>? answered = null)
    {
        _requested.Add(permission);
        if (_settled.TryGetValue(permission, out var settled))
        {
            answered?.Invoke(permission, settled);
            return;
        }

        if (_asking.TryGetValue(permission, out var waiting))
        {
            waiting.Add(answered);
            return;
        }

        _asking[permission] = [answered];
        _prompt.Ask(permission, answer => Settle(permission, answer));
    }

    private void Settle(string permission, PermissionAnswer answer)
    {
        if (!_asking.Remove(permission, out var waiting))
            return;
        if (answer != PermissionAnswer.Denied)
            _settled[permission] = answer;
        foreach (var callback in waiting)
            callback?.Invoke(permission, answer);
    }
}
