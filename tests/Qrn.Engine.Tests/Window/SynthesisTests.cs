/*
 * Checks generated audio as plain arrays of float samples, without playing it. Sound ids are first
 * mapped to a kind, then synthesized and measured for level, length, ending and repeatability.
 * Music loops are measured in the same way, with the join between end and start in place of the
 * ending. The last test covers the step from float samples to 16-bit PCM.
 */
using Qrn.Engine.Raylib.Audio;

namespace Qrn.Engine.Tests.Window;

public class SynthesisTests
{
    /// <summary>
    /// Ids with a common prefix can differ in kind: takeDamageMetal is a MetalHit, takeDamageBase a
    /// plain Hit. An id that fits no pattern, such as somethingNew, falls back to Click.
    /// </summary>
    [Theory]
    [InlineData("uiClick", SoundKind.Click)]
    [InlineData("uiDismiss", SoundKind.Dismiss)]
    [InlineData("uiError", SoundKind.Error)]
    [InlineData("cashIncrement", SoundKind.CounterUp)]
    [InlineData("animoDecrement", SoundKind.CounterDown)]
    [InlineData("tournamentVictory", SoundKind.Victory)]
    [InlineData("matchDefeat", SoundKind.Defeat)]
    [InlineData("swingWeaponHeavy", SoundKind.Swing)]
    [InlineData("gunshotGeneric", SoundKind.Shot)]
    [InlineData("takeDamageMetal", SoundKind.MetalHit)]
    [InlineData("takeDamageBase", SoundKind.Hit)]
    [InlineData("spawnOctoTentacle", SoundKind.Spawn)]
    [InlineData("castHealGeneric", SoundKind.Heal)]
    [InlineData("saltMovementGeneric", SoundKind.Swish)]
    [InlineData("destroyedBase", SoundKind.Explosion)]
    [InlineData("unplantOcto", SoundKind.Unplant)]
    [InlineData("retractOctoTentacle", SoundKind.Unplant)]
    [InlineData("plantWizard", SoundKind.Plant)]
    [InlineData("voVersaiKnightDie", SoundKind.Voice)]
    [InlineData("voRynnCephTSpawn", SoundKind.Voice)]
    [InlineData("volumeTest", SoundKind.Click)] // "vo" + lower case is not a voice
    [InlineData("somethingNew", SoundKind.Click)]
    public void EverySoundIdGetsASoundOfItsKind(string id, SoundKind kind) =>
        Assert.Equal(kind, SoundDesigner.KindOf(id));

    /// <summary>
    /// Synthesize takes an id and not a kind, so a new kind is covered by the test below only once
    /// an id for it is added here.
    /// </summary>
    public static TheoryData<string> OneIdPerKind()
    {
        var data = new TheoryData<string>();
        foreach (var id in new[] { "uiClick", "uiCrystal", "uiError", "uiPrompt", "uiDismiss", "saltIncrement", "crystalsDecrement",
                     "matchVictory", "matchDefeat", "swingWeaponLight", "gunshotGeneric", "attackWizard", "attackThrall", "takeDamageGeneric",
                     "takeDamageMetal", "spawnGeneric", "saltMovementGeneric", "deathGeneric", "destroyedBase", "plantOcto", "unplantWizard",
                     "castHealGeneric", "voBlixSelected" })
            data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneIdPerKind))]
    public void SoundsAreAudibleInRangeAndEndWithoutAClick(string id)
    {
        var samples = SoundDesigner.Synthesize(id);

        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // The lower bound on the peak rules out a sound that is silent or nearly so.
        Assert.InRange(samples.Max(MathF.Abs), 0.3f, 1f);
        // Samples divided by the sample rate give seconds, so a sound lasts from 30 ms to 2 s.
        Assert.InRange(samples.Length / (float)Synth.SampleRate, 0.03f, 2f);
        // A sound that stops far from zero makes a sudden step to silence, which is heard as a
        // click.
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"last sample {samples[^1]}");
        // A second synthesis must give the same samples, so any noise in a sound has to be
        // repeatable.
        Assert.Equal(samples, SoundDesigner.Synthesize(id));
    }

    [Fact]
    public void DifferentSpeakersSoundDifferent()
    {
        // The first pair changes the speaker and keeps the line; the second keeps the speaker and
        // changes the line.
        Assert.NotEqual(SoundDesigner.Synthesize("voVersaiKnightAttack"), SoundDesigner.Synthesize("voVersaiScoutAttack"));
        Assert.NotEqual(SoundDesigner.Synthesize("voVersaiKnightAttack"), SoundDesigner.Synthesize("voVersaiKnightDie"));
    }

    [Theory]
    [InlineData(MusicComposer.MainMenu)]
    [InlineData(MusicComposer.DesertBattle)]
    public void MusicLoopsWrapWithoutAJump(string eventPath)
    {
        var loop = MusicComposer.Compose(eventPath);

        // The last argument is a number of decimal places: the loop must last 8 s to about a
        // hundredth of a second.
        Assert.Equal(8f, loop.Length / (float)Synth.SampleRate, 2);
        Assert.InRange(loop.Max(MathF.Abs), 0.3f, 1f);
        // On repeat the first sample follows the last, so a large difference would click at every
        // turn of the loop.
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.05f, $"jump {loop[^1]} -> {loop[0]}");
    }

    [Fact]
    public void TheTwoTracksDiffer() =>
        Assert.NotEqual(MusicComposer.Compose(MusicComposer.MainMenu), MusicComposer.Compose(MusicComposer.DesertBattle));

    /// <summary>
    /// Full scale is 32767 in both directions, so -1 gives -32767 and not short.MinValue. Half
    /// scale is 16383.5, which rounds to 16384.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(3f, short.MaxValue)] // clipped, not wrapped round
    [InlineData(-3f, -short.MaxValue)]
    [InlineData(0.5f, 16384)]
    public void PcmConversionClipsInsteadOfWrapping(float sample, short expected) =>
        Assert.Equal(expected, Synth.ToPcm16(new[] { sample })[0]);
}
