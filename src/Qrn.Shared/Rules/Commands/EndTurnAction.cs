namespace Qrn.Shared.Rules;

/// <summary>Ends the acting side's turn: the other side captures the neutral bonus tiles it stands on and gains its income.</summary>
public class EndTurnAction : GameStateAction
{
    public const string Code = "et";

    protected virtual string TextCode => Code;

    /// <summary>The text has no fields; anything after the code is ignored.</summary>
    public override void Deserialize(string[] serializedSplits)
    {
    }

    public override string Serialize() => CommandText.Join(TextCode);

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        VisualChangeAction root = result.RootVisualChangeAction;
        bool incomingIsPlayer1 = !iAmPlayer1;
        OwningForce incoming = incomingIsPlayer1 ? OwningForce.Player1 : OwningForce.Player2;

        foreach (Position tile in state.Terrain.GetNeutralBonusTilesWithOccupant(state.animoTileOwnerLookup, state.Entities, incomingIsPlayer1))
        {
            state.SetBonusTileOwner(tile, incoming);
            root.AddChange(new ChangeTileOwnerVisualChangeAction(incoming, tile));
        }

        // Player 2 moves second, so it gets no base income when the first turn ends.
        int baseIncome = state.CurrentTurnNumber == 0 ? 0 : GameState.ENERGY_PER_TURN;
        int income = baseIncome + state.Terrain.GetBonusTileCountForPlayerType(state.animoTileOwnerLookup, incoming);
        state.AddEnergy(incomingIsPlayer1, income);
        root.AddChange(new AnimoChangeVisualChangeAction(state.MyEnergy(incomingIsPlayer1), income, incomingIsPlayer1));

        state.ClearSpawnFlags();
        root.AddChange(new EndTurnVisualChangeAction(incomingIsPlayer1));
        state.CurrentTurnNumber++;
        state.ResetUnitsForNewTurn();
        return result;
    }
}
