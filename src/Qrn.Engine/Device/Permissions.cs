namespace Qrn.Engine.Device;

/// <summary>Runtime permissions: a desktop grants them all, at once.</summary>
public sealed class Permissions
{
    private readonly HashSet<string> _requested = new(StringComparer.Ordinal);

    public bool HasPermission(string permission) => true;

    /// <summary>Asks for a permission; the answer arrives through <paramref name="answered"/> (always granted).</summary>
    public void Request(string permission, Action<string, bool>? answered = null)
    {
        _requested.Add(permission);
        answered?.Invoke(permission, true);
    }

    public bool WasRequested(string permission) => _requested.Contains(permission);
}
