using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Selection;

/// <summary>The picker's confirm: a spawn command, or a refusal for want of Animo (nothing is sent).</summary>
public readonly record struct SpawnOutcome(SpawnEntityAction? Command, bool NotEnoughEnergy);
