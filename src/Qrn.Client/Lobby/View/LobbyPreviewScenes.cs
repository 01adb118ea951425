using Qrn.Client.Lobby.Rows;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Shared.Records;

namespace Qrn.Client.Lobby.View;

/// <summary>Snapshot scenes of the lobby: a long list of rows, the new-battle dialog and the invite popup.</summary>
public static class LobbyPreviewScenes
{
    public const string Lobby = "Preview Lobby";
    public const string NewBattle = "Preview New Battle";
    public const string Invite = "Preview Invite";

    private const string Me = "preview-me";

    public static void Register(Engine.Engine engine)
    {
        Add(engine, Lobby, ui => ShowSampleRows(ui));
        Add(engine, NewBattle, _ => UIManager.Instance?.OpenDialog<MatchSettingsDialog>());
        Add(engine, Invite, _ => UIManager.Instance?.OpenDialog<ShareCodePopup>()?
            .Initialize(Tournament.FormatInviteCode("ab12cd34"), MatchRowPress.InviteTitle, MatchRowPress.InviteMessage));
    }

    private static void Add(Engine.Engine engine, string name, Action<BattleLobbyManagerUI> open) =>
        engine.Scenes.Register(name, scene =>
        {
            ClientScenes.AddManagers(scene);
            BattleLobbyScene.Build(scene);
            scene.CreateObject("Preview").AddComponent(new Opener(open));
        });

    private static void ShowSampleRows(BattleLobbyManagerUI ui)
    {
        ui.PlayerId = Me;
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var names = new[] { "Ann", "<b>Bold</b> Bob", "Cyd", "Dee", "Eve", "Fay", "Gus", "Hal" };
        var rows = new List<MatchRow>();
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
        foreach (var view in ui.skirmishContentListParent.Children.Select(c => c.GetComponent<MatchRowView>()).OfType<MatchRowView>())
        {
            var opponent = MatchRowPresenter.OpponentOf(view.Row.Match!, Me)!;
            view.SetOpponentName(MatchRowPresenter.OpponentLabel(new UserPublicData { Username = names[int.Parse(opponent[1..], System.Globalization.CultureInfo.InvariantCulture)] }));
        }
    }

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
