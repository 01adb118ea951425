/*
 * Builds the territory map screen and draws what its manager reports. Build lays out the panels
 * and buttons, stores them in the fields of the TournamentMapUI component and wires the clicks to
 * its methods. On Start that component hides the join button, dims the bases and creates a
 * TournamentMapManager with itself as the view, if services are available. ShowTerritory and
 * ShowJoinBattleButton then change the drawing, while button clicks travel the other way, to the
 * manager or to a scene switch. Use swaps in a manager on given services.
 */
using System.Numerics;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tournaments.Map;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tournaments.View;

/// <summary>The territory map of the tournament in <see cref="App.CurrentTournamentId"/>, reached from its bracket.</summary>
public static class TournamentMapScene
{
    public const string Name = "Tournament Map";
    public const string JoinBattle = "JOIN BATTLE";

    /// <summary>
    /// Both arrays are indexed by territory id, so each needs at least TerritoryCount entries or
    /// BuildTerritory throws while the scene is built.
    /// </summary>
    private static readonly Vector2[] Positions = [new(-250, 150), new(250, 150), new(-250, -70), new(250, -70)];
    private static readonly Color[] Lands = [new(196, 160, 90), new(80, 150, 90), new(170, 80, 60), new(90, 120, 170)];

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateCanvas(Name).GameObject;
        var backdrop = UiKit.Fill(canvas, "Sea").Add<Image>();
        backdrop.Color = new Color(18, 34, 56);
        var header = UiKit.Panel(canvas, "Header", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(1280, 100), UiKit.PanelColor, 0f);
        UiKit.Text(header.GameObject, "Title", "TERRITORIES", UiKit.Center, Vector2.Zero, new Vector2(600, 80), 46f);
        var (back, _) = UiKit.Button(header.GameObject, "Back", "Back", new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(170, 64), UiKit.SecondaryButton, 28f);
        var (home, _) = UiKit.Button(header.GameObject, "Home", "Home", new Vector2(0f, 0.5f), new Vector2(290, 0), new Vector2(150, 64), UiKit.SecondaryButton, 28f);
        var map = canvas.AddComponent<TournamentMapUI>();
        // Every slot has to be filled here, because Start walks the whole array and would fail on
        // a null territory.
        for (int t = 0; t < TournamentMapManager.TerritoryCount; t++)
            map.playerTerritories[t] = BuildTerritory(canvas, t);
        var (join, _) = UiKit.Button(canvas, "Join Battle", JoinBattle, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(320, 80), UiKit.PlayerTwo, 32f);
        map.joinBattleButton = join.GameObject;
        join.Clicked.Add(map.JoinNextMatch);
        back.Clicked.Add(map.OnBackPressed);
        home.Clicked.Add(map.OnHomePressed);
        FadeNotification.Build(scene);
    }

    private static TournamentMapUI.Territory BuildTerritory(GameObject canvas, int id)
    {
        // Centres lie 500 apart across and 220 apart down, so panels of 470 by 200 leave gaps of
        // 30 and 20. Territory 0, for example, lands at (-250, 130).
        var land = UiKit.Panel(canvas, "Territory " + id, UiKit.Center, Positions[id] + new Vector2(0, -20), new Vector2(470, 200), Lands[id], 40f);
        // A dark cover over the land colour. ShowTerritory fades it out for a revealed territory
        // and to 0.75 otherwise. It takes no raycasts, so it does not catch the pointer.
        var fill = UiKit.Fill(land.GameObject, "Fill").Add<Image>();
        fill.Color = new Color(10, 12, 20);
        fill.CornerRadius = 40f;
        fill.RaycastTarget = false;
        // Cover, outline and base each get a CanvasGroup of their own so that their alphas can be
        // faded independently.
        var fillGroup = fill.GameObject.AddComponent<CanvasGroup>();
        var outline = UiKit.Edge(land, UiKit.Accent, 6f);
        var outlineGroup = outline.GameObject.AddComponent<CanvasGroup>();
        var marker = UiKit.Panel(land.GameObject, "Base", UiKit.Center, new Vector2(0, 10), new Vector2(300, 110), new Color(24, 28, 40, 230), 20f);
        var baseGroup = marker.GameObject.AddComponent<CanvasGroup>();
        var icon = marker.GameObject.CreateRect("Base Icon", UiKit.Center, new Vector2(0, 24), new Vector2(48, 48)).Add<Image>();
        icon.Sprite = TournamentArt.Emblem(canvas.Engine.Sprites, blitz: false);
        icon.RaycastTarget = false;
        // Shows the waiting name until ShowTerritory writes an owner's name over it.
        var name = UiKit.Text(marker.GameObject, "User Name", TournamentMapManager.WaitingName, UiKit.Center, new Vector2(0, -24), new Vector2(280, 44), 30f);
        // Player names are other players' text: drawn as written.
        name.RichTextEnabled = false;
        return new TournamentMapUI.Territory(outlineGroup, fillGroup, baseGroup, name);
    }
}

