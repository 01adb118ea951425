/*
 * Runs a fixed schedule of audio calls, with a frame counter choosing the batch at each update;
 * odd frames make no calls, and neither does any frame after 6. The handles of the two music loops
 * started in frame 0 are kept in fields for the later batches, so the order of the cases matters.
 * It asserts nothing itself: a failure shows only as an error from the backend.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Raylib.Audio;

namespace Qrn.Engine.Tests.Window;

/// <summary>Drives the platform's audio backend through every kind of call over a few frames: one-shots of each
/// sound kind (repeated, so voices overlap), both music loops, pause, resume, volume and stop.</summary>
internal sealed class SoundCheck : Component
{
    private static readonly string[] Sounds =
    {
        "uiClick", "uiCrystal", "uiError", "uiPrompt", "uiDismiss", "cashIncrement", "animoDecrement", "matchVictory",
        "matchDefeat", "swingWeaponHeavy", "gunshotGeneric", "attackWizard", "attackThrall", "takeDamageMetal",
        "takeDamageGeneric", "spawnGeneric", "saltMovementGeneric", "deathGeneric", "destroyedBase", "plantOcto",
        "unplantWizard", "castHealGeneric", "voVersaiKnightAttack", "", "noSuchSound",
    };

    private int _frame;
    private int _menu;
    private int _battle;

    protected override void Update()
    {
        var audio = Engine.Platform!.Audio;
        switch (_frame++)
        {
            case 0:
                foreach (var id in Sounds)
                    audio.PlayOneShot(id, 0.8f);
                _menu = audio.StartMusic(MusicComposer.MainMenu, 0.5f);
                _battle = audio.StartMusic(MusicComposer.DesertBattle, 0.5f);
                break;
            case 2:
                for (var i = 0; i < 6; i++)
                    audio.PlayOneShot("uiClick", 1f);
                audio.SetMusicParameter(_battle, "Pause", 0f);
                break;
            case 4:
                audio.SetMusicParameter(_battle, "Pause", 1f);
                // The volume lies above 1, and the next call sets a parameter named "Unknown".
                audio.SetMusicVolume(_menu, 2f);
                audio.SetMusicParameter(_menu, "Unknown", 3f);
                break;
            case 6:
                audio.StopMusic(_menu);
                // This second stop and the volume change after it use a handle that has already
                // been stopped.
                audio.StopMusic(_menu);
                audio.SetMusicVolume(_menu, 0.3f);
                break;
        }
    }
}
