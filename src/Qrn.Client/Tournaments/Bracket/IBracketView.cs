using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Bracket;

/// <summary>The battle button as it should look; the timer counts the turn down from <see cref="TurnStartedAt"/>.</summary>
public sealed record BattleButtonState(string Label, bool Interactable, bool ShowTimer, long TurnStartedAt = 0, TournamentSpeed Speed = TournamentSpeed.Normal);

/// <summary>What the bracket dialog is drawn on.</summary>
public interface IBracketView
{
    /// <summary>The bracket stays invisible until it is built and scrolled to the player's round.</summary>
    void HideBracket();

    /// <summary>The title, the prize pool and, for a fixed pool, how many places are taken (empty for an open pool).</summary>
    void ShowHeader(string title, string prizePool, string poolState);

    void ShowBattleButton(BattleButtonState state);

    /// <summary>Builds every duel box, connector and round marker once.</summary>
    void ShowBracket(BracketPlan plan);

    void ShowDuelNames(int round, int duel, string player1, string player2);

    /// <summary>Scrolls so that the duel's snap point sits at the view's origin.</summary>
    void SnapToLocation(int round, int duel);

    Task FadeIn();

    void Close();
}
