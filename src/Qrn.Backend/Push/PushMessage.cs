namespace Qrn.Backend.Push;

/// <summary>The visible part of a push message.</summary>
public sealed class PushNotification(string title, string body)
{
    public string Title { get; } = title;

    public string Body { get; } = body;
}

/// <summary>A push message as it arrived: sender, optional notification and text data in the sender's order.</summary>
public sealed class PushMessage(string messageId, string from, PushNotification? notification, IReadOnlyList<KeyValuePair<string, string>> data)
{
    public string MessageId { get; } = messageId;

    public string From { get; } = from;

    public PushNotification? Notification { get; } = notification;

    public IReadOnlyList<KeyValuePair<string, string>> Data { get; } = data;
}
