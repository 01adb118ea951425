/*
 * Turns game moments into named events and hands them to IAttribution. Thin public methods pick
 * the name and the extra values; the shared helpers build the ordered map, stamp it with the
 * injected clock's time and pass it to Send. Events about a player, and those of the FTUE group,
 * also write a log line before they go out. The class keeps no state between events beyond its
 * injected services, so the order of keys in each map depends only on the order of the insertions.
 */
using System.Globalization;
using System.Text;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;

namespace Qrn.Client.Services.Analytics;

/// <summary>
/// The game's named analytics events. Every event is a name and an ordered map of string keys to string values;
/// every map carries "timestamp". Sends are fire-and-forget.
/// </summary>
public sealed class AnalyticsEvents
{
    /// <summary>
    /// Replaces a null user id only; an empty id is passed on as it is.
    /// </summary>
    public const string NoUser = "no user";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The offerwall service's name as its show event carries it.</summary>
    public const string OfferwallBrandName = "offerwall";

    private const string PlayerId = "player_id";
    private const string Timestamp = "timestamp";

    private readonly IAttribution _attribution;
    private readonly AttributionSettings _settings;
    private readonly TimeProvider _clock;
    private readonly EngineLog _log;

    public AnalyticsEvents(IAttribution attribution, AttributionSettings settings, TimeProvider clock, EngineLog log)
    {
        _attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// First enable: configures the service with the user signed in now, or "no user"; the id is not updated later.
    /// The offerwall handler starts the service.
    /// </summary>
    public void OnEnable(string? currentUserId) => _attribution.Configure(_settings, currentUserId ?? NoUser);

    /// <summary>
    /// The comparison is exact and case-sensitive, so loading any scene with another name sends
    /// nothing.
    /// </summary>
    public void OnSceneLoaded(string sceneName)
    {
        if (sceneName == MainMenuScene)
        {
            SendLoadMainMenuEvent();
        }
    }

    public void SendBasicEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>>? extraParams = null)
    {
        // The event name is itself the first key, with an empty value: "new_battle" gives
        // new_battle, then timestamp, then the extras. An extra that reuses the event name or
        // "timestamp" therefore throws in AddAll, before anything is sent.
        var values = new OrderedDictionary<string, string> { [eventName] = "" };
        values.Add(Timestamp, TimestampText());
        AddAll(values, extraParams);
        Send(eventName, values);
    }

    /// <summary>
    /// Unlike SendBasicEvent, this does not add the event name as a key; the map starts with
    /// player_id and timestamp. Callers that want the name in the map pass it as an extra with an
    /// empty value.
    /// </summary>
    public void SendBasicEventWithPlayer(string eventFormat, string playerId, bool isPlayer1, IReadOnlyList<KeyValuePair<string, string>>? extraParams = null)
    {
        var values = new OrderedDictionary<string, string>
        {
            { PlayerId, playerId },
            { Timestamp, TimestampText() },
        };
        AddAll(values, extraParams);
        // This is a plain text replacement, not string.Format, so a name without the placeholder
        // passes unchanged and isPlayer1 then has no effect. With isPlayer1 false,
        // "player_{0}_heal_event" becomes "player_2_heal_event".
        string name = eventFormat.Replace("{0}", isPlayer1 ? "1" : "2", StringComparison.Ordinal);
        _log.Info(name + "   " + Describe(values));
        Send(name, values);
    }

    public void SendLoadMainMenuEvent() => SendBasicEvent("load_main_menu");

    public void SendNewBattleEvent() => SendBasicEvent("new_battle");

    public void SendMainMenuBattleButtonClickEvent() => SendBasicEvent("main_menu_battle");

    public void SendStartSkirmishEvent(string matchId) => SendBasicEvent("start_skirmish", [new("match_id", matchId)]);

    public void SendStartTournamentEvent(string tournamentId) => SendBasicEvent("start_tournament", [new("tournament_id", tournamentId)]);

    public void SendResumeSkirmishEvent(string matchId) => SendBasicEvent("resume_skirmish", [new("match_id", matchId)]);

    public void SendResumeTournamentEvent(string tournamentId) => SendBasicEvent("resume_tournament", [new("tournament_id", tournamentId)]);

    public void SendDynastyInviteEvent() => SendBasicEvent("dynasty_invite");

    /// <summary>
    /// The name has no placeholder, so the true passed for isPlayer1 is only a filler. The
    /// "end_turn" extra puts the event name in the map, after player_id and timestamp.
    /// </summary>
    public void SendEndTurnEvent(string playerId) => SendBasicEventWithPlayer("end_turn", playerId, true, [new("end_turn", "")]);

