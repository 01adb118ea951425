namespace Qrn.Shared.Rules;

public sealed partial class GameState
{
    /// <summary>
    /// Applies a command to the latest state and appends the result to the root's history, legal or not.
    /// </summary>
    public PushActionResult MakeChoice(GameStateAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        GameState root = InitialState;
        List<PushActionResult> history = _match.History;

        // The history already holds the state after every command, and applying a command never changes the
        // state it starts from, so the latest state need not be rebuilt from the root.
        GameState latest = history.Count == 0 ? root : history[^1].NewGameState;
        PushActionResult result = latest.AddActionToState(action);
        history.Add(result);
        if (action is EndTurnAction)
        {
            _match.CompletedTurns++;
        }

        return result;
    }

    /// <summary>
    /// Applies a command to a copy of this state, for the side whose turn it is here, without touching the history.
    /// </summary>
    public PushActionResult AddActionToState(GameStateAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        GameState next = CopyForNextCommand();
        bool actingSideIsPlayer1 = IsPlayer1Turn;
        PushActionResult result = action.Push(actingSideIsPlayer1, next);

        if (!next.IsGameOver)
        {
            bool actingSideWon = CheckForVictory(next, actingSideIsPlayer1);
            bool otherSideWon = CheckForVictory(next, !actingSideIsPlayer1);
            if (actingSideWon || otherSideWon)
            {
                // Player 1 takes a tie.
                bool winnerIsPlayer1 = (actingSideWon && otherSideWon)
                    || (actingSideWon ? actingSideIsPlayer1 : !actingSideIsPlayer1);
                next.CurrentMatchData.WinningPlayerId = winnerIsPlayer1
                    ? next.CurrentMatchData.Player1Id
                    : next.CurrentMatchData.Player2Id;
                result.RootVisualChangeAction.AddChange(new DeclareWinnerVisualChangeAction(winnerIsPlayer1));
            }
        }

        if (action is SpawnEntityAction or OctoSpawnTentacleAction)
        {
            next._spawnCommandsApplied++;
        }

        next.CurrentActionId++;
        next.Complete();
        result.NewGameState = next;
        return result;
    }

    /// <summary>The state after every command of the history. A copy the caller may change, unless it is the root.</summary>
    public GameState GetLatestState() => Replay(int.MaxValue, null);

    /// <summary>The state after the first actionIndex commands: the root for 0 or less, the latest state past the end.</summary>
    public GameState GetStateBeforeAction(int actionIndex) => Replay(actionIndex, null);

    public GameState GetStateAfterAction(int actionIndex) =>
        GetStateBeforeAction(actionIndex == int.MaxValue ? actionIndex : actionIndex + 1);

    /// <summary>The state at which turn turnIndex begins: the root for turn 0, the latest state for a turn never reached.</summary>
    public GameState GetStateAtTurn(int turnIndex) => Replay(int.MaxValue, turnIndex);

    public GameState GetStateAfterTurn(int turnIndex) =>
        GetStateAtTurn(turnIndex == int.MaxValue ? turnIndex : turnIndex + 1);

    // Walks the history from the root, stopping at the action limit or at the first state of the given turn.
    // Each result holds the state its command produced, so the walk reads states instead of re-applying commands.
    private GameState Replay(int actionLimit, int? turnIndex)
    {
        GameState root = InitialState;
        List<PushActionResult> history = _match.History;
        int limit = Math.Min(actionLimit, history.Count);
        GameState state = root;
        for (int i = 0; ; i++)
        {
            if (i >= limit || (turnIndex is { } turn && state.CurrentTurnNumber == turn))
            {
                // The root is handed out as itself; every later state as a copy, since callers mark tiles on it.
                return ReferenceEquals(state, root) ? root : state.Clone();
            }

            state = history[i].NewGameState;
        }
    }

    /// <summary>
    /// Whether the given side has won: the other side has no base with hit points left, or it has no unit besides
    /// its base and every one of its spawn tiles is stood on, so it can never spawn again.
    /// </summary>
    public static bool CheckForVictory(GameState state, bool iAmPlayer1)
    {
        ArgumentNullException.ThrowIfNull(state);
        bool otherSide = !iAmPlayer1;
        bool otherHasLivingBase = false;
        bool otherHasOtherUnits = false;
        foreach (Entity entity in state._entities)
        {
            if (entity.IsPlayer1 != otherSide)
            {
                continue;
            }

            if (entity.Type == EntityType.Base)
            {
                otherHasLivingBase |= entity.Hp > 0;
            }
            else
            {
                otherHasOtherUnits = true;
            }
        }

        if (!otherHasLivingBase)
        {
            return true;
        }

        if (otherHasOtherUnits)
        {
            return false;
        }

        foreach (Position spawnTile in state.Terrain.GetSpawnTilesForOwner(otherSide ? OwningForce.Player1 : OwningForce.Player2))
        {
            if (state.FindEntityStandingOn(spawnTile) is null)
            {
                return false;
            }
        }

        return true;
    }
}
