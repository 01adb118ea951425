/*
 * Pairs two board positions in one record, equal when both positions are.
 */
namespace Qrn.Shared.Rules;

public sealed record PlayerMap(Position SpawnTile, Position BonusTile);
