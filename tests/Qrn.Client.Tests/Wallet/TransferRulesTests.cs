/*
 * Checks the rules that decide whether a transfer amount is allowed and which amount a preset
 * button stands for. Balances are stored as doubles and read back as decimals rounded to cents;
 * the preset choices then turn a direction and a balance into visible buttons, a selection and an
 * amount, which the validation accepts or refuses with a message. Several tests run that whole
 * chain, because a rounding error in any step would stop a player from withdrawing the full
 * balance.
 */
using Qrn.Client.Wallet;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Wallet;

public sealed class TransferRulesTests
{
    private const string Ok = "";

    /// <summary>
    /// Zero or negative comes first, then the balance, then the limits of 5 and 100. Withdrawing 4
    /// with a balance of 3 breaks two rules and reports the missing funds; 150 against 120 does the
    /// same at the upper end.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 200, TransferRules.ZeroOrNegativeMessage)]
    [InlineData(true, 0, 200, TransferRules.ZeroOrNegativeMessage)]
    [InlineData(false, -5, 200, TransferRules.ZeroOrNegativeMessage)]
    [InlineData(false, 1000, 0, Ok)]                 // adding has no upper limit and needs no balance
    [InlineData(false, 0.01, 0, Ok)]
    [InlineData(true, 4.99, 200, "Transfer amount is too low. value: 4.99, minValue: 5")]
    [InlineData(true, 5, 200, Ok)]                   // both limits are inclusive
    [InlineData(true, 100, 200, Ok)]
    [InlineData(true, 100.01, 200, "Transfer amount is too high. value: 100.01, maxValue: 100")]
    [InlineData(true, 4, 3, TransferRules.NotEnoughFundsMessage)]  // the balance test comes before the limits
    [InlineData(true, 150, 120, TransferRules.NotEnoughFundsMessage)]
    public void Amounts_are_checked_in_order(bool isTransferringOut, double amount, double balance, string expected)
    {
        var (ok, message) = TransferRules.ValidateTransferAmount(isTransferringOut, (decimal)amount, (decimal)balance);
        Assert.Equal(expected, message);
        // The expected flag is derived from the message, so a refusal without a text or a success
        // with one fails.
        Assert.Equal(expected == Ok, ok);
    }

    [Theory]
    [InlineData(10.10)]
    [InlineData(12.34)]
    [InlineData(5.01)]
    [InlineData(33.33)]
    [InlineData(99.99)]
    [InlineData(100)]
    public void The_exact_balance_can_be_withdrawn_for_cent_values_a_float_would_round_up(double stored)
    {
        // A float step makes 10.10 into 10.1000003814..., above the stored double: the whole balance must still pass.
        var balance = TransferRules.Balance(new UserPrivateData { Dollars = stored })!.Value;
        Assert.Equal(decimal.Round((decimal)stored, 2), balance);
        Assert.True(TransferRules.ValidateTransferAmount(true, balance, balance).Ok);
        // One cent above the balance must fail, which shows that the rounding does not leave
        // slack.
        Assert.False(TransferRules.ValidateTransferAmount(true, balance + 0.01m, balance).Ok);
    }

    [Fact]
    public void Every_cent_from_5_to_100_can_be_withdrawn_as_the_whole_balance()
    {
        // Covers all 9,501 cent values, both ends included, since rounding errors hit only some of
        // them.
        for (var cents = 500; cents <= 10_000; cents++)
        {
            var stored = cents / 100.0;
            var balance = TransferRules.Balance(new UserPrivateData { Dollars = stored })!.Value;
            var choices = new TransferChoices(WalletScreens.PresetAmounts);
            choices.Apply(isTransferringOut: true, balance);
            // Selects the last preset, which has to be "ALL" for this test to mean anything. The
            // balance is passed again because "ALL" takes its amount from it at selection.
            choices.Select(WalletScreens.PresetAmounts.Count - 1, balance);
            Assert.True(TransferRules.ValidateTransferAmount(true, choices.TransferAmount, balance).Ok, $"ALL of {stored}");
        }
    }

    [Fact]
    public void A_stored_balance_reads_back_as_its_exact_cents_up_to_a_million_dollars()
    {
        // The step of 997 shares no factor with 100, so each run of 100 steps passes through every
        // cent ending from 00 to 99 while keeping the loop to about 100,000 values.
        for (var cents = 0L; cents <= 100_000_000L; cents += 997)
            Assert.Equal(cents / 100m, TransferRules.Balance(new UserPrivateData { Dollars = cents / 100.0 }));
    }

    [Fact]
    public void No_record_yet_has_no_balance()
    {
        Assert.Null(TransferRules.Balance(null));
        // A stored NaN counts as no balance, the same as a missing record.
        Assert.Null(TransferRules.Balance(new UserPrivateData { Dollars = double.NaN }));
    }

    /// <summary>
    /// The -1 at index 5 is the marker for "ALL", not an amount; the expected selected index below
    /// relies on this position.
    /// </summary>
    private static readonly decimal[] Presets = [5m, 10m, 20m, 50m, 100m, -1m];

    /// <summary>
    /// With a balance of 3, all five positive presets are too high and hidden, so the selection
    /// moves to index 5 and the amount becomes 3. With 40, only 50 and 100 drop out and index 0
    /// stays selected.
    /// </summary>
    [Theory]
    // direction, balance, the presets shown, the selected one and the amount it transfers
    [InlineData(false, 0, "5 10 20 50 100", 0, 5)]          // adding: "ALL" hidden, every positive one shown
    [InlineData(false, 500, "5 10 20 50 100", 0, 5)]
    [InlineData(true, 150, "5 10 20 50 100", 0, 5)]         // 100 or more: "ALL" hidden
    [InlineData(true, 100, "5 10 20 50 100", 0, 5)]
    [InlineData(true, 40, "5 10 20 ALL", 0, 5)]             // above the balance hidden, "ALL" shown
    [InlineData(true, 3, "ALL", 5, 3)]                      // only "ALL" left: selected, the whole balance
    [InlineData(true, 10.10, "5 10 ALL", 0, 5)]
    public void Presets_hide_by_direction_and_balance(bool isTransferringOut, double balance, string shown, int selected, double amount)
    {
        var choices = new TransferChoices(Presets);
        choices.Apply(isTransferringOut, (decimal)balance);
        var visible = Enumerable.Range(0, Presets.Length).Where(choices.IsVisible)
            .Select(i => TransferChoices.IsAll(Presets[i]) ? "ALL" : Presets[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(shown, string.Join(" ", visible));
        Assert.Equal(selected, choices.SelectedIndex);
        Assert.Equal((decimal)amount, choices.TransferAmount);
    }

    [Fact]
    public void All_transfers_the_balance_in_cents_without_a_float_step()
    {
        var choices = new TransferChoices(Presets);
        choices.Apply(true, 40m);
        // Apply saw 40 but Select gets 40.10, so the result shows that "ALL" uses the balance
        // given at selection.
        choices.Select(5, 40.10m);
        Assert.Equal(40.10m, choices.TransferAmount);
    }

    [Fact]
    public void With_every_preset_hidden_the_first_stays_selected()
    {
        // Without an "ALL" entry there is nothing to fall back on: both presets exceed 2, yet
        // index 0 remains selected with its amount of 5. Visibility and selection are therefore
        // separate, and a selected preset need not be visible.
        var choices = new TransferChoices([5m, 10m]);
        choices.Apply(true, 2m);
        Assert.False(choices.IsVisible(0) || choices.IsVisible(1));
        Assert.Equal(0, choices.SelectedIndex);
        Assert.Equal(5m, choices.TransferAmount);
    }
}
