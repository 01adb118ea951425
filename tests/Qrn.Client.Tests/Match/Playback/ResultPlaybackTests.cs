/*
 * Drives ResultPlayback with fake animators to pin down how match commands become board
 * animations. A received command is applied to the attached root state, its result is queued, and
 * results are animated one at a time while the shown state advances as each one starts.
 * HeldAnimator leaves an animation open until the test finishes it, which makes overlaps,
 * cancellations and failures reproducible; InstantAnimator completes at once. Playback must be
 * given its root with Attach and a state with LoadState before it accepts commands, and the replay
 * jumps then move the shown state over the recorded history.
 */
using Qrn.Client.Match.Playback;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match.Playback;

public class ResultPlaybackTests
{
    /// <summary>Animates nothing; each result ends when the test says so, or at once for the listed command kinds.</summary>
    private sealed class HeldAnimator : IResultAnimator
    {
        /// <summary>
        /// Holds the unfinished animations by result, so a test can complete a particular one, even
        /// after playback has dropped it.
        /// </summary>
        private readonly Dictionary<PushActionResult, TaskCompletionSource> _running = [];

        public HashSet<Type> InstantKinds { get; } = [];

        public List<PushActionResult> Started { get; } = [];

        public Exception? Failure { get; set; }

        /// <summary>
        /// The result is recorded before anything else happens, so Started also counts animations
        /// that fail or finish at once. The token is ignored: a cancelled animation stays open
        /// until Finish is called, which lets a test deliver a late completion.
        /// </summary>
        public Task Animate(PushActionResult result, CancellationToken token)
        {
            Started.Add(result);
            if (Failure is { } failure)
            {
                // Thrown from the call itself rather than through a faulted task, so playback has
                // to cope with an animator that never returns a task.
                throw failure;
            }

            if (InstantKinds.Contains(result.Action.GetType()))
            {
                return Task.CompletedTask;
            }

            // Created without RunContinuationsAsynchronously, so the code waiting on the task can
            // run inside SetResult and start the next result before Finish returns.
            var done = new TaskCompletionSource();
            _running[result] = done;
            return done.Task;
        }

        /// <summary>
        /// Works only for a result that is being held: an instant or failed one was never entered
        /// and throws KeyNotFoundException, and finishing the same one twice makes SetResult throw.
        /// </summary>
        public void Finish(PushActionResult result) => _running[result].SetResult();
    }

    private static readonly Position Spawn = Player1Spawn;

    /// <summary>
    /// Loads the latest state of the root, so moves made on the root beforehand count as already
    /// shown and are not animated.
    /// </summary>
    private static (ResultPlayback Playback, HeldAnimator Animator) Live(GameState root)
    {
        var animator = new HeldAnimator();
        var playback = new ResultPlayback(animator, new EngineLog());
        playback.Attach(root);
        playback.LoadState(root.GetLatestState());
        return (playback, animator);
    }

    private static GameStateAction SpawnScout() => new SpawnEntityAction { Type = EntityType.Scout, Position = Spawn };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_command_of_one_snapshot_plays_in_order_however_fast_each_finishes(bool endTurnIsInstant)
    {
        GameState root = DesertStart();
        (ResultPlayback playback, HeldAnimator animator) = Live(root);
        if (endTurnIsInstant)
        {
            animator.InstantKinds.Add(typeof(EndTurnAction));
        }

        playback.OnCommandReceived(SpawnScout());
        animator.Finish(animator.Started[0]);
        playback.OnCommandReceived(new EndTurnAction());
        playback.OnCommandReceived(new EndTurnAction());
        // Five frames are more than the two end turns need. When they are held, each pass finishes
        // the one playing; when they are instant, Finish must be skipped because nothing is held
        // for them.
        for (int frame = 0; frame < 5; frame++)
        {
            if (animator.Started.Count > 0 && playback.CurrentPlayback is { } playing && !endTurnIsInstant)
            {
                animator.Finish(playing);
            }

            playback.UpdatePendingActionResultQueue();
        }

        // Compares the whole sequence, so a result that is skipped, repeated or played out of
        // order fails here.
        Assert.Equal(root.ActionHistory, animator.Started);
        Assert.Equal(3, playback.Shown!.CurrentActionId);
        Assert.True(playback.IsAtCurrentState);
    }