/// <summary>The territory map's drawing: four territories that reveal the player's own, and the join-battle button.</summary>
public sealed class TournamentMapUI : Component, ITerritoryMapView
{
    public const float FadeSeconds = 0.5f;

    public sealed record Territory(CanvasGroup Outline, CanvasGroup Fill, CanvasGroup Base, Label UserName)
    {
        public string OwnerId { get; set; } = "";
    }

    public readonly Territory[] playerTerritories = new Territory[TournamentMapManager.TerritoryCount];
    public GameObject joinBattleButton = null!;

    public TournamentMapManager? Manager { get; private set; }

    public TournamentServices? Services { get; set; }
    public ITournamentScreens? Screens { get; set; }

    protected override void Start()
    {
        // The button is hidden before the manager starts, because ShowJoinBattleButton does
        // nothing when it finds the button already active.
        joinBattleButton.SetActive(false);
        foreach (var territory in playerTerritories)
            territory.Base.Alpha = 0.5f;
        // Without services the map stays in its dimmed state and Manager stays as it was, which is
        // why the other methods reach it through a null check.
        if ((Services ?? TournamentServices.Current) is not { } services)
            return;
        Manager = new TournamentMapManager(services, this, Screens ?? new ShellTournamentScreens(Engine));
        Manager.Start(App.Instance?.CurrentTournamentId, App.Instance?.CurrentTournamentTicketId);
    }

    protected override void OnDestroy() => Manager?.Dispose();

    /// <summary>Starts the map on the given services at once (previews, tests).</summary>
    public TournamentMapManager Use(TournamentServices services, ITournamentScreens screens, string tournamentId, string ticketId)
    {
        // The previous manager is disposed first, so that two managers do not drive the same view.
        Manager?.Dispose();
        Manager = new TournamentMapManager(services, this, screens);
        Manager.Start(tournamentId, ticketId);
        return Manager;
    }

    public void ShowTerritory(int territoryId, string ownerId, string ownerName, bool revealed)
    {
        var territory = playerTerritories[territoryId];
        territory.OwnerId = ownerId;
        territory.UserName.Text = ownerName;
        // Running fades are stopped before new ones start, otherwise an older tween could keep
        // writing the same alpha when a territory is shown twice within half a second.
        territory.Base.KillTweens();
        territory.Base.FadeTo(1f, FadeSeconds);
        territory.Outline.KillTweens();
        territory.Fill.KillTweens();
        territory.Outline.FadeTo(revealed ? 1f : 0f, FadeSeconds);
        territory.Fill.FadeTo(revealed ? 0f : 0.75f, FadeSeconds);
    }

    public void ShowJoinBattleButton()
    {
        // Repeated calls leave the visible button alone instead of replaying its entrance.
        if (joinBattleButton.ActiveSelf)
            return;
        joinBattleButton.SetActive(true);
        // Starts at one percent of full size; the OutBack ease then overshoots 1 slightly before
        // settling on it.
        joinBattleButton.LocalScale = new Vector2(0.01f);
        joinBattleButton.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }

    public void JoinNextMatch()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        Manager?.JoinNextMatch();
    }

    public void OnBackPressed()
    {
        Engine.Log.Info("Back pressed");
        SceneSwitcher.SwitchToBattleLobby();
    }

    public void OnHomePressed()
    {
        Engine.Log.Info("Home Pressed");
        SceneSwitcher.SwitchToMainMenu(LoadSceneMode.Single);
    }
}
