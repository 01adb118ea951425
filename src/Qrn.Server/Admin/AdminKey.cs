namespace Qrn.Server.Admin;

/// <summary>The administrative key, created at first start in &lt;data folder&gt;/admin.key (owner-only).</summary>
public sealed class AdminKey(string value)
{
    public const string FileName = "admin.key";
    public const string Header = "X-Qrn-Admin-Key";

    public bool Matches(string? presented) => presented is not null && Auth.Secrets.FixedTimeEquals(presented, value);
}
