/*
 * Pins the names and ordered values of the events that AnalyticsEvents hands to an IAttribution
 * service. A fixed clock makes the timestamps predictable, and RecordingAttribution flattens each
 * event into one line of text that can be compared with a table. Other tests cover repeated keys,
 * the user id passed on when the service is enabled, and the real file recorder, which writes JSON
 * lines into a temporary folder and must keep the developer key out of them.
 */
using System.Text.Json;
using Qrn.Client.Services.Analytics;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Services.Analytics;

public sealed class AnalyticsEventsTests
{
    // 2026-03-01 12:00:00 UTC; "T" in the expected lines stands for its ticks.
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Field initialisers run before the constructor body, so this recorder already exists when the
    /// constructor passes it to AnalyticsEvents.
    /// </summary>
    private readonly RecordingAttribution _sent = new();
    private readonly AnalyticsEvents _analytics;

    public AnalyticsEventsTests()
    {
        _analytics = new AnalyticsEvents(_sent, new AttributionSettings { DevKey = "dev-key-secret", AppId = "app" }, new FixedClock(Now), new EngineLog());
    }

    /// <summary>
    /// Pairs a call with the lines it must send, in order; an empty array means that nothing may be
    /// sent. A line is the event name, a bar and the key=value pairs, so "new_battle=" is a key
    /// with an empty value. The boolean argument picks the player_1 or player_2 prefix. Calls such
    /// as SendUnitAttackEvent send two events under one name: for user u and an Archer, first with
    /// player_id=u and then with player_id=u_Archer.
    /// </summary>
    public static TheoryData<Action<AnalyticsEvents>, string[]> Events => new()
    {
        { a => a.SendLoadMainMenuEvent(), ["load_main_menu | load_main_menu= timestamp=T"] },
        { a => a.SendMainMenuBattleButtonClickEvent(), ["main_menu_battle | main_menu_battle= timestamp=T"] },
        { a => a.SendNewBattleEvent(), ["new_battle | new_battle= timestamp=T"] },
        { a => a.SendStartSkirmishEvent("m1"), ["start_skirmish | start_skirmish= timestamp=T match_id=m1"] },
        { a => a.SendStartTournamentEvent("t1"), ["start_tournament | start_tournament= timestamp=T tournament_id=t1"] },
        { a => a.SendResumeSkirmishEvent("m1"), ["resume_skirmish | resume_skirmish= timestamp=T match_id=m1"] },
        { a => a.SendResumeTournamentEvent("t1"), ["resume_tournament | resume_tournament= timestamp=T tournament_id=t1"] },
        { a => a.SendDynastyInviteEvent(), ["dynasty_invite | dynasty_invite= timestamp=T"] },
        { a => a.SendEndTurnEvent("u"), ["end_turn | player_id=u timestamp=T end_turn="] },
        { a => a.SendTutorialStartEvent("no user"), ["start_tutorial | player_id=no user timestamp=T"] },
        { a => a.SendTutorialCancelEvent("u"), ["exits_tutorial | player_id=u timestamp=T"] },
        { a => a.SendTutorialCompleteEvent("u"), ["complete_tutorial | player_id=u timestamp=T"] },
        { a => a.SendUnitSelectEvent("u", false, -1), ["player_2_unit_selected | player_id=u timestamp=T number_of_selections_this_turn=-1"] },
        { a => a.SendUnitMoveEvent("u", true, 1234), ["player_1_movement_event | player_id=u timestamp=T number_of_moves_this_turn=1234"] },
        { a => a.SendUnitAttackEvent("u", true, EntityType.Archer),
            ["player_1_attack_event | player_id=u timestamp=T", "player_1_attack_event | player_id=u_Archer timestamp=T"] },
        { a => a.SendUnitAttackedEvent("u", false), ["player_2_attacked_event | player_id=u timestamp=T"] },
        { a => a.SendUnitAttackedEvent("u", false, EntityType.Knight), ["player_2_attacked_event | player_id=u_Knight timestamp=T"] },
        { a => a.SendUnitHealEvent("u", false, EntityType.Scout),
            ["player_2_heal_event | player_id=u timestamp=T", "player_2_heal_event | player_id=u_Scout timestamp=T"] },
        { a => a.SendUnitSpawnEvent("u", true, EntityType.OctoTentacle),
            ["player_1_spawn_event | player_id=u timestamp=T", "player_1_spawn_event | player_id=u_OctoTentacle timestamp=T"] },
        { a => a.SendThrallMindControlEvent("u", false, EntityType.Soldier),
            ["player_2_mind_control_event | player_id=u timestamp=T", "player_2_mind_control_event | player_id=u_Soldier timestamp=T"] },
        { a => a.SendWizardPlantEvent("u", true), ["player_1_wizard_plant_event | player_id=u timestamp=T"] },
        { a => a.SendWizardUnplantEvent("u", false), ["player_2_wizard_unplant_event | player_id=u timestamp=T"] },
        { a => a.SendOctoPlantEvent("u", true), ["player_1_octo_plant_event | player_id=u timestamp=T"] },
        { a => a.SendOctoUnplantEvent("u", true), ["player_1_octo_unplant_event | player_id=u timestamp=T"] },
        { a => a.SendOctoSpawnTentacleEvent("u", false), ["player_2_octo_spawn_tentacle_event | player_id=u timestamp=T"] },
        { a => a.SendOctoDestroyTentacleEvent("u", false), ["player_2_octo_destroy_tentacle_event | player_id=u timestamp=T"] },
        { a => a.SendUnitDiedEvent("u", true), [] },
        { a => a.SendWinBattleEvent("m1", "u"), ["win_battle | player_id=u timestamp=T win_battle= match_id=m1"] },
        { a => a.SendLoseBattleEvent("m1", "u"), ["lose_battle | player_id=u timestamp=T lose_battle= match_id=m1"] },
        { a => a.SendGeneralSelectionEvent("m1", 6, 8), ["Player_general_selection | timestamp=T matchId=m1 player1General=6 player2General=8"] },
        { a => a.SendOfferwallShowEvent(), ["offerwall_show | timestamp=T"] },
        { a => a.SendFTUE_Begin(), ["FTUE_Begins | timestamp=T"] },
        { a => a.SendFTUE_CurrentStepEvent(3, "Spawn"),
            ["FTUE_start_step | timestamp=T description=Spawn", "FTUE_start_step_3 | timestamp=T description=Spawn currentStep=3"] },
        { a => a.SendFTUE_ExitedEvent(2, "Move"), ["FTUE_exited_early | timestamp=T currentStep=2 description=Move"] },
        { a => a.SendFTUE_ActionConfirmed(4, "Attack"), ["FTUE_end_step_4 | timestamp=T completedActionDescription=4. Attack - Confirmed"] },
        { a => a.SendFTUE_Completed(), ["FTUE_completed | timestamp=T"] },
        { a => a.OnSceneLoaded("MainMenu"), ["load_main_menu | load_main_menu= timestamp=T"] },
        { a => a.OnSceneLoaded("BattleLobby"), [] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_has_its_name_and_ordered_string_map(Action<AnalyticsEvents> send, string[] expected)
    {
        send(_analytics);

        // The invariant culture keeps the digits independent of the machine's regional settings.
        string ticks = Now.UtcTicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only "=T" with a capital T is replaced. The ordinal comparison is case-sensitive, so
        // "tournament_id=t1" keeps its value, and an expected value that begins with a capital T
        // would be altered by mistake.
        Assert.Equal(expected.Select(line => line.Replace("=T", "=" + ticks, StringComparison.Ordinal)), _sent.Lines);
    }

    [Fact]
    public void A_repeated_key_is_refused()
    {
        // The values arrive as a list of pairs, which could hold a key twice. The check must come
        // before sending, so the recorder stays empty.
        Assert.Throws<ArgumentException>(() => _analytics.SendBasicEvent("e", [new("k", "1"), new("k", "2")]));
        Assert.Empty(_sent.Lines);
    }

    /// <summary>
    /// A missing user id is replaced by the text "no user", so the service is not configured with
    /// null.
    /// </summary>
    [Theory]
    [InlineData("u1", "u1")]
    [InlineData(null, "no user")]
    public void The_service_is_configured_with_the_current_user(string? userId, string customer)
    {
        _analytics.OnEnable(userId);
        Assert.Equal(customer, _sent.CustomerUserId);
    }

    [Fact]
    public void The_file_recorder_writes_one_json_line_per_event_without_the_developer_key()
    {
        // The random part of the name keeps parallel or repeated runs from sharing a folder, which
        // would upset the line count.
        string folder = Path.Combine(Path.GetTempPath(), "qrn-attribution-" + Guid.NewGuid().ToString("N"));
        try
        {
            var recorder = new AttributionFileRecorder(folder);
            var analytics = new AnalyticsEvents(recorder, new AttributionSettings { DevKey = "dev-key-secret" }, new FixedClock(Now), new EngineLog());
            // Enabling hands the settings, including the developer key, to the recorder, so the
            // later search for the key in the file is a real test.
            analytics.OnEnable("u1");
            // The quotation mark in the match id forces JSON escaping; it must come back unchanged
            // when the line is parsed.
            analytics.SendWinBattleEvent("m\"1", "u1");
            analytics.SendOfferwallShowEvent();

            string[] lines = File.ReadAllLines(recorder.FilePath);
            // Two events were sent, so enabling the service must not write a line of its own.
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("win_battle", first.RootElement.GetProperty("name").GetString());
            // EnumerateObject yields properties in the order they stand in the text, so this
            // checks the order of the keys as well as their names.
            Assert.Equal(
                ["player_id", "timestamp", "win_battle", "match_id"],
                first.RootElement.GetProperty("values").EnumerateObject().Select(p => p.Name));
            Assert.Equal("m\"1", first.RootElement.GetProperty("values").GetProperty("match_id").GetString());
            Assert.DoesNotContain("dev-key-secret", File.ReadAllText(recorder.FilePath), StringComparison.Ordinal);
            // The settings' own text form must hide the key too, since printing the object would
            // otherwise reveal it.
            Assert.DoesNotContain("dev-key-secret", new AttributionSettings { DevKey = "dev-key-secret" }.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // Deleting a folder that does not exist throws, and an exception here would hide the
            // reason why the test failed before the folder was created.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Stands in for the attribution service and keeps what it receives in memory, in call order.
    /// </summary>
    private sealed class RecordingAttribution : IAttribution
    {
        public List<string> Lines { get; } = [];

        public string? CustomerUserId { get; private set; }

        /// <summary>
        /// Only the customer id is kept; the settings are ignored because no test reads them from
        /// here.
        /// </summary>
        public void Configure(AttributionSettings settings, string customerUserId) => CustomerUserId = customerUserId;

        public void Start()
        {
        }

        /// <summary>
        /// Turns name "e" with the pair k and 1 into "e | k=1". Pairs are joined in the order
        /// given, so a changed order fails the comparison.
        /// </summary>
        public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values) =>
            Lines.Add(name + " |" + string.Concat(values.Select(v => " " + v.Key + "=" + v.Value)));
    }

    /// <summary>
    /// Returns the same instant on every call, so two events sent by one method carry equal
    /// timestamps.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
