using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>The effect receiver on a unit's art: its particles take the colours of the side that owns the unit.</summary>
public interface ITeamGradientReceiver
{
    void SetParticleGradientTeamColor(OwningForce owner);
}
