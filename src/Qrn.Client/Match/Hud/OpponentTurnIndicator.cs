using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Hud;

/// <summary>The opponent's banner in the top bar: his name, and whether he is playing, or how the match ended.</summary>
public sealed class OpponentTurnIndicator : Component
{
    public const string WaitingText = "Waiting for opponent to join";
    public const string PlayingSuffix = " is playing";
    public const string WonSuffix = " won";
    public const string BeatPrefix = "You beat ";
    public const string MatchOverText = "Match over";
    public const int MaxNameLength = 15;

    /// <summary>[0] player 1's colour, [1] player 2's.</summary>
    public IReadOnlyList<ISprite> banners { get; set; } = [];
    public Image? bannerImage { get; set; }
    public Label? label { get; set; }
    public bool setColorOnce { get; private set; }

    /// <summary>The opponent's avatar beside the name; hidden while there is no opponent.</summary>
    public Profile.Avatar.ProfileIcon? avatar { get; set; }

    public void SetOpponentAvatar(string? opponentId)
    {
        if (!avatar.IsAlive())
            return;
        avatar!.GameObject.SetActive(!string.IsNullOrEmpty(opponentId));
        avatar.UserId = string.IsNullOrEmpty(opponentId) ? null : opponentId;
    }

    /// <summary>Only the first call takes effect; the controller passes the opponent's side.</summary>
    public void SetColor(bool isPlayer1)
    {
        if (setColorOnce)
            return;
        setColorOnce = true;
        int index = isPlayer1 ? 0 : 1;
        if (bannerImage.IsAlive() && index < banners.Count)
            bannerImage!.Sprite = banners[index];
    }

    public void SetOpponent(string? opponentName, bool isMyTurn)
    {
        if (!label.IsAlive())
            return;
        label!.RichTextEnabled = false;
        label.Text = OpponentText(opponentName, isMyTurn);
    }

    /// <summary>A finished match: nobody is playing any more.</summary>
    public void SetMatchOver(string? opponentName, bool weWon)
    {
        if (!label.IsAlive())
            return;
        label!.RichTextEnabled = false;
        label.Text = MatchOverBannerText(opponentName, weWon);
    }

    public static string MatchOverBannerText(string? opponentName, bool weWon)
    {
        if (string.IsNullOrWhiteSpace(opponentName))
            return MatchOverText;
        string name = Shorten(opponentName);
        return weWon ? BeatPrefix + name : name + WonSuffix;
    }

    public static string OpponentText(string? opponentName, bool isMyTurn)
    {
        if (string.IsNullOrWhiteSpace(opponentName))
            return WaitingText;
        string name = Shorten(opponentName);
        return isMyTurn ? name : name + PlayingSuffix;
    }

    /// <summary>The first 15 characters, never ending on half of a surrogate pair.</summary>
    private static string Shorten(string name)
    {
        if (name.Length <= MaxNameLength)
            return name;
        int length = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..length];
    }
}
