/*
 * Registers one scene per entry of a variant table, so each popup can be looked at without a real
 * match. Register supplies the dialog templates, then gives every scene its managers, a board of
 * tinted hexes and an Opener component. When the Opener starts, it runs the variant's action,
 * which passes hand-made tournaments and tickets to MatchDialogs.
 */
using System.Numerics;
using Qrn.Client.Match.Replay;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.EndPopups;

/// <summary>Window-snapshot scenes of the replay controls and the match-end and Animo popups over a stand-in board.</summary>
public static class MatchPopupsPreview
{
    public const string Name = "Preview Match Popups";

    /// <summary>
    /// Each suffix is appended to Name, so it must stay distinct; the empty one gives the bare
    /// name. The round-4 ticket of a 4-round tournament is a won final: placement 0, cash 160.
    /// </summary>
    private static readonly (string Suffix, Action<UIManager> Open)[] Variants =
    [
        ("", manager => OpenReplay(manager, false, 2)),
        (": Replay Offer", manager => OpenReplay(manager, true, 6)),
        (": Victory", manager => MatchDialogs.OpenEndPopup(manager, true, null, null)),
        (": Tournament Victory", manager => MatchDialogs.OpenEndPopup(manager, true, CashTournament(), Ticket(4))),
        (": Defeat", manager => MatchDialogs.OpenEndPopup(manager, false, null, null)),
        (": Tournament Defeat", manager => MatchDialogs.OpenEndPopup(manager, false, CrystalTournament(), Ticket(2))),
        (": Animo Warning", manager => MatchDialogs.ShowAnimoWarning(manager)),
    ];

    public static void Register(Engine.Engine engine)
    {
        MatchDialogs.RegisterDialogTemplates(engine);
        // The loop variables are new in each pass, so every scene callback keeps its own open
        // action.
        foreach (var (suffix, open) in Variants)
        {
            engine.Scenes.Register(Name + suffix, scene =>
            {
                ClientScenes.AddManagers(scene, MatchDialogs.TypesBeyond(ClientScenes.DialogTypes));
                BuildStandInBoard(scene);
                scene.CreateObject("Preview").AddComponent(new Opener(open));
            });
        }
    }

    private static void OpenReplay(UIManager manager, bool offer, int shownAction) =>
        MatchDialogs.OpenPlaybackDialog(manager, new PreviewPlaybackController(shownAction), offer, false, static () => { });

    private static Tournament CashTournament() => new() { Rounds = 4, CashPrizes = [160, 60, 12] };

    // Cash lists of unused currencies hold zeros; the prize comes from the crystals.
    private static Tournament CrystalTournament() => new() { Rounds = 4, CashPrizes = [0, 0, 0, 0], SaltCrystalPrizes = [4000, 1500, 600, 250] };

    /// <summary>
    /// The round decides the placement: losing in round 2 of 4 gives 4 - 2 + 1 = 3, hence the
    /// fourth crystal prize, 250.
    /// </summary>
    private static TournamentEntryTicket Ticket(long round) => new() { CurrentRound = round };

    private static void BuildStandInBoard(Scene scene)
    {
        var canvas = scene.CreateCanvas("Board").GameObject;
        UiKit.Fill(canvas, "Ground").Add<Image>().Color = new Color(196, 160, 110);
        var hex = canvas.Engine.Sprites.Get(StarterSprites.Tiles, "Hex");
        for (var column = -7; column <= 7; column++)
        {
            for (var row = -4; row <= 4; row++)
            {
                // Odd columns move up or down by half the 90 row step so the hexes interlock. The
                // test is against 0 because -7 % 2 is -1 in C#.
                var position = new Vector2(column * 78f, row * 90f + (column % 2 == 0 ? 0f : 45f) + 40f);
                var tile = canvas.CreateRect("Tile", UiKit.Center, position, new Vector2(100, 87)).Add<Image>();
                tile.Sprite = hex;
                tile.Color = (column + row) % 3 == 0 ? new Color(214, 182, 128) : new Color(206, 172, 120);
                tile.RaycastTarget = false;
            }
        }
    }

    private sealed class Opener(Action<UIManager> open) : Component
    {
        protected override void Start()
        {
            // Without a UIManager nothing opens and only the board shows.
            if (UIManager.Instance is { } manager)
                open(manager);
        }
    }
}
