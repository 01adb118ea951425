/*
 * Checks which sounds AudioManager plays, when they start, and how music tracks pause and resume.
 * The tests call the manager inside ShellLoop.Main, advance the loop's manual clock, and read the
 * results from the loop's recorded one-shots and audio calls. Played and Describe turn one-shots
 * into short text such as "deathGeneric@633", while Starts and PauseOf summarise the music calls.
 * The manager is reached through a static Instance, and the shared collection keeps xUnit from
 * running these tests in parallel with others in it.
 */
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Audio;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class AudioManagerTests
{
    private readonly ShellLoop _loop = new(registerScenes: false);
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        // Must come first: AudioManager.Instance is read on the next line and has to be set by
        // then.
        _loop.StartManagers();
        _audio = AudioManager.Instance!;
    }

    /// <summary>Runs the clock a millisecond at a time and notes when each one-shot first sounded.</summary>
    private List<(string Event, int AtMs)> Played(Action play, int forMs = 2000)
    {
        var heard = new List<(string, int)>();
        // Counts the one-shots already noted. The loop's list only needs reading from this index
        // on, so each sound is recorded once, at the first millisecond it is seen.
        var seen = 0;
        _loop.Main(play);
        // Millisecond 0 is examined before the clock moves, so a sound started directly by the
        // action is reported at 0. The upper bound is inclusive: a cue due exactly at forMs is
        // still caught.
        for (var ms = 0; ms <= forMs; ms++)
        {
            if (ms > 0)
            {
                _loop.Clock.AdvanceMilliseconds(1);
                _loop.Engine.Tick();
            }
            var shots = _loop.OneShots.ToList();
            // A loop rather than a single check, because several cues can start in the same
            // millisecond.
            for (; seen < shots.Count; seen++)
                heard.Add((shots[seen], ms));
        }
        return heard;
    }

    /// <summary>
    /// Sorting by time and then by ordinal name makes the text independent of the order in which
    /// simultaneous cues were started. Two cues at 0 ms become "takeDamageGeneric@0
    /// takeDamageMetal@0", and no cues give an empty string.
    /// </summary>
    private static string Describe(IEnumerable<(string Event, int AtMs)> played) =>
        string.Join(" ", played.OrderBy(p => p.AtMs).ThenBy(p => p.Event, StringComparer.Ordinal).Select(p => $"{p.Event}@{p.AtMs}"));

    /// <summary>
    /// Each row holds an action, a faction, a unit type and the expected text from Describe, with
    /// times in milliseconds after the call. An empty string means the action must be silent for
    /// that unit. Cues that share a time must be written in ordinal name order. The latest one
    /// here, at 1633 ms, fits within the 2000 ms that Played listens by default; a later cue would
    /// need a longer window.
    /// </summary>
    public static TheoryData<string, FactionType, EntityType, string> UnitSounds => new()
    {
        { "attack", FactionType.Versai, EntityType.Scout, "voVersaiScoutAttack@167 swingWeaponLight@667" },
        { "attack", FactionType.Versai, EntityType.Knight, "voVersaiKnightAttack@600 swingWeaponHeavy@900" },
        { "attack", FactionType.Versai, EntityType.Healer, "" },
        { "attack", FactionType.Orc, EntityType.Knight, "" },
        { "damage", FactionType.Versai, EntityType.Knight, "takeDamageGeneric@0 takeDamageMetal@0 voVersaiKnightTakeDamage@133" },
        { "damage", FactionType.Orc, EntityType.Knight, "" },
        { "damage", FactionType.Orc, EntityType.Base, "takeDamageBase@0" },
        { "die", FactionType.Versai, EntityType.Knight, "takeDamageGeneric@0 takeDamageMetal@0 voVersaiKnightDie@167 deathGeneric@633" },
        { "die", FactionType.Versai, EntityType.Archer, "takeDamageGeneric@0 voVersaiRangedDie@67 deathGeneric@400" },
        { "die", FactionType.Orc, EntityType.Knight, "" },
        { "die", FactionType.Orc, EntityType.Base, "destroyedBase@0" },
        { "spawn", FactionType.Versai, EntityType.Scout, "spawnGeneric@0 voVersaiScoutSpawn@1633" },
        { "spawn", FactionType.Versai, EntityType.OctoTentacle, "spawnOctoTentacle@0 voRynnCephTSpawn@0" },
        { "spawn", FactionType.Orc, EntityType.Scout, "spawnGeneric@0" },
        { "healed", FactionType.Versai, EntityType.Thrall, "voBlixBeHealed@375" },
        { "healed", FactionType.Versai, EntityType.OctoTentacle, "" },
        { "heal", FactionType.Versai, EntityType.Healer, "voVersaiHealerHeal@0 castHealGeneric@333" },
        { "heal", FactionType.Orc, EntityType.Healer, "castHealGeneric@333" },
        { "move", FactionType.Versai, EntityType.Wizard, "saltMovementGeneric@0 voWizardMove@0" },
        { "move", FactionType.Orc, EntityType.Soldier, "saltMovementGeneric@0" },
        { "selected", FactionType.Versai, EntityType.Octo, "voRynnCephSelected@0" },
        { "selected", FactionType.Orc, EntityType.Octo, "" },
        { "prepare", FactionType.Orc, EntityType.Wizard, "plantWizard@0 voWizardPlant@0" },
        { "prepare", FactionType.Versai, EntityType.Knight, "" },
        { "unprepare", FactionType.Versai, EntityType.Octo, "unplantOcto@0 voRynnCephUnplant@167" },
    };

    [Theory]
    [MemberData(nameof(UnitSounds))]
    public void Unit_sounds_follow_the_event_table(string sound, FactionType faction, EntityType type, string expected)
    {
        // The prepare and unprepare methods take only the unit type, so the faction in those rows
        // has no effect. An unknown action name throws, so a misspelt row fails rather than
        // passing as silent.
        Action play = sound switch
        {
            "attack" => () => _audio.PlayAttackSound(faction, type),
            "damage" => () => _audio.PlayTakeDamageSound(faction, type),
            "die" => () => _audio.PlayDieSound(faction, type),
            "spawn" => () => _audio.PlaySpawnSound(faction, type),
            "healed" => () => _audio.PlayHealedSound(faction, type),
            "heal" => () => _audio.PlayHealSound(faction, type),
            "move" => () => _audio.PlayMoveSound(faction, type),
            "selected" => () => _audio.PlaySelectedSound(faction, type),
            "prepare" => () => _audio.PlayGeneralPrepareSound(type),
            "unprepare" => () => _audio.PlayGeneralUnprepareSound(type),
            _ => throw new ArgumentOutOfRangeException(nameof(sound)),
        };

        Assert.Equal(expected, Describe(Played(play)));
    }

    [Fact]
    public void Every_unit_table_names_only_known_references()
    {
        var known = AudioEventTable.ReferenceNames.ToHashSet();
        // Gathers every reference from tables of different shapes: some hold lists of cues, one
        // holds a single cue per unit, and the rest hold plain reference names.
        var tables = new[] { UnitSoundTables.VersaiAttack, UnitSoundTables.VersaiTakeDamage, UnitSoundTables.VersaiDie, UnitSoundTables.GeneralPrepare, UnitSoundTables.GeneralUnprepare }
            .SelectMany(t => t.Values.SelectMany(cues => cues.Select(c => c.Reference)))
            .Concat(UnitSoundTables.VersaiSpawnVoice.Values.Select(c => c.Reference))
            .Concat(UnitSoundTables.VersaiBeHealedVoice.Values)
            .Concat(UnitSoundTables.VersaiMoveVoice.Values)
            .Concat(UnitSoundTables.VersaiSelectedVoice.Values);

        Assert.All(tables, reference => Assert.Contains(reference, known));
        // The set drops duplicates, so equal counts prove that no reference name is listed twice.
        Assert.Equal(AudioEventTable.ReferenceNames.Count, known.Count);
    }

    [Theory]
    [InlineData("victory", "matchVictory@500")]
    [InlineData("defeat", "matchDefeat@500")]
    [InlineData("tournament victory", "tournamentVictory@500")]
    [InlineData("tournament defeat", "tournamentDefeat@500")]
    public void A_stinger_pauses_the_music_at_once_and_sounds_half_a_second_later(string stinger, string expected)
    {
        // Music has to be running first, since the test looks at the pause parameter of that
        // track.
        _loop.Main(() => _ = _audio.PlayMusic(AudioManager.MUSIC_BATTLE_DESERT));
        Action play = stinger switch
        {
            "victory" => _audio.PlayMatchVictoryMusic,
            "defeat" => _audio.PlayMatchDefeatMusic,
            "tournament victory" => _audio.PlayTournamentVictoryMusic,
            _ => _audio.PlayTournamentDefeatMusic,
        };
        _loop.Main(play);
        // Read before the clock is advanced, so the pause must come from the call itself and not
        // from the delayed stinger.
        Assert.Equal(0f, PauseOf(AudioManager.MUSIC_BATTLE_DESERT));

        // The stinger was already requested above; the empty action only starts the listening. The
        // 600 ms window leaves 100 ms beyond the expected 500.
        Assert.Equal(expected, Describe(Played(() => { }, 600)));
    }

    [Fact]
    public void Menu_music_starts_once_pauses_for_the_battle_and_resumes_instead_of_restarting()
    {
        // Both requests are made in the same turn, so the second must be recognised as a repeat
        // before any frame has passed.
        _loop.Main(() =>
        {
            _ = _audio.PlayMusic(AudioManager.MUSIC_MAIN_MENU);
            _ = _audio.PlayMusic(AudioManager.MUSIC_MAIN_MENU);
        });
        Assert.Equal(1, Starts(AudioManager.MUSIC_MAIN_MENU));
        // The pause parameter reads 1 while a track is playing and 0 while it is paused.
        Assert.Equal(1f, PauseOf(AudioManager.MUSIC_MAIN_MENU));

        _loop.Main(() => _ = _audio.PlayMusic(AudioManager.MUSIC_BATTLE_DESERT));
        Assert.Equal(0f, PauseOf(AudioManager.MUSIC_MAIN_MENU));
        Assert.Equal(1, Starts(AudioManager.MUSIC_BATTLE_DESERT));

        _loop.Main(() => _ = _audio.PlayMusic(AudioManager.MUSIC_MAIN_MENU));
        Assert.Equal(1f, PauseOf(AudioManager.MUSIC_MAIN_MENU));
        Assert.Equal(0f, PauseOf(AudioManager.MUSIC_BATTLE_DESERT));
        // The count is still 1 after the return to the menu, so the paused track was let run again
        // through its parameter and no second one was started.
        Assert.Equal(1, Starts(AudioManager.MUSIC_MAIN_MENU));
        Assert.Equal(AudioManager.MUSIC_MAIN_MENU, _audio.currentMusicEventName);
    }

    [Fact]
    public void After_a_base_falls_the_same_battle_music_stays_paused()
    {
        _loop.Main(() => _ = _audio.PlayMusic(AudioManager.MUSIC_BATTLE_DESERT));
        _loop.Main(() => _audio.PlayDieSound(FactionType.Versai, EntityType.Base));
        // Asks for the track that is already current. The request must not lift the pause that
        // followed the base's fall, so the parameter is expected to stay at 0.
        _loop.Main(() => _ = _audio.PlayMusic(AudioManager.MUSIC_BATTLE_DESERT));

        Assert.Equal(0f, PauseOf(AudioManager.MUSIC_BATTLE_DESERT));
        Assert.True(_loop.Logged(LogLevel.Info, "Stopping current music."));
    }

    [Fact]
    public void Stopping_before_any_music_and_an_unset_reference_are_harmless()
    {
        _loop.Main(() => _ = _audio.StopMusic());
        // An empty path makes the uiClick reference invalid. The click normally plays uiClick and
        // uiCrystal together; here the first is skipped with a warning and the second must still
        // sound.
        _audio.Events["uiClick"] = "";

        Assert.Equal("uiCrystal@0", Describe(Played(_audio.PlayUIMenuClick, 10)));
        Assert.True(_loop.Logged(LogLevel.Warning, "uiClick is invalid"));
        Assert.True(_loop.Logged(LogLevel.Info, "Play UI menu click sound"));
    }

    /// <summary>
    /// Counts start calls only; resuming a paused track changes a parameter and does not add to
    /// this.
    /// </summary>
    private int Starts(string path) => _loop.Audio.Calls.Count(c => c.Kind == AudioCallKind.StartMusic && c.Name == path);

    /// <summary>
    /// Finds the handle of the latest start of the track, then the last pause value set on that
    /// handle, so values set on other tracks are ignored. Last throws if the track was never
    /// started or never had the parameter set, which fails the test.
    /// </summary>
    private float PauseOf(string path)
    {
        var handle = _loop.Audio.Calls.Last(c => c.Kind == AudioCallKind.StartMusic && c.Name == path).Handle;
        return _loop.Audio.Calls.Last(c => c.Kind == AudioCallKind.MusicParameter && c.Handle == handle && c.Name == AudioManager.PauseParameter).Value;
    }
}
