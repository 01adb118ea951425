/*
 * Registers named scenes that show the real lobby in a prepared state. Add builds each one the
 * same way: managers, lobby, then an Opener whose Start finds the lobby component and runs that
 * scene's action. The actions either open a dialog through UIManager or pass made-up records
 * through MatchRowRules.Arrange and ShowRows, so the sample rows are drawn by the same code as
 * live ones. Move times are taken relative to the current clock, so the countdowns depend on when
 * a scene is opened.
 */
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.View;

/// <summary>Snapshot scenes of the lobby: a long list of rows, the new-battle dialog alone, with a lore panel and for a tournament round, and the invite popup.</summary>
public static class LobbyPreviewScenes
{
    public const string Lobby = "Preview Lobby";
    public const string NewBattle = "Preview New Battle";
    public const string NewBattleLore = "Preview New Battle Lore";
    public const string NewBattleTournament = "Preview New Battle Tournament";
    public const string Invite = "Preview Invite";
    public const string Tournaments = "Preview Lobby Tournaments";

    private const string Me = "preview-me";

    public static void Register(Engine.Engine engine)
    {
        Add(engine, Lobby, ui => ShowSampleRows(ui));
        Add(engine, Tournaments, ShowSampleEntries);
        Add(engine, NewBattle, _ => UIManager.Instance?.OpenDialog<MatchSettingsDialog>());
        Add(engine, NewBattleLore, _ => ShowGeneralLore(EntityType.Octo));
        Add(engine, NewBattleTournament, _ => ShowTournamentRound(MapType.Forest));
        Add(engine, Invite, _ => UIManager.Instance?.OpenDialog<ShareCodePopup>()?
            .Initialize(Tournament.FormatInviteCode("ab12cd34"), MatchRowPress.InviteTitle, MatchRowPress.InviteMessage));
    }

