using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Hud;

/// <summary>The signed-in player's name on a plate of his side's colour; hidden until it has a name to show.</summary>
public sealed class PlayerNamePanel : Component
{
    public const float ColorSeconds = 0.25f;

    private string _username = "";
    private string? _userId;

    public Image? playerNamePanel { get; set; }
    public Label? playerUsernameText { get; set; }

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake() => GameObject.SetActive(false);

    /// <param name="userId">The signed-in user's id, which decides the side colour.</param>
    /// <param name="username">The signed-in user's name from his public record.</param>
    public void Initialize(GameState? state, string? userId, string? username)
    {
        _userId = userId;
        _username = username ?? "";
        GameObject.SetActive(true);
        SetUsernameText();
        SetBackgroundColor(state);
    }

    public void SetUsernameText()
    {
        if (!playerUsernameText.IsAlive())
            return;
        playerUsernameText!.RichTextEnabled = false;
        playerUsernameText.Text = _username;
    }

    public void SetBackgroundColor(GameState? state)
    {
        if (state is null)
        {
            Engine.Log.Error("Cannot set player username background. Game state is null.");
            return;
        }

        if (playerNamePanel is not { } panel || !panel.IsAlive())
            return;
        bool isPlayer1 = string.Equals(state.CurrentMatchData.Player1Id, _userId, StringComparison.Ordinal);
        var target = ToColor(isPlayer1 ? Settings.PLAYER_NAME_PANEL_COLOR_P1 : Settings.PLAYER_NAME_PANEL_COLOR_P2);
        panel.KillTweens();
        panel.ColorTo(target, ColorSeconds);
    }

    private static Color ToColor(Rgba c) => Color.FromFloats(c.R, c.G, c.B, c.A);
}
