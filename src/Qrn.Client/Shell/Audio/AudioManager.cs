/*
 * Plays the client's one-shot sounds and keeps one music track current. The methods for game
 * events choose references, mostly from UnitSoundTables, and pass them to PlayOneShot, which
 * resolves the path through Events and hands it to FireOneShot for the optional delay and the
 * engine call. Music takes a separate path: PlayMusic silences the current instance, then reuses
 * or creates the instance for the new path. Both music methods share musicInstances and
 * currentMusicEventName, and they silence or resume a track through the Pause parameter rather
 * than by stopping it.
 */
using Qrn.Engine.Audio;
using Qrn.Shared.Rules;

namespace Qrn.Client.Shell.Audio;

/// <summary>
/// The one sound service: button clicks, counters, unit sounds and stingers as one-shots by event reference, and
/// the music of each screen with its "Pause" parameter (0 silences, 1 plays).
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string MUSIC_MAIN_MENU = "event:/Music/Music_MainMenu";
    public const string MUSIC_BATTLE_DESERT = "event:/Music/Music_DesertBattle";
    public const string PauseParameter = "Pause";
    /// <summary>
    /// Holds a result stinger back half a second, while the music is silenced at once.
    /// </summary>
    public const int StingerDelayMs = 500;

    /// <summary>
    /// One instance per music path, kept after its music is silenced. Going from menu to battle and
    /// back to menu creates two instances, and the third call finds the first one again.
    /// </summary>
    private readonly Dictionary<string, MusicInstance> musicInstances = new(StringComparer.Ordinal);

    public AudioEventTable Events { get; } = new();

    /// <summary>The path of the current music (kept while it is paused); empty at start.</summary>
    public string currentMusicEventName { get; private set; } = "";

    protected override void SetUp()
    {
        // StopMusic and PlayMusic set this parameter by name on the instances, so it is defined
        // during setup, with the playing value 1.
        Engine.Audio.DefineParameter(PauseParameter, 1f);
        base.SetUp();
    }

    /// <summary>Fires the event of a reference, after a wall-clock delay when one is given; never throws.</summary>
    public void PlayOneShot(string reference, int delayMs)
    {
        // The path is resolved before any delay, so changing Events while a sound is waiting does
        // not alter that sound.
        var path = Events[reference];
        // Catches both an entry that was unset and a name the table does not know, since the two
        // read back as empty.
        if (string.IsNullOrEmpty(path))
        {
            Engine.Log.Warning($"The event reference {reference} is invalid; nothing played.");
            return;
        }
        // The task can be discarded because FireOneShot catches and logs its own failures; nobody
        // has to observe it.
        _ = FireOneShot(reference, path, delayMs);
    }

    /// <summary>
    /// Waits if asked, then plays. The reference is passed along only so that an error names what
    /// the caller requested, not the path it was redirected to.
    /// </summary>
    private async Task FireOneShot(string reference, string path, int delayMs)
    {
        try
        {
            // With a delay of zero or less nothing is awaited, so the event fires before
            // PlayOneShot returns. A longer wait ends early through DestroyToken, and the sound is
            // then dropped without an error.
            if (delayMs > 0)
                await Engine.Waits.WallClockDelayMilliseconds(delayMs, DestroyToken);
            Engine.Audio.PlayOneShot(path);
        }
        catch (OperationCanceledException)
        {
            // The service went away before the delay ended.
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Playing the event {reference} failed.");
            if (e.StackTrace is { } trace)
                Engine.Log.Error(trace);
            if (e.InnerException is { } inner)
            {
                Engine.Log.Error(inner.GetType().FullName ?? inner.GetType().Name);
                Engine.Log.Error(inner.Message);
            }
        }
    }

    /// <summary>
    /// Silences the current music by setting Pause to 0; the instance and the current name both
    /// stay. The work is finished when the method returns, so callers may discard the task.
    /// </summary>
    public Task StopMusic()
    {
        Engine.Log.Info("Stopping current music.");
        // Before any music has been played the name is empty, and the call only writes its log
        // line.
        if (currentMusicEventName.Length > 0 && musicInstances.TryGetValue(currentMusicEventName, out var instance))
            instance.SetParameter(PauseParameter, 0f);
        return Task.CompletedTask;
    }

    public async Task PlayMusic(string musicEventName)
    {
        // SceneSwitcher asks for the menu music on many of its switches; returning here lets the
        // track run on instead of starting over.
        if (musicEventName == currentMusicEventName)
            return;
        await StopMusic();
        // An exception from creating the instance ends up in the returned task, with the old music
        // already silenced and its name still current.
        if (!musicInstances.TryGetValue(musicEventName, out var instance))
        {
            instance = Engine.Audio.CreateInstance(musicEventName);
            musicInstances[musicEventName] = instance;
        }
        // The name moves only once an instance exists, so a failed creation leaves StopMusic working.
        currentMusicEventName = musicEventName;
        if (instance.State != PlaybackState.Playing)
        {
            // A restarted instance may still hold the 0 of an earlier stop.
            instance.SetParameter(PauseParameter, 1f);
            instance.Start();
        }
        else
        {
            // StopMusic only changes the parameter, so an instance can still count as playing; it
            // is made audible again without a second Start.
            instance.SetParameter(PauseParameter, 1f);
        }
    }

    /// <summary>
    /// Shared by the sounds that are one log line plus one immediate event.
    /// </summary>
    private void Say(string line, string reference)
    {
        Engine.Log.Info(line);
        PlayOneShot(reference, 0);
    }

    /// <summary>
    /// Fires two events at once, which is why it does not go through Say.
    /// </summary>
    public void PlayUIMenuClick()
    {
        Engine.Log.Info("Play UI menu click sound");
        PlayOneShot("uiClick", 0);
        PlayOneShot("uiCrystal", 0);
    }

    public void PlayUIClick() => Say("Play UI click sound", "uiClick");
    public void PlayUIDismiss() => Say("Play UI dismiss sound", "uiDismiss");
    public void PlayUIError() => Say("Play UI error sound", "uiError");
    public void PlayUIEndTurnPrompt() => Say("Play UI prompt sound", "uiPrompt");
    public void PlayAnimoUpSound() => Say("Play animo increment sound", "animoIncrement");
    public void PlayAnimoDownSound() => Say("Play animo decrement sound", "animoDecrement");
    public void PlayCashWinSound() => Say("Play cash increment sound", "cashIncrement");
    public void PlayCashLoseSound() => Say("Play cash decrement sound", "cashDecrement");
    public void PlaySaltWinSound() => Say("Play salt increment sound", "saltIncrement");
    public void PlaySaltLoseSound() => Say("Play salt decrement sound", "saltDecrement");
    public void PlayCrystalsWinSound() => Say("Play crystals increment sound", "crystalsIncrement");
    public void PlayCrystalsLoseSound() => Say("Play crystals decrement sound", "crystalsDecrement");

    /// <summary>
    /// Although the stinger is requested first, its delay means the music goes silent at 0 ms and
    /// the stinger follows at 500 ms. The tournament methods make the two calls in the other order
    /// with the same result.
    /// </summary>
    public void PlayMatchVictoryMusic()
    {
        Engine.Log.Info("Play match victory sound");
        PlayOneShot("matchVictory", StingerDelayMs);
        _ = StopMusic();
    }

    public void PlayMatchDefeatMusic()
    {
        Engine.Log.Info("Play match defeat sound");
        PlayOneShot("matchDefeat", StingerDelayMs);
        _ = StopMusic();
    }

    public void PlayTournamentVictoryMusic()
    {
        Engine.Log.Info("Play tournament victory sound");
        _ = StopMusic();
        PlayOneShot("tournamentVictory", StingerDelayMs);
    }

    public void PlayTournamentDefeatMusic()
    {
        Engine.Log.Info("Play tournament defeat sound");
        _ = StopMusic();
        PlayOneShot("tournamentDefeat", StingerDelayMs);
    }

    /// <summary>
    /// Other factions return before the log line, so their attacks leave neither sound nor log
    /// entry.
    /// </summary>
    public void PlayAttackSound(FactionType faction, EntityType type)
    {
        if (faction != FactionType.Versai)
            return;
        Engine.Log.Info("Play Versai attack sounds");
        Play(UnitSoundTables.VersaiAttack, type);
    }

    public void PlayTakeDamageSound(FactionType faction, EntityType type)
    {
        // Tested before the faction, so a base sounds when hit whichever side owns it; the unit
        // table has no row for bases.
        if (type == EntityType.Base)
        {
            Engine.Log.Info("Play base takedamage sound");
            PlayOneShot("takeDamageBase", 0);
            return;
        }
        if (faction != FactionType.Versai)
            return;
        Engine.Log.Info("Play Versai takedamage sounds");
        Play(UnitSoundTables.VersaiTakeDamage, type);
    }

    public void PlayDieSound(FactionType faction, EntityType type)
    {
        if (type == EntityType.Base)
        {
            Engine.Log.Info("Play destroyed base sound");
            PlayOneShot("destroyedBase", 0);
            // Losing a base also silences the music, whatever the base's faction.
            _ = StopMusic();
            return;
        }
        if (faction != FactionType.Versai)
            return;
        Engine.Log.Info("Play Versai death sounds");
        Play(UnitSoundTables.VersaiDie, type);
    }

    /// <summary>
    /// The spawn effect plays for every faction, the voice only for Versai. A Versai Scout gives
    /// spawnGeneric at 0 ms and voVersaiScoutSpawn at 1633 ms.
    /// </summary>
    public void PlaySpawnSound(FactionType faction, EntityType type)
    {
        PlayOneShot(type == EntityType.OctoTentacle ? "spawnOctoTentacle" : "spawnGeneric", 0);
        if (faction != FactionType.Versai)
            return;
        Engine.Log.Info("Play Versai spawn sounds");
        if (UnitSoundTables.VersaiSpawnVoice.TryGetValue(type, out var voice))
            PlayOneShot(voice.Reference, voice.DelayMs);
    }

    public void PlayHealedSound(FactionType faction, EntityType type)
    {
        if (faction != FactionType.Versai)
            return;
        Engine.Log.Info("Play Versai BeHealed sounds");
        if (UnitSoundTables.VersaiBeHealedVoice.TryGetValue(type, out var voice))
            PlayOneShot(voice, UnitSoundTables.BeHealedDelayMs);
    }

    /// <summary>
    /// The healer's voice depends on the faction alone and starts at once; the cast effect follows
    /// at 333 ms for all factions.
    /// </summary>
    public void PlayHealSound(FactionType faction, EntityType type)
    {
        Engine.Log.Info("Play heal sound");
        PlayOneShot("castHealGeneric", UnitSoundTables.CastHealDelayMs);
        if (faction == FactionType.Versai)
            PlayOneShot("voVersaiHealerHeal", 0);
    }

    /// <summary>
    /// The movement effect plays for all factions and types; a Versai type without a move voice,
    /// such as OctoTentacle, gets the effect alone.
    /// </summary>
    public void PlayMoveSound(FactionType faction, EntityType type)
    {
        Engine.Log.Info("Play troop movement sounds");
        PlayOneShot("saltMovementGeneric", 0);
        if (faction == FactionType.Versai && UnitSoundTables.VersaiMoveVoice.TryGetValue(type, out var voice))
            PlayOneShot(voice, 0);
    }

    public void PlaySelectedSound(FactionType faction, EntityType type)
    {
        if (faction != FactionType.Versai)
            return;
        Engine.Log.Info("Play Versai selected sound");
        if (UnitSoundTables.VersaiSelectedVoice.TryGetValue(type, out var voice))
            PlayOneShot(voice, 0);
    }

    /// <summary>
    /// Takes no faction: the table alone decides, and a type other than Octo or Wizard only
    /// produces the log line.
    /// </summary>
    public void PlayGeneralPrepareSound(EntityType type)
    {
        Engine.Log.Info("Play general prepare sound");
        Play(UnitSoundTables.GeneralPrepare, type);
    }

    public void PlayGeneralUnprepareSound(EntityType type)
    {
        Engine.Log.Info("Play general unprepare sound");
        Play(UnitSoundTables.GeneralUnprepare, type);
    }

    public void PlayTentacleRetractSound()
    {
        PlayOneShot("retractOctoTentacle", 0);
        PlayOneShot("voRynnCephTRetract", 0);
    }

    /// <summary>
    /// Fires all cues of a type's row. Each cue waits on its own, so delays count from this call
    /// and do not add up: a Scout's attack voice comes at 167 ms and its swing at 667 ms, though
    /// the swing is listed first.
    /// </summary>
    private void Play(IReadOnlyDictionary<EntityType, SoundCue[]> table, EntityType type)
    {
        // A missing row means silence, not an error; a Versai Healer has no attack row, for
        // instance.
        if (!table.TryGetValue(type, out var cues))
            return;
        foreach (var cue in cues)
            PlayOneShot(cue.Reference, cue.DelayMs);
    }
}
