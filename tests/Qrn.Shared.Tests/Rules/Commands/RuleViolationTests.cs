/*
 * Covers how a broken rule is reported. IsLegal and CheckEnergy raise a RuleViolationException,
 * while Play stores the message in the result, logs it as a warning and still applies the command.
 * A small event listener captures the log for the first test.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Commands;

public class RuleViolationTests
{
    private sealed class RulesLog : EventListener
    {
        /// <summary>
        /// The base constructor can already call OnEventSourceCreated, and events may come from
        /// several threads. The initializer runs before that constructor, so the queue is there in
        /// time.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        protected override void OnEventSourceCreated(EventSource eventSource)
        {
            if (eventSource.Name == "Qrn-Rules")
            {
                EnableEvents(eventSource, EventLevel.Warning);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs eventData) =>
            Lines.Enqueue(string.Join(" | ", eventData.Payload ?? []));
    }

    [Fact]
    public void A_broken_rule_is_logged_and_stored_while_the_command_takes_effect()
    {
        using var log = new RulesLog();
        GameState root = CommandBoard.With(Unit(EntityType.Soldier, 1, 1, 2)).WithEnergy(0, 0);

        PushActionResult result = root.Play("mc:1:-713,2");

        Assert.Equal("Not enough energy for this action.", result.ValidationError);
        // The listener hears the whole process, so other tests may add lines, and Contains
        // tolerates them. The unusual x of -713 tells this line apart.
        Assert.Contains("mc:1:-713,2 | Not enough energy for this action.", log.Lines);
        Assert.Equal(-1, result.NewGameState.Player1Energy);
    }

    [Theory]
    [InlineData(0, 1, "Not enough energy for this action.")]
    [InlineData(1, 1, null)]
    [InlineData(0, 0, null)]
    [InlineData(-3, 0, "Not enough energy for this action.")]
    [InlineData(6, 7, "Not enough energy for this action.")]
    public void The_energy_check_passes_when_the_side_has_at_least_the_amount(int energy, int required, string? message)
    {
        // Player 2 has 100 in each row, so reading the wrong side's energy would make the failing
        // rows pass. Debt fails even a requirement of 0, as -3 is below 0.
        GameState root = CommandBoard.With().WithEnergy(energy, 100);

        Exception? thrown = Xunit.Record.Exception(() => GameStateAction.CheckEnergy(true, root, required));

        Assert.Equal(message, thrown?.Message);
        Assert.True(thrown is null or RuleViolationException);
    }

    [Fact]
    public void IsLegal_raises_the_first_broken_rule_and_changes_nothing()
    {
        GameState root = CommandBoard.With(Unit(EntityType.Soldier, 1, 1, 2));
        string before = Describe.State(root);

        // Called directly, the check throws instead of recording a message.
        var thrown = Assert.Throws<RuleViolationException>(() => GameStateAction.Deserialize("ae:1:0,2").IsLegal(true, root));

        Assert.Equal("Unable to find opposing unit.", thrown.Message);
        Assert.Equal(before, Describe.State(root));
    }
}
