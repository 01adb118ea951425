/*
 * Shows the local player's Animo and reacts to a change with a sound and a burst.
 * UpdateEnergyVisual picks the effect by comparing the new value with recordedAnimo, and
 * UpdateEnergyText then stores and prints that value. The sounds play on either player's turn, the
 * bursts only while the shown state is the user's turn.
 */
using System.Globalization;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Hud;

/// <summary>The Animo counter of the local player, with a sound and a burst when it changes.</summary>
public sealed class EnergyIndicator : Component
{
    public AnimoBurst? energyIncreaseVFX { get; set; }
    public AnimoBurst? energyDecreaseVFX { get; set; }
    public Label? energyText { get; set; }

    /// <summary>The value shown.</summary>
    public int recordedAnimo { get; private set; }

    /// <summary>Tells whether the shown state is the signed-in user's turn: the bursts play only then.</summary>
    public IMatchHudController? Controller { get; set; }

    public void ProcessAnimoChange(AnimoChangeVisualChangeAction change)
    {
        ArgumentNullException.ThrowIfNull(change);
        // The effect has to come first: UpdateEnergyText overwrites recordedAnimo, and the
        // comparison would then find no change. Going from 5 to 3 plays the spend effect, 3 to 3
        // plays nothing.
        UpdateEnergyVisual(change.NewAnimo);
        UpdateEnergyText(change.NewAnimo);
    }

    public void UpdateEnergyVisual(int animo)
    {
        if (animo > recordedAnimo)
        {
            if (IsMyTurnShown())
                PlayEnergyAddedVFX();
            AudioManager.Instance?.PlayAnimoUpSound();
        }
        else if (animo < recordedAnimo)
        {
            if (IsMyTurnShown())
                PlayEnergySubtractedVFX();
            AudioManager.Instance?.PlayAnimoDownSound();
        }
    }

    public void UpdateEnergyText(int newAnimoValue)
    {
        // Called alone, this sets a value silently, which suits a starting value.
        recordedAnimo = newAnimoValue;
        if (energyText.IsAlive())
            energyText!.Text = newAnimoValue.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayEnergyAddedVFX() => energyIncreaseVFX?.Play();

    public void PlayEnergySubtractedVFX() => energyDecreaseVFX?.Play();

    private bool IsMyTurnShown() =>
        Controller is { } controller && controller.GetGameState() is { } shown && shown.IsMyTurn(controller.UserId ?? "");
}
