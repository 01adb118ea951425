/*
 * Words the refusal WizardPlantAction returns when the unit already has the wanted stance.
 */
namespace Qrn.Shared.Rules;

internal static class PlantMessages
{
    public static string AlreadyInStance(bool planted) =>
        "Unit is already in a state of being " + (planted ? "planted." : "unplanted.");
}
