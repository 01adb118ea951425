/*
 * Rebuilds each demo match one command short of its end, replays the closing command, and checks
 * through the tree of visual changes that it destroys a base and wins the match.
 */
using Qrn.Client.Match.View;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.View;

/// <summary>The previews' demo matches are legal all through, and the one played to the end ends with a base falling.</summary>
public sealed class DemoMatchTests
{
    [Theory]
    [InlineData(MapType.Desert)]
    [InlineData(MapType.Forest)]
    [InlineData(MapType.Lava)]
    public void The_match_played_to_the_end_is_won_by_player_one_with_his_last_command_destroying_the_base(MapType map)
    {
        var record = DemoMatch.CreateToTheEnd(map);
        var commands = record.Commands!;
        Assert.Equal(DemoMatch.Player1Id, record.WinningPlayerId);
        // The last command and the stored winner are both removed, so the win found below has to
        // come from playing the command and not from the record.
        record.Commands = commands.Take(commands.Count - 1).ToList();
        record.WinningPlayerId = null;
        var before = InitialStateProvider.GetInitialStateForMatch(record);
        Assert.False(before.GetLatestState().IsGameOver);

        var last = before.MakeChoice(GameStateAction.Deserialize(commands[^1]));
        Assert.Equal("", last.ValidationError);
        Assert.Equal(DemoMatch.Player1Id, last.NewGameState.CurrentMatchData.WinningPlayerId);
        // A death can sit at any depth below the root change, for instance under the attack that
        // caused it, so the tree is flattened before searching.
        Assert.Contains(last.RootVisualChangeAction.ChildChanges.SelectMany(Flatten), n => n is EntityDieVisualChangeAction { EntityType: EntityType.Base });
        Assert.DoesNotContain(last.NewGameState.Entities, e => e.Type == EntityType.Base && !e.IsPlayer1 && e.Hp > 0);
    }

    /// <summary>
    /// Yields a node before its descendants, depth first.
    /// </summary>
    private static IEnumerable<VisualChangeAction> Flatten(VisualChangeAction node)
    {
        yield return node;
        foreach (var child in node.ChildChanges.SelectMany(Flatten))
            yield return child;
    }
}
