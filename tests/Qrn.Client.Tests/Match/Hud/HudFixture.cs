/*
 * Builds the whole match HUD on a headless engine so that tests can drive it and read back what it
 * shows. The fixture starts the shell's managers, loads the symbols and, if asked, the unit
 * bodies, then hands them with a recording controller to the layout. HUD presses end in that
 * controller, which only counts or lists them, and tests move time on through Loop.
 */
using Qrn.Client.Match.Hud;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Symbols;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Hud;

/// <summary>A controller that records what the HUD asked of it.</summary>
internal sealed class RecordingHudController : IMatchHudController
{
    public string? UserId { get; set; }
    public GameState? State { get; set; }
    public Entity? Selected { get; set; }
    public List<EntityType> Purchases { get; } = [];
    public int EndTurns { get; private set; }
    public int Surrenders { get; private set; }

    public GameState? GetGameState() => State;
    public Entity? GetCurrentSelectedEntity() => Selected;
    public void OnPurchaseUnitPressed(EntityType type) => Purchases.Add(type);

    /// <summary>
    /// True reports the press as accepted, so the HUD under test never meets a refusal here.
    /// </summary>
    public bool OnEndTurnButtonPressed()
    {
        EndTurns++;
        return true;
    }

    public bool OnSurrenderConfirmed()
    {
        Surrenders++;
        return true;
    }
}

/// <summary>The whole HUD built on a headless canvas with the shell's managers, on a manual clock.</summary>
internal sealed class HudFixture
{
    public HudFixture(bool withBodyLibrary = true)
    {
        Loop.StartManagers();
        var canvas = Loop.Engine.Scenes.DefaultScene.CreateCanvas("Match").GameObject;
        Symbols = QRNUniverseSymbolsLibrary.FromSprites(Loop.Engine.Sprites, Loop.Log);
        BodyLibrary = withBodyLibrary ? EntityBodyLibrary.Create(Loop.Engine) : null;
        Hud = MatchHudLayout.Build(canvas, Symbols, BodyLibrary, Controller);
        Loop.Frame();
        // Comes after the first frame, so audio left over from building the HUD is gone before a
        // test acts.
        Loop.Audio.Clear();
    }

    public ShellLoop Loop { get; } = new();
    public RecordingHudController Controller { get; } = new();
    public QRNUniverseSymbolsLibrary Symbols { get; }
    public EntityBodyLibrary? BodyLibrary { get; }
    public MatchHud Hud { get; }

    /// <summary>
    /// Copied at each read, so a list taken earlier does not grow with later sounds.
    /// </summary>
    public List<string> Sounds => Loop.OneShots.ToList();
}