    [Fact]
    public void Results_never_overlap_and_the_shown_state_jumps_when_each_starts()
    {
        GameState root = DesertStart();
        (ResultPlayback playback, HeldAnimator animator) = Live(root);

        playback.OnCommandReceived(SpawnScout());
        playback.OnCommandReceived(new EndTurnAction());
        playback.UpdatePendingActionResultQueue();

        Assert.Single(animator.Started);
        Assert.Equal(1, playback.QueuedCount);
        // The spawn is still animating, yet its state is already shown. The root is one action
        // further on, which is why the playback is not at the current state.
        Assert.Equal(1, playback.Shown!.CurrentActionId);
        Assert.False(playback.IsAtCurrentState);

        animator.Finish(animator.Started[0]);

        // Finishing the first result is enough to start the second; no call to
        // UpdatePendingActionResultQueue comes in between.
        Assert.Equal(2, animator.Started.Count);
        Assert.Equal(2, playback.Shown.CurrentActionId);
    }

    [Fact]
    public void A_command_before_the_match_is_loaded_is_left_to_the_record_the_match_is_built_from()
    {
        // Neither Attach nor LoadState is called, so there is no root to apply the command to, and
        // it must be dropped without throwing.
        var playback = new ResultPlayback(new HeldAnimator(), new EngineLog());

        playback.OnCommandReceived(SpawnScout());

        Assert.Null(playback.Shown);
        Assert.Equal(0, playback.QueuedCount);
    }

    [Fact]
    public void A_command_arriving_during_replay_is_recorded_not_played_and_shows_at_the_end()
    {
        GameState root = DesertStart();
        // Two end turns hand the move back to player one, so the scout spawned later on player
        // one's tile is a legal command.
        root.MakeChoice(new EndTurnAction());
        root.MakeChoice(new EndTurnAction());
        (ResultPlayback playback, HeldAnimator animator) = Live(root);
        playback.Playback_GoToStart();

        playback.OnCommandReceived(SpawnScout());
        playback.UpdatePendingActionResultQueue();

        // While the replay stands at the start, the root grows to three actions but the shown
        // state stays at action 0, and updating the queue starts nothing.
        Assert.Empty(animator.Started);
        Assert.Equal(3, root.ActionHistory.Count);
        Assert.Equal(0, playback.Shown!.CurrentActionId);

        playback.Playback_GoToEnd();

        Assert.Equal(3, playback.Shown.CurrentActionId);
        Assert.Contains(playback.Shown.Entities, e => e.Type == EntityType.Scout && e.Position == Spawn);
    }

    [Fact]
    public void A_result_cancelled_by_a_jump_cannot_end_the_next_result()
    {
        GameState root = DesertStart();
        (ResultPlayback playback, HeldAnimator animator) = Live(root);
        playback.OnCommandReceived(SpawnScout());
        PushActionResult cancelled = animator.Started[0];

        playback.Playback_GoToEnd();
        playback.OnCommandReceived(new EndTurnAction());
        // The jump abandoned this animation, but its task completes only now, while the end turn
        // is playing. If playback did not tell the two apart, the late completion would mark the
        // end turn as done.
        animator.Finish(cancelled);

        Assert.Equal(2, animator.Started.Count);
        Assert.True(playback.IsPlayingVisualChange);
        Assert.Same(animator.Started[1], playback.CurrentPlayback);
    }

    [Fact]
    public void A_result_that_fails_to_animate_releases_the_board_for_the_next()
    {
        GameState root = DesertStart();
        (ResultPlayback playback, HeldAnimator animator) = Live(root);
        animator.Failure = new KeyNotFoundException("no body");

        playback.OnCommandReceived(SpawnScout());
        // Cleared before the second command so that only the spawn fails. Its state is still
        // shown, so the end turn brings the action id to 2.
        animator.Failure = null;
        playback.OnCommandReceived(new EndTurnAction());

        Assert.Equal(2, animator.Started.Count);
        Assert.Equal(2, playback.Shown!.CurrentActionId);
    }

