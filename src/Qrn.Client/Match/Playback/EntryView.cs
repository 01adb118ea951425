using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Playback;

/// <summary>The state shown on entering a match and what the screen offers with it.</summary>
/// <param name="IsMyActions">The replay offer covers the player's own turn ("Show Previous Actions") rather than the opponent's.</param>
public readonly record struct EntryChoice(GameState Target, bool OfferReplay, bool IsMyActions, bool ShowEndDialog, bool WeWon);

/// <summary>
/// Entering a match shows the start of the turn worth replaying: after an end turn or forfeit, the turn that just
/// ended; otherwise the start of the current turn.
/// </summary>
public static class EntryView
{
    public static bool IsCommandETorFF(string? text) => text is "et:" or "ff:";

    public static EntryChoice Choose(GameState root, string? userId)
    {
        ArgumentNullException.ThrowIfNull(root);
        GameState latest = root.GetLatestState();
        bool myTurn = latest.IsMyTurn(userId ?? string.Empty);
        List<string> commands = root.CurrentMatchData.Commands ?? [];
        bool lastEnded = commands.Count == 0 || IsCommandETorFF(commands[^1]);
        int turn = lastEnded ? latest.CurrentTurnNumber - 1 : latest.CurrentTurnNumber;
        GameState target = root.GetStateAtTurn(Math.Max(0, turn));

        // The rules write the winner into the root's record; the document's copy may lag behind it.
        bool weWon = !string.IsNullOrEmpty(userId)
            && string.Equals(root.CurrentMatchData.WinningPlayerId, userId, StringComparison.Ordinal);
        bool offerReplay = commands.Count > 0;
        return new EntryChoice(target, offerReplay, myTurn ^ lastEnded, !offerReplay && target.IsGameOver, weWon);
    }
}