    public void SendTutorialStartEvent(string playerId) => SendBasicEventWithPlayer("start_tutorial", playerId, true);

    public void SendTutorialCancelEvent(string playerId) => SendBasicEventWithPlayer("exits_tutorial", playerId, true);

    public void SendTutorialCompleteEvent(string playerId) => SendBasicEventWithPlayer("complete_tutorial", playerId, true);

    public void SendUnitSelectEvent(string playerId, bool isPlayer1, int numSelectionsThisTurn) =>
        SendBasicEventWithPlayer("player_{0}_unit_selected", playerId, isPlayer1, [new("number_of_selections_this_turn", Number(numSelectionsThisTurn))]);

    public void SendUnitMoveEvent(string playerId, bool isPlayer1, int numMovesThisTurn) =>
        SendBasicEventWithPlayer("player_{0}_movement_event", playerId, isPlayer1, [new("number_of_moves_this_turn", Number(numMovesThisTurn))]);

    public void SendUnitAttackEvent(string playerId, bool isPlayer1, EntityType attackerType) =>
        SendTwice("player_{0}_attack_event", playerId, isPlayer1, attackerType);

    public void SendUnitAttackedEvent(string playerId, bool isPlayer1) =>
        SendBasicEventWithPlayer("player_{0}_attacked_event", playerId, isPlayer1);

    /// <summary>
    /// Sends only the variant whose player_id carries the type. Together with the overload without
    /// a type it yields the same pair that SendTwice sends in one call.
    /// </summary>
    public void SendUnitAttackedEvent(string playerId, bool isPlayer1, EntityType attackedType) =>
        SendBasicEventWithPlayer("player_{0}_attacked_event", WithType(playerId, attackedType), isPlayer1);

    public void SendUnitHealEvent(string playerId, bool isPlayer1, EntityType healedType) =>
        SendTwice("player_{0}_heal_event", playerId, isPlayer1, healedType);

    public void SendUnitSpawnEvent(string playerId, bool isPlayer1, EntityType spawnedType) =>
        SendTwice("player_{0}_spawn_event", playerId, isPlayer1, spawnedType);

    public void SendWizardPlantEvent(string playerId, bool isPlayer1) => SendBasicEventWithPlayer("player_{0}_wizard_plant_event", playerId, isPlayer1);

    public void SendWizardUnplantEvent(string playerId, bool isPlayer1) => SendBasicEventWithPlayer("player_{0}_wizard_unplant_event", playerId, isPlayer1);

    public void SendOctoPlantEvent(string playerId, bool isPlayer1) => SendBasicEventWithPlayer("player_{0}_octo_plant_event", playerId, isPlayer1);

    public void SendOctoUnplantEvent(string playerId, bool isPlayer1) => SendBasicEventWithPlayer("player_{0}_octo_unplant_event", playerId, isPlayer1);

    public void SendOctoSpawnTentacleEvent(string playerId, bool isPlayer1) =>
        SendBasicEventWithPlayer("player_{0}_octo_spawn_tentacle_event", playerId, isPlayer1);

    public void SendOctoDestroyTentacleEvent(string playerId, bool isPlayer1) =>
        SendBasicEventWithPlayer("player_{0}_octo_destroy_tentacle_event", playerId, isPlayer1);

    public void SendThrallMindControlEvent(string playerId, bool isPlayer1, EntityType controlledUnitType) =>
        SendTwice("player_{0}_mind_control_event", playerId, isPlayer1, controlledUnitType);

    /// <summary>Sends nothing; kept so callers need not change if the event returns.</summary>
    public void SendUnitDiedEvent(string playerId, bool isPlayer1)
    {
    }

    public void SendWinBattleEvent(string matchId, string playerId) =>
        SendBasicEventWithPlayer("win_battle", playerId, true, [new("win_battle", ""), new("match_id", matchId)]);

    public void SendLoseBattleEvent(string matchId, string playerId) =>
        SendBasicEventWithPlayer("lose_battle", playerId, true, [new("lose_battle", ""), new("match_id", matchId)]);

    /// <summary>
    /// Goes straight to Send, so it writes no log line and adds no event-name key. Its keys are in
    /// camel case, unlike the "match_id" of the battle events.
    /// </summary>
    public void SendGeneralSelectionEvent(string matchId, long player1General, long player2General) =>
        Send("Player_general_selection", new OrderedDictionary<string, string>
        {
            { Timestamp, TimestampText() },
            { "matchId", matchId },
            { "player1General", Number(player1General) },
            { "player2General", Number(player2General) },
        });

    public void SendOfferwallShowEvent() =>
        Send(OfferwallBrandName + "_show", new OrderedDictionary<string, string> { { Timestamp, TimestampText() } });