    /// <summary>
    /// The order matters: the Opener comes last because its action needs both the managers and a
    /// fully wired lobby.
    /// </summary>
    private static void Add(Engine.Engine engine, string name, Action<BattleLobbyManagerUI> open) =>
        engine.Scenes.Register(name, scene =>
        {
            ClientScenes.AddManagers(scene);
            BattleLobbyScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(open));
        });

    private static void ShowGeneralLore(EntityType general)
    {
        var viewer = UIManager.Instance?.OpenDialog<MatchSettingsDialog>()?.generalSelectionViewer;
        // Steps until the wanted general is shown. It must be reachable with the right arrow,
        // since nothing but a match ends the loop once a viewer exists.
        while (viewer is not null && viewer.General != general)
            viewer.OnClickRightArrow();
        viewer?.OnInfoButtonClick();
    }

    private static void ShowTournamentRound(MapType map)
    {
        var dialog = UIManager.Instance?.OpenDialog<MatchSettingsDialog>();
        dialog?.factionSelectionViewer?.OnClickRightArrow();
        dialog?.InitializeForTournament((int)map, "preview-tournament", "preview-ticket", 2);
    }

    private static void ShowSampleRows(BattleLobbyManagerUI ui)
    {
        // Set before ShowRows, because Spawn uses this id to work out the looks and the opponents.
        ui.PlayerId = Me;
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var names = new[] { "Ann", "<b>Bold</b> Bob", "Cyd", "Dee", "Eve", "Fay", "Gus", "Hal" };
        var rows = new List<MatchRow>();
        // Even rows make the previewed player Player1, odd rows Player2. Turn numbers and maps
        // cycle through 0, 1 and 2, row 5 is a won match, and each last move is 47 minutes older
        // than the one before, so row 7 moved 329 minutes ago.
        for (int i = 0; i < names.Length; i++)
        {
            var match = new MatchData
            {
                Player1Id = i % 2 == 0 ? Me : "p" + i,
                Player2Id = i % 2 == 0 ? "p" + i : Me,
                CurrentTurnNumber = i % 3,
                WinningPlayerId = i == 5 ? Me : "",
                LastMoveAt = now - (i * 47L * 60_000),
                MapId = i % 3,
            };
            match.SetId("m" + i);
            rows.Add(MatchRow.Skirmish(match));
        }

        ui.ShowRows(MatchRowType.Skirmish, MatchRowRules.Arrange(rows, Me));
        // Names are set directly on the built views instead of being fetched. OfType drops
        // children without a MatchRowView, such as the divider.
        foreach (var view in ui.skirmishContentListParent.Children.Select(c => c.GetComponent<MatchRowView>()).OfType<MatchRowView>())
        {
            var opponent = MatchRowPresenter.OpponentOf(view.Row.Match!, Me)!;
            // The number in the opponent's id is the index of the name: "p3" gives 3, which is
            // "Dee". "p1" gets the name with tags, which the row draws as written.
            view.SetOpponentName(MatchRowPresenter.OpponentLabel(new UserPublicData { Username = names[int.Parse(opponent[1..], System.Globalization.CultureInfo.InvariantCulture)] }));
            view.SetOpponentAvatar(opponent);
        }
    }

    private static void ShowSampleEntries(BattleLobbyManagerUI ui)
    {
        ui.PlayerId = Me;
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The last move is put 90 seconds back, so the turn clock has only just started.
        MatchData Match(string id, string player1, string player2, long turn, string winner = "")
        {
            var match = new MatchData { Player1Id = player1, Player2Id = player2, CurrentTurnNumber = turn, WinningPlayerId = winner, LastMoveAt = now - 90_000 };
            match.SetId(id);
            return match;
        }

        // A null joined leaves the participant list null; 3 fills it with p0, p1 and p2. The
        // "hosted" pool gets a nickname with tags to show that the detail line prints them
        // literally.
        Tournament Pool(string id, long size, int? joined, string host, bool inviteOnly)
        {
            var tournament = new Tournament
            {
                Nickname = id == "hosted" ? "<i>Friday</i> Cup" : "Weekly " + id,
                PoolSize = size, HostId = host, InviteOnly = inviteOnly, InviteCode = "ab12cd34", Speed = TournamentSpeed.Fast, CashPrizes = [2500, 1000],
                FixedPoolParticipants = joined is { } n ? [.. Enumerable.Range(0, n).Select(i => "p" + i)] : null,
            };
            tournament.SetId(id);
            return tournament;
        }

        // The ticket id comes from the tournament's, as in "e-open", so it stays unique as long as
        // each tournament appears once.
        MatchRow Entry(Tournament tournament, MatchData? match, TournamentEntryStatus status)
        {
            var ticket = new TournamentEntryTicket { TournamentId = tournament.GetId(), UserId = Me, Status = status };
            ticket.SetId("e-" + tournament.GetId());
            return new MatchRow(match, tournament, ticket);
        }

        // Covers an active match as either player, an invite-only pool with 3 of 8 joined seen by
        // its host and by a guest, and an entry waiting without a match.
        var rows = new List<MatchRow>
        {
            Entry(Pool("open", -1, null, "house", false), Match("m1", Me, "p1", 2), TournamentEntryStatus.HaveActiveMatch),
            Entry(Pool("hosted", 8, 3, Me, true), null, TournamentEntryStatus.WaitingForNextRound),
            Entry(Pool("guest", 8, 3, "p2", true), null, TournamentEntryStatus.WaitingForNextRound),
            Entry(Pool("next", -1, null, "house", false), null, TournamentEntryStatus.WaitingForNextRound),
            Entry(Pool("theirs", -1, null, "house", false), Match("m2", "p3", Me, 2), TournamentEntryStatus.HaveActiveMatch),
        };
        ui.ShowRows(MatchRowType.Tournament, MatchRowRules.Arrange(rows, Me));
        // Needed because the lobby opens on the skirmish tab, which would leave these rows hidden.
        ui.ShowType(MatchRowType.Tournament);
    }

    /// <summary>
    /// Delays the action until Start, after Build has filled the lobby component's fields; without
    /// such a component in the world it does nothing.
    /// </summary>
    private sealed class Opener(Action<BattleLobbyManagerUI> open) : Component
    {
        protected override void Start()
        {
            if (Engine.World.FindFirst<BattleLobbyManagerUI>() is { } ui)
            {
                open(ui);
            }
        }
    }
}
