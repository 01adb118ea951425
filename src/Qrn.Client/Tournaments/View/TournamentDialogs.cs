/*
 * Makes the tournament dialogs and scenes known to the engine, so that they can later be opened by
 * type or by scene name. The list of types names the same dialogs whose templates are registered,
 * and the two must be kept in step when one is added.
 */
using Qrn.Engine.Scenes;

namespace Qrn.Client.Tournaments.View;

/// <summary>The tournament screens' dialogs and scenes, for the shell's registration.</summary>
public static class TournamentDialogs
{
    public static readonly IReadOnlyList<Type> Types =
    [
        typeof(EnterTournamentSaltCrystalConfirmationPopup), typeof(NotEnoughCrystalsPopup), typeof(TournamentBracketSystemUI),
        typeof(PrivateTournamentForkUI), typeof(PrivateTournamentHostSettingsUI), typeof(CanAffordTournamentPopup),
    ];

    public static void RegisterDialogTemplates(Engine.Engine engine)
    {
        // The bracket's template stands for the whole set, so a second call on the same engine
        // registers nothing twice.
        if (engine.Templates.Has<TournamentBracketSystemUI>())
            return;
        TournamentArt.AddTo(engine.Sprites);
        engine.Templates.Register(EnterTournamentSaltCrystalConfirmationPopup.Build);
        engine.Templates.Register(NotEnoughCrystalsPopup.Build);
        engine.Templates.Register(TournamentBracketSystemUI.Build);
        engine.Templates.Register(PrivateTournamentForkUI.Build);
        engine.Templates.Register(PrivateTournamentHostSettingsUI.Build);
        engine.Templates.Register(CanAffordTournamentPopup.Build);
    }

    public static void RegisterScenes(Engine.Engine engine)
    {
        // These names are the keys for later switches; OpenTerritoryMap asks for the map by the
        // same TournamentMapScene.Name.
        engine.Scenes.Register(Shell.SceneSwitcher.tournaments, TournamentsScene.Build);
        engine.Scenes.Register(TournamentMapScene.Name, TournamentMapScene.Build);
    }
}
