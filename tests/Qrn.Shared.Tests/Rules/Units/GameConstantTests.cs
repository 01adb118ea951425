/*
 * Holds the game's constants to fixed expectations: the costs and damage values exist in two
 * Settings classes that must agree, and the colours must equal given byte values. The aliases are
 * needed because both classes are named Settings.
 */
using RecordSettings = Qrn.Shared.Records.Settings;
using RuleSettings = Qrn.Shared.Rules.Settings;

namespace Qrn.Shared.Tests.Rules.Units;

public class GameConstantTests
{
    [Fact]
    public void The_two_copies_of_the_costs_and_damage_agree()
    {
        // Tuples compare by place, so a constant added to one side must be added at the same place
        // on the other.
        Assert.Equal(
            (RuleSettings.ATTACK_ENERGY_COST, RuleSettings.MOVE_ENERGY_COST, RuleSettings.HEAL_ENERGY_COST,
             RuleSettings.WIZARD_PLANT_ENERGY_COST, RuleSettings.WIZARD_DIRECT_HIT_AP, RuleSettings.WIZARD_SPLASH_DAMAGE_AP,
             RuleSettings.WIZARD_PLANTED_HP_BONUS, RuleSettings.KILLED_ON_TURN_ANIMO_BONUS, RuleSettings.TOURNAMENT_SALT_COST),
            (RecordSettings.ATTACK_ENERGY_COST, RecordSettings.MOVE_ENERGY_COST, RecordSettings.HEAL_ENERGY_COST,
             RecordSettings.WIZARD_PLANT_ENERGY_COST, RecordSettings.WIZARD_DIRECT_HIT_AP, RecordSettings.WIZARD_SPLASH_DAMAGE_AP,
             RecordSettings.WIZARD_PLANTED_HP_BONUS, RecordSettings.KILLED_ON_TURN_ANIMO_BONUS, RecordSettings.TOURNAMENT_SALT_COST));
    }

    // The colours are given as bytes over 255; the float literals must round to the same bytes.
    [Theory]
    [InlineData(nameof(RuleSettings.TILE_COLOR_MOVE), 205, 143, 24, 150)]
    [InlineData(nameof(RuleSettings.TILE_COLOR_ATTACK), 181, 61, 67, 150)]
    [InlineData(nameof(RuleSettings.TILE_COLOR_HEAL), 25, 161, 52, 150)]
    [InlineData(nameof(RuleSettings.TILE_COLOR_FOG), 128, 128, 128, 127.5)]
    [InlineData(nameof(RuleSettings.PLAYER_NAME_PANEL_COLOR_P1), 59, 92, 140, 255)]
    [InlineData(nameof(RuleSettings.PLAYER_NAME_PANEL_COLOR_P2), 141, 59, 58, 255)]
    [InlineData(nameof(RuleSettings.TILE_COLOR_NORMAL), 255, 255, 255, 0)]
    [InlineData(nameof(RuleSettings.TILE_COLOR_NORMAL_SPAWN), 255, 255, 255, 255)]
    public void Colours_match_their_byte_values(string name, double r, double g, double b, double a)
    {
        // The field is looked up by name and must be public and static; otherwise GetField returns
        // null and the test fails. The null passed to GetValue stands for the absent instance.
        var colour = (Qrn.Shared.Rules.Rgba)typeof(RuleSettings).GetField(name)!.GetValue(null)!;
        // Six decimals is far finer than one byte step, 1/255 or about 0.0039. For example, 205
        // must be stored as 0.803922, and the fog's alpha of 127.5 as 0.5.
        Assert.Equal(r / 255, colour.R, 6);
        Assert.Equal(g / 255, colour.G, 6);
        Assert.Equal(b / 255, colour.B, 6);
        Assert.Equal(a / 255, colour.A, 6);
    }
}
