using Qrn.Backend.Push;

namespace Qrn.Client.Services.Push;

/// <summary>What the player is told of one push message: its notification and the match or tournament it is about.</summary>
public sealed record PushNotice(string Title, string Body, string Kind, string MatchId, string TournamentId)
{
    /// <summary>The notice of a message with a notification part; none for a data-only message.</summary>
    public static PushNotice? From(PushMessage message)
    {
        if (message.Notification is not { } notification || (notification.Title.Length == 0 && notification.Body.Length == 0))
            return null;
        return new PushNotice(notification.Title, notification.Body, Value(message, "kind"), Value(message, "matchId"), Value(message, "tournamentId"));
    }

    /// <summary>The line the window shows.</summary>
    public string Text => Title.Length == 0 ? Body : Body.Length == 0 ? Title : Title + ": " + Body;

    private static string Value(PushMessage message, string key) =>
        message.Data.FirstOrDefault(pair => pair.Key == key).Value ?? "";
}

/// <summary>Shows a push notice to the player: in the window, and on the desktop where it offers notifications.</summary>
public interface IPushPresenter
{
    void Show(PushNotice notice);
}