    public void SendFTUE_Begin() => SendLogged("FTUE_Begins", new OrderedDictionary<string, string> { { Timestamp, TimestampText() } });

    public void SendFTUE_CurrentStepEvent(int step, string currentFTUEStepDescription)
    {
        // One map serves both events, so they share a timestamp. The first goes out before
        // currentStep is added, and Send's array copy keeps that later insertion out of it. For
        // step 3, "FTUE_start_step" carries timestamp and description, and "FTUE_start_step_3"
        // carries the same plus currentStep 3 at the end.
        var values = new OrderedDictionary<string, string>
        {
            { Timestamp, TimestampText() },
            { "description", currentFTUEStepDescription },
        };
        SendLogged("FTUE_start_step", values);
        values.Add("currentStep", Number(step));
        SendLogged("FTUE_start_step_" + Number(step), values);
    }

    public void SendFTUE_ExitedEvent(int step, string currentFTUEStepDescription) =>
        SendLogged("FTUE_exited_early", new OrderedDictionary<string, string>
        {
            { Timestamp, TimestampText() },
            { "currentStep", Number(step) },
            { "description", currentFTUEStepDescription },
        });

    /// <summary>
    /// The step number appears in both the event name and the text: step 3 with the description
    /// "Move" sends "FTUE_end_step_3" with the value "3. Move - Confirmed".
    /// </summary>
    public void SendFTUE_ActionConfirmed(int step, string currentFTUEStepDescription) =>
        SendLogged("FTUE_end_step_" + Number(step), new OrderedDictionary<string, string>
        {
            { Timestamp, TimestampText() },
            { "completedActionDescription", Number(step) + ". " + currentFTUEStepDescription + " - Confirmed" },
        });

    public void SendFTUE_Completed() => SendLogged("FTUE_completed", new OrderedDictionary<string, string> { { Timestamp, TimestampText() } });

    /// <summary>
    /// Sends the same event name twice: first with the bare player id, then with the id joined to
    /// the unit type. A consumer that counts events by name sees two for each action. Each send
    /// reads the clock itself, so the two timestamps may differ.
    /// </summary>
    private void SendTwice(string eventFormat, string playerId, bool isPlayer1, EntityType unitType)
    {
        SendBasicEventWithPlayer(eventFormat, playerId, isPlayer1);
        SendBasicEventWithPlayer(eventFormat, WithType(playerId, unitType), isPlayer1);
    }

    /// <summary>
    /// Logs before sending, in the same layout as SendBasicEventWithPlayer, so the line is there
    /// even if the send throws.
    /// </summary>
    private void SendLogged(string name, OrderedDictionary<string, string> values)
    {
        _log.Info(name + "   " + Describe(values));
        Send(name, values);
    }

    /// <summary>
    /// ToArray takes a snapshot, so a caller may go on changing its map after this returns;
    /// SendFTUE_CurrentStepEvent relies on that.
    /// </summary>
    private void Send(string name, OrderedDictionary<string, string> values) => _attribution.SendEvent(name, values.ToArray());

    /// <summary>A repeated key is the caller's error and fails, as the map's insertion does.</summary>
    private static void AddAll(OrderedDictionary<string, string> values, IReadOnlyList<KeyValuePair<string, string>>? extra)
    {
        // Null extras count as an empty list, which lets callers leave the argument out.
        foreach (var (key, value) in extra ?? [])
        {
            values.Add(key, value);
        }
    }

    /// <summary>
    /// The type's own text becomes part of the reported id, so changing how EntityType prints
    /// changes what the service receives.
    /// </summary>
    private static string WithType(string playerId, EntityType type) => playerId + "_" + type.ToString();

    /// <summary>
    /// Ticks are units of 100 nanoseconds counted from the start of year 1 in UTC, not Unix time;
    /// two events one second apart differ by 10,000,000.
    /// </summary>
    private string TimestampText() => Number(_clock.GetUtcNow().UtcDateTime.Ticks);

    /// <summary>
    /// The invariant culture keeps the text the same on every machine, whatever its regional
    /// settings; int arguments widen to long.
    /// </summary>
    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds text for the log only: names and values are not escaped, so it cannot be parsed back
    /// reliably.
    /// </summary>
    private static string Describe(OrderedDictionary<string, string> values)
    {
        var text = new StringBuilder("{");
        foreach (var (key, value) in values)
        {
            // A length of 1 means only the opening brace is there, so the first pair gets no
            // separator. Two pairs give "{a: 1, b: 2}" and an empty map gives "{}".
            text.Append(text.Length > 1 ? ", " : "").Append(key).Append(": ").Append(value);
        }

        return text.Append('}').ToString();
    }
}
