/*
 * Checks the user records: completion of first-time segments, the reset to initial values, what
 * ToString reveals, and the constants held twice. Two classes are named Settings, one beside the
 * records and one beside the rules, so both get an alias here. The last test ties them together: a
 * constant changed in one class but not in the other fails it.
 */
using Qrn.Shared.Records;
using RecordSettings = Qrn.Shared.Records.Settings;
using RulesSettings = Qrn.Shared.Rules.Settings;

namespace Qrn.Shared.Tests.Records;

public class UserRecordTests
{
    /// <summary>
    /// Segments are bit flags, and the completed bits must contain all bits asked for: 1 does not
    /// satisfy the combined segment, nor does it satisfy the crystals segment, which 2 does.
    /// Default asks for nothing and is complete even at 0.
    /// </summary>
    [Theory]
    [InlineData(FTUESegment.MainScreenImmediateJoin, 3, true)]
    [InlineData(FTUESegment.MainScreenImmediateJoin | FTUESegment.EnoughSaltCrystalsForTournament, 1, false)]
    [InlineData(FTUESegment.EnoughSaltCrystalsForTournament, 1, false)]
    [InlineData(FTUESegment.EnoughSaltCrystalsForTournament, 2, true)]
    [InlineData(FTUESegment.Default, 0, true)]
    public void A_first_time_segment_is_complete_when_all_its_steps_are(FTUESegment segment, int completed, bool expected)
    {
        var user = new UserPrivateData { CompletedFTUESegments = (FTUESegment)completed };

        Assert.Equal(expected, user.HasCompletedFTUESegment(segment));
    }

    [Fact]
    public void Initial_values_reset_the_balances_and_keep_roles_and_first_time_steps()
    {
        // The balances start away from their initial values, so a field that the reset forgot
        // would show up below.
        var user = new UserPrivateData
        {
            AccountType = UserAccountType.Influencer,
            CompletedFTUESegments = FTUESegment.MainScreenImmediateJoin,
            Dollars = 12.5,
            Salt = 3,
            SaltCrystals = 4,
            XP = 5,
            DeviceTokens = new() { ["t"] = 1 },
        };

        var result = user.SetValuesAsInitial();

        // The reset changes the record in place and returns that same instance, so callers holding
        // the old reference see the new balances too.
        Assert.Same(user, result);
        Assert.Equal((0.0, 1000L, 20L, 0L), (user.Dollars, user.Salt, user.SaltCrystals, user.XP));
        Assert.Empty(user.DeviceTokens!);
        Assert.Equal((UserAccountType.Influencer, FTUESegment.MainScreenImmediateJoin), (user.AccountType, user.CompletedFTUESegments));
    }

    [Fact]
    public void Records_holding_secrets_never_print_them()
    {
        // Both values contain the word "secret", so one search catches a leak of either.
        var user = new UserPrivateData { DeviceTokens = new() { ["device-secret"] = 1 } };
        var card = new UserPaymentMethod { OmniToken = "card-secret", LastFour = "1234" };

        Assert.DoesNotContain("secret", user.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("secret", card.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_records_copies_of_the_rules_constants_agree_with_the_rules()
    {
        // Tuples compare a group of constants in one assertion, so both sides must list the names
        // in the same order.
        Assert.Equal(
            (RulesSettings.KILLED_ON_TURN_ANIMO_BONUS, RulesSettings.TOURNAMENT_SALT_COST, RulesSettings.WIZARD_PLANTED_HP_BONUS),
            (RecordSettings.KILLED_ON_TURN_ANIMO_BONUS, RecordSettings.TOURNAMENT_SALT_COST, RecordSettings.WIZARD_PLANTED_HP_BONUS));
        Assert.Equal(
            (RulesSettings.ATTACK_ENERGY_COST, RulesSettings.MOVE_ENERGY_COST, RulesSettings.HEAL_ENERGY_COST, RulesSettings.WIZARD_PLANT_ENERGY_COST),
            (RecordSettings.ATTACK_ENERGY_COST, RecordSettings.MOVE_ENERGY_COST, RecordSettings.HEAL_ENERGY_COST, RecordSettings.WIZARD_PLANT_ENERGY_COST));
        Assert.Equal(
            (RulesSettings.WIZARD_DIRECT_HIT_AP, RulesSettings.WIZARD_SPLASH_DAMAGE_AP),
            (RecordSettings.WIZARD_DIRECT_HIT_AP, RecordSettings.WIZARD_SPLASH_DAMAGE_AP));
        Assert.Equal(
            (RulesSettings.COLLECTIONS_MATCH_DATA, RulesSettings.COLLECTIONS_TOURNAMENT_DATA, RulesSettings.COLLECTIONS_USER_PRIVATE_DATA, RulesSettings.COLLECTIONS_USER_PUBLIC_DATA),
            (RecordSettings.COLLECTIONS_MATCH_DATA, RecordSettings.COLLECTIONS_TOURNAMENT_DATA, RecordSettings.COLLECTIONS_USER_PRIVATE_DATA, RecordSettings.COLLECTIONS_USER_PUBLIC_DATA));
    }
}