    /// <summary>
    /// A turn's start is the state right after the end turn that opened it. With "et:" and then a
    /// spawn, the latest state is action 2 in turn 1, so going back lands on action 1. A log
    /// holding only a spawn has no later turn start, so next goes to the latest state, action 1 in
    /// turn 0.
    /// </summary>
    public static TheoryData<string, string[], string, int, int> Jumps() => new()
    {
        // name, log, jump, expected turn, expected action id
        { "previous in the middle of a turn", ["et:", "sp:Scout:4,-1"], "previous", 1, 1 },
        { "previous right after an end turn", ["et:", "et:"], "previous", 1, 1 },
        { "previous right after a forfeit", ["et:", "ff:"], "previous", 1, 1 },
        { "previous at turn 0", [], "previous", 0, 0 },
        { "next from the start", ["et:", "et:", "sp:Scout:-4,-1"], "next", 1, 1 },
        { "next within the only turn goes to the latest", ["sp:Scout:-4,-1"], "next", 0, 1 },
        { "start", ["et:", "et:"], "start", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Replay_jumps_land_on_turn_starts(string _, string[] log, string jump, int turn, int actionId)
    {
        GameState root = DesertStart();
        foreach (string text in log)
        {
            // An illegal command in a row would shift the expected ids, so it fails here and names
            // the command.
            Assert.True(root.MakeChoice(GameStateAction.Deserialize(text)).Legal, text);
        }

        ResultPlayback playback = Live(root).Playback;
        // Live shows the latest state, from which there is nothing further on, so the next rows
        // step back to the start first.
        if (jump == "next")
        {
            playback.Playback_GoToStart();
        }

        Action act = jump switch
        {
            "previous" => playback.Playback_GoToPrevious,
            "next" => playback.Playback_GoToNext,
            _ => playback.Playback_GoToStart,
        };
        act();

        Assert.Equal(turn, playback.Shown!.CurrentTurnNumber);
        Assert.Equal(actionId, playback.Shown.CurrentActionId);
        Assert.True(playback.PlaybackIsPaused);
    }

    [Fact]
    public void Play_replays_the_recorded_results_from_the_shown_state_and_pause_shows_a_clean_state()
    {
        GameState root = DesertStart();
        root.PlayAll("sp:Scout:-4,-1", "et:", "et:");
        (ResultPlayback playback, HeldAnimator animator) = Live(root);
        playback.Playback_GoToStart();

        playback.Playback_TogglePausePlay();

        // The same instance as in the history is played: a replay reuses the recorded results
        // instead of computing new ones.
        Assert.Same(root.ActionHistory[0], animator.Started.Single());
        Assert.Equal(2, playback.QueuedCount);

        // Pausing in the middle of an animation drops it and the two queued results, but keeps the
        // state of the result that had started, here action 1 with the scout on the board.
        playback.Playback_TogglePausePlay();

        Assert.True(playback.PlaybackIsPaused);
        Assert.False(playback.IsPlayingVisualChange);
        Assert.Equal(0, playback.QueuedCount);
        Assert.Equal(1, playback.Shown!.CurrentActionId);
        Assert.Contains(playback.Shown.Entities, e => e.Type == EntityType.Scout);
    }
}

public class ReplayReachingTheEndTests
{
    [Fact]
    public void Play_pauses_again_once_the_replay_reaches_the_latest_state_and_play_there_stays_paused()
    {
        GameState root = DesertStart();
        root.PlayAll("sp:Scout:-4,-1", "et:", "et:");
        var playback = new ResultPlayback(new InstantAnimator(), new EngineLog());
        playback.Attach(root);
        playback.LoadState(root.GetLatestState());
        playback.Playback_GoToStart();

        // With an animator that completes at once, the whole replay runs inside this call, so the
        // end can be checked straight after it.
        playback.Playback_TogglePausePlay();

        Assert.True(playback.IsAtCurrentState);
        Assert.True(playback.PlaybackIsPaused);

        // At the latest state there is nothing left to replay, so the toggle must not leave
        // playback marked as running.
        playback.Playback_TogglePausePlay();
        Assert.True(playback.PlaybackIsPaused);
        Assert.True(playback.IsAtCurrentState);
    }

    private sealed class InstantAnimator : IResultAnimator
    {
        public Task Animate(PushActionResult result, CancellationToken token) => Task.CompletedTask;
    }
}

internal static class Commands
{
    /// <summary>
    /// Applies the commands to the root directly, bypassing playback, and fails on the first
    /// illegal one with its text.
    /// </summary>
    public static void PlayAll(this GameState root, params string[] texts)
    {
        foreach (string text in texts)
        {
            Assert.True(root.MakeChoice(GameStateAction.Deserialize(text)).Legal, text);
        }
    }
}
