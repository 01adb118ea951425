using Qrn.Client.Profile.View;
using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Profile;

/// <summary>The profile previews as a window draws them.</summary>
public sealed class ProfileWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void The_profile_shows_the_avatar_the_service_names_and_the_settings_switches_as_stored()
    {
        // The preview's player has avatar 3, the gold one.
        var avatar = _snapshot.Render(ProfilePreviewScenes.Profile, 60).Mean(200, 300, 20, 20);
        Assert.True(avatar.R > 200 && avatar.G > 150 && avatar.B < 100, $"The avatar is {ClientSnapshot.Show(avatar)}.");

        // Push is stored as allowed, the partners' offers have no answer: blue switch above, grey switch below.
        var settings = _snapshot.Render(ProfilePreviewScenes.SettingsCommunication, 60);
        var push = settings.Mean(905, 275, 10, 10);
        var offers = settings.Mean(950, 490, 10, 10);
        Assert.True(push.B > 200 && push.R < 100, $"The push switch is {ClientSnapshot.Show(push)}.");
        Assert.True(Math.Abs(offers.R - offers.B) < 40 && offers.B < 150, $"The offers switch is {ClientSnapshot.Show(offers)}.");
    }
}
